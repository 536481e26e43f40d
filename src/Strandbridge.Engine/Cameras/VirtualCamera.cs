using System.Numerics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Cameras;

/// <summary>
/// One candidate view. The camera brain shows the active virtual camera with the highest
/// <see cref="Priority"/> (ties: the one activated most recently) and blends when that changes. Each frame,
/// after animation, the brain moves every active virtual camera: with <see cref="Follow"/> its object goes to the
/// follow target's position plus <see cref="FollowOffset"/> (a world offset), smoothed by
/// <see cref="FollowDamping"/>; without, it stays where it was put. With <see cref="LookAt"/> it turns to face
/// the look-at target (smoothed by <see cref="LookAtDamping"/>); without, it keeps its object's rotation.
/// A camera snaps to its targets (no damping) on its first update after activation.
/// </summary>
public sealed class VirtualCamera : Component
{
    private bool _registered;
    private bool _snapNext = true;

    /// <summary>Higher wins. Change it at any time; the brain looks again every frame.</summary>
    public int Priority { get; set; } = 10;

    /// <summary>Vertical field of view in degrees, as set (tweens may write it); the brain uses it clamped to 1..179.</summary>
    public float FieldOfView { get; set; } = 60f;

    public Transform? Follow { get; set; }

    public Transform? LookAt { get; set; }

    /// <summary>World-space offset from the follow target to the camera.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 10f, -10f);

    /// <summary>Seconds for the camera to close most of the way to its follow position (a time constant); 0 is rigid.</summary>
    public float FollowDamping { get; set; } = 0.15f;

    /// <summary>Seconds for the aim to close most of the way to the look-at target; 0 is rigid.</summary>
    public float LookAtDamping { get; set; }

    /// <summary>Whether the brain is showing this camera now (blending to it counts).</summary>
    public bool IsLive => IsActiveAndEnabled && Host.Cameras.LiveCamera == this;

    /// <summary>
    /// The pose of this camera after its last update (its object's position and rotation), with the distance to
    /// its look-at target, so a blend to or from it can keep that subject in view.
    /// </summary>
    public CameraPose State
    {
        get
        {
            var transform = Transform;
            var aim = LookAt.Exists() ? Vector3.Dot(LookAt.Position - transform.Position, transform.Forward) : 0f;
            return new CameraPose(transform.Position, transform.Rotation, ClampedFieldOfView, aim > 0.01f ? aim : 0f);
        }
    }

    internal float ClampedFieldOfView => float.IsFinite(FieldOfView) ? Math.Clamp(FieldOfView, 1f, 179f) : 60f;

    internal long ActivationOrder { get; private set; }

    /// <summary>Puts the camera on its targets at once, without damping, at the next update.</summary>
    public void SnapToTargets() => _snapNext = true;

    protected override void OnActivate()
    {
        if (_registered) return;
        _registered = true;
        _snapNext = true;
        ActivationOrder = Host.Cameras.Register(this);
    }

    protected override void OnDeactivate()
    {
        if (!_registered) return;
        _registered = false;
        Host.Cameras.Unregister(this);
    }

    /// <summary>Moves and turns the object towards its targets. Called by the brain each frame, unscaled time.</summary>
    internal void UpdatePose(float dt)
    {
        var snap = _snapNext;
        _snapNext = false;
        var transform = Transform;
        if (Follow.Exists())
        {
            var desired = Follow.Position + FollowOffset;
            transform.Position = snap ? desired : PortableMath.Lerp(transform.Position, desired, Smoothing(FollowDamping, dt));
        }

        if (LookAt.Exists())
        {
            var direction = LookAt.Position - transform.Position;
            if (direction.LengthSquared() > 1e-10f)
            {
                var desired = MathUtil.LookRotation(direction, Vector3.UnitY);
                // A slerp between two level aims passes through a tilted one; the aim it gives is kept, the tilt dropped.
                var turned = snap ? desired : PortableMath.Slerp(transform.Rotation, desired, Smoothing(LookAtDamping, dt));
                var aim = Vector3.Transform(Vector3.UnitZ, turned);
                transform.Rotation = snap || MathF.Abs(aim.Y) > 0.999f ? turned : MathUtil.LookRotation(aim, Vector3.UnitY);
            }
        }
    }

    private static float Smoothing(float damping, float dt)
    {
        if (!float.IsFinite(damping) || damping <= 0f) return 1f;
        if (!float.IsFinite(dt) || dt <= 0f) return 0f;
        return 1f - PortableMath.Exp(-dt / damping);
    }
}
