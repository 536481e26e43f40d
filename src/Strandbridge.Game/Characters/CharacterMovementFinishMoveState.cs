/*
 * Runs a character straight at the finish button on a heading set once at construction, until the
 * button's trigger clears it, raises the finish event and schedules the end ride.
 */
using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Physics;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Characters;

/// <summary>The fixed run from the end-stage volume to the finish button; input no longer steers.</summary>
public sealed class CharacterMovementFinishMoveState : CharacterMovementBaseState
{
    public const float EndStageAnimDelay = 1.6f;

    public CharacterMovementFinishMoveState(CharacterMovementControllerBase controller, Vector3 finishPoint)
        : base(controller)
    {
        controller.moveDirection = MathUtil.Normalized(finishPoint - controller.Transform.Position);
    }

    public override void Tick() => controller.Rotate();

    /// <summary>
    /// Steps here whatever MoveAtUpdate says, unlike the move state.
    /// </summary>
    public override void PhysicsTick() => controller.Move();

    public override void HandleTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.FinishButtonTrigger)) return;
        // This state stays current until the ride changes to idle, so a heading left set would
        // keep driving Move.
        controller.moveDirection = Vector3.Zero;
        EventManager.OnFinishButtonTriggered.Raise();
        controller.PlayEndStageAnim(EndStageAnimDelay);
    }
}
