using System.Numerics;
using Strandbridge.Game.Characters;

namespace Strandbridge.Game.Rivals;

/// <summary>
/// One decision of a rival: where to walk next. Runs beside the shared movement state, which does the walking.
/// The rival keeps one each of its collecting, bridge-seeking and stopped states and starts them again; a
/// bridge crossing gets a state of its own.
/// </summary>
public abstract class EnemyMovementBaseState : CharacterMovementBaseState
{
    /// <summary>The same rival as <see cref="CharacterMovementBaseState.controller"/>, by its own type.</summary>
    public readonly EnemyMovementController enemyMovementController;

    protected EnemyMovementBaseState(CharacterMovementControllerBase controller, EnemyMovementController enemyMovementController)
        : base(controller)
    {
        this.enemyMovementController = enemyMovementController;
    }

    public override void Tick()
    {
    }

    /// <summary>Never called for rival states; the rival's walking runs in the shared movement state.</summary>
    public override void PhysicsTick()
    {
    }

    /// <summary>
    /// The next point to walk to. Not a plain question: the collecting state takes the point from the pick-up
    /// registry, which hands each out once, and may switch the rival to heading for a bridge.
    /// </summary>
    public abstract Vector3 GetRandomPos();
}
