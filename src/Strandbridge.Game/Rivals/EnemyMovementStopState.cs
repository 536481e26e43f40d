using System.Numerics;
using Strandbridge.Game.Characters;

namespace Strandbridge.Game.Rivals;

/// <summary>No bridge left for this rival: it stays where it is for the rest of the level.</summary>
public sealed class EnemyMovementStopState : EnemyMovementBaseState
{
    public EnemyMovementStopState(CharacterMovementControllerBase controller, EnemyMovementController enemyMovementController)
        : base(controller, enemyMovementController)
    {
    }

    public override Vector3 GetRandomPos() => Vector3.Zero;
}
