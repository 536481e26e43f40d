using System.Numerics;
using Strandbridge.Engine;

namespace Strandbridge.Game.Characters;

/// <summary>Pulled back from a bridge whose hair requirement the character did not meet.</summary>
public sealed class CharacterMovementBridgeMoveState : CharacterMovementBaseState
{
    public const float MoveToStrechedPosSpeed = 10f;

    /// <summary>Squared distance at which the pull-back counts as done.</summary>
    public const float ArrivalDistanceSquared = 0.1f;

#pragma warning disable IDE1006
    public readonly Vector3 targetMovePosition;
#pragma warning restore IDE1006

    public CharacterMovementBridgeMoveState(CharacterMovementControllerBase controller, Vector3 pullBackPoint)
        : base(controller)
    {
        targetMovePosition = new Vector3(pullBackPoint.X, controller.Transform.Position.Y, pullBackPoint.Z);
        controller.PlaySpeedParticle();
    }

    public override void Tick()
    {
        var transform = controller.Transform;
        var d = targetMovePosition - transform.Position;
        var distanceSquared = d.LengthSquared();
        if (distanceSquared > ArrivalDistanceSquared)
        {
            // Never step past the point: on a slow frame a full step could overshoot it and swing back and forth.
            var step = MoveToStrechedPosSpeed * controller.Time.DeltaTime;
            var distance = MathF.Sqrt(distanceSquared);
            transform.Position += MathUtil.Normalized(d) * MathF.Min(step, distance);
            return;
        }

        controller.StopSpeedParticle();
        controller.ChangeState(new CharacterMovementMoveState(controller));
    }

    public override void PhysicsTick()
    {
    }
}
