namespace Strandbridge.Game.Characters;

/// <summary>Standing: waits for the subclass to say go.</summary>
public sealed class CharacterMovementIdleState : CharacterMovementBaseState
{
    public CharacterMovementIdleState(CharacterMovementControllerBase controller)
        : base(controller)
    {
        controller.characterAnimatorController?.PlayIdleWalkRunAnim();
    }

    public override void Tick()
    {
        if (controller.CheckShouldChangeToMoveState()) controller.ChangeState(new CharacterMovementMoveState(controller));
    }

    public override void PhysicsTick()
    {
    }
}
