namespace Strandbridge.Game.Characters;

/// <summary>Standing: waits for the subclass to say go.</summary>
public sealed class CharacterMovementIdleState : CharacterMovementBaseState
{
    public CharacterMovementIdleState(CharacterMovementControllerBase controller)
        : base(controller)
    {
    }

    /// <summary>The work of entering the state; the controller keeps one and enters it again at each change.</summary>
    public CharacterMovementIdleState Enter()
    {
        controller.characterAnimatorController?.PlayIdleWalkRunAnim();
        return this;
    }

    public override void Tick()
    {
        if (controller.CheckShouldChangeToMoveState()) controller.ChangeToMoveState();
    }

    public override void PhysicsTick()
    {
    }
}
