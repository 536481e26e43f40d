using Strandbridge.Engine.Physics;

namespace Strandbridge.Game.Characters;

/// <summary>
/// One state of a character's movement. Most states are made anew at a transition and their constructor does
/// the work of entering it; standing and walking are kept and entered again. There is no exit step.
/// </summary>
public abstract class CharacterMovementBaseState
{
    /// <summary>The controller that owns this state (not owned by the state).</summary>
    public readonly CharacterMovementControllerBase controller;

    protected CharacterMovementBaseState(CharacterMovementControllerBase controller) => this.controller = controller;

    /// <summary>Every frame, from the controller's frame hook, once the level is initialised.</summary>
    public abstract void Tick();

    /// <summary>Every fixed step, from the controller's physics hook, once the level is initialised.</summary>
    public abstract void PhysicsTick();

    /// <summary>Called first when the character enters a trigger volume.</summary>
    public virtual void HandleTriggerEnter(Collider other)
    {
    }
}
