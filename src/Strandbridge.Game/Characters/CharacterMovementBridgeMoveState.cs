using System.Numerics;
using Strandbridge.Engine;

namespace Strandbridge.Game.Characters;

/// <summary>Pulled back from a bridge whose hair requirement the character did not meet.</summary>
public sealed class CharacterMovementBridgeMoveState : CharacterMovementBaseState
{
    public const float MoveToStrechedPosSpeed = 10f;

    /// <summary>Squared distance at which the pull-back counts as done.</summary>
    public const float ArrivalDistanceSquared = 0.1f;

    /// <summary>
    /// Time beyond the straight run to the point after which the pull-back ends wherever the character is:
    /// something in the way (a closed blocker, a wall) must not hold it in this state for good.
    /// </summary>
    public const float GiveUpGraceSeconds = 0.5f;

    public readonly Vector3 targetMovePosition;

    private readonly float _giveUpAfter;
    private float _elapsed;

    public CharacterMovementBridgeMoveState(CharacterMovementControllerBase controller, Vector3 pullBackPoint)
        : base(controller)
    {
        targetMovePosition = new Vector3(pullBackPoint.X, controller.Transform.Position.Y, pullBackPoint.Z);
        _giveUpAfter = Vector3.Distance(targetMovePosition, controller.Transform.Position) / MoveToStrechedPosSpeed + GiveUpGraceSeconds;
        // The walk's velocity must not carry on under the pull-back, or the two add up.
        StopBody();
        controller.PlaySpeedParticle();
    }

    public override void Tick()
    {
        StopBody();
        var transform = controller.Transform;
        var d = targetMovePosition - transform.Position;
        var distanceSquared = d.LengthSquared();
        _elapsed += controller.Time.DeltaTime;
        if (distanceSquared > ArrivalDistanceSquared && _elapsed <= _giveUpAfter)
        {
            // Never step past the point: on a slow frame a full step could overshoot it and swing back and forth.
            var step = MoveToStrechedPosSpeed * controller.Time.DeltaTime;
            var distance = MathF.Sqrt(distanceSquared);
            transform.Position += MathUtil.Normalized(d) * MathF.Min(step, distance);
            return;
        }

        controller.StopSpeedParticle();
        controller.ChangeToMoveState();
    }

    public override void PhysicsTick() => StopBody();

    private void StopBody()
    {
        var body = controller.characterRb;
        if (body != null && !body.IsKinematic) body.Velocity = Vector3.Zero;
    }
}
