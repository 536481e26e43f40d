using System.Numerics;

namespace Strandbridge.Engine.Cameras;

/// <summary>
/// Where a camera is, where it looks and how wide (vertical field of view in degrees). <see cref="AimDistance"/>
/// is how far ahead the camera's subject is (its look-at target), or 0 when it has none.
/// </summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView, float AimDistance = 0f)
{
    // a blend between two views with no subject aims at a point this far ahead of each
    private const float DefaultAimDistance = 10f;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The point the camera looks at: its subject, or a point straight ahead.</summary>
    public Vector3 Aim => Position + Forward * (AimDistance > 0f && float.IsFinite(AimDistance) ? AimDistance : DefaultAimDistance);

    /// <summary>
    /// The view part way from <paramref name="a"/> to <paramref name="b"/>: position, aim point and field of
    /// view linearly, and the camera turned to look from the blended position at the blended aim, with a level horizon. A blend between
    /// two cameras that watch the same subject thus keeps the subject in view all the way, instead of turning
    /// through whatever lies between the two directions. Where position and aim meet, it falls back to slerp.
    /// </summary>
    public static CameraPose Lerp(CameraPose a, CameraPose b, float t)
    {
        var position = PortableMath.Lerp(a.Position, b.Position, t);
        var aim = PortableMath.Lerp(a.Aim, b.Aim, t);
        var fov = a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t;
        var look = aim - position;
        var distance = look.Length();
        // The world's up, not a mix of the two cameras' ups: a mix leans the horizon on the way.
        var up = Vector3.UnitY;
        if (!(distance > 1e-3f) || MathF.Abs(Vector3.Dot(look / distance, up)) > 0.999f)
        {
            return new CameraPose(position, PortableMath.Slerp(a.Rotation, b.Rotation, t), fov, distance);
        }

        return new CameraPose(position, MathUtil.LookRotation(look, up), fov, distance);
    }
}
