using Strandbridge.Engine.Physics;
using Strandbridge.Game.Core;

namespace Strandbridge.Game.Characters;

/// <summary>Walking under the subclass's steering; the end-stage volume hands over to the finish run.</summary>
public sealed class CharacterMovementMoveState : CharacterMovementBaseState
{
    public CharacterMovementMoveState(CharacterMovementControllerBase controller)
        : base(controller)
    {
    }

    /// <summary>The work of entering the state; the controller keeps one and enters it again at each change.</summary>
    public CharacterMovementMoveState Enter()
    {
        controller.characterAnimatorController?.PlayIdleWalkRunAnim();
        return this;
    }

    public override void Tick()
    {
        controller.CalculateMoveDirection();
        controller.Rotate();
        if (controller.MoveAtUpdate) controller.Move();
        if (controller.CheckShouldChangeToIdleState()) controller.ChangeToIdleState();
    }

    public override void PhysicsTick()
    {
        if (!controller.MoveAtUpdate) controller.Move();
    }

    public override void HandleTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.EndStageEnterTrigger)) return;
        var finishButton = controller.Scene.FindWithTag(Tags.FinishButtonTrigger);
        controller.ChangeState(new CharacterMovementFinishMoveState(controller, finishButton!.Transform.Position));
    }
}
