/*
 * Turns vectors, angles and quaternions into one another and steps values towards a target,
 * without keeping any state, so calls can come in any order. Sines, arc functions and slerp go
 * through PortableMath, while System.Numerics does the vector algebra. Near-zero lengths and
 * angles are caught before a division, so degenerate input yields a fixed result such as zero,
 * identity or the target itself.
 */
using System.Numerics;

namespace Strandbridge.Engine;

/// <summary>Geometry helpers shared by engine and game. Angles in degrees unless a name says otherwise.</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Divides by the length above 1e-5, else gives zero (never NaN).</summary>
    public static Vector3 Normalized(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    public static Vector2 Normalized(Vector2 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }

    /// <summary>Euler (x, y, z) in degrees applied z, then x, then y.</summary>
    public static Quaternion FromEulerDegrees(Vector3 euler) =>
        PortableMath.CreateFromYawPitchRoll(euler.Y * Deg2Rad, euler.X * Deg2Rad, euler.Z * Deg2Rad);

    public static Quaternion FromEulerDegrees(float x, float y, float z) => FromEulerDegrees(new Vector3(x, y, z));

    /// <summary>Inverse of <see cref="FromEulerDegrees(Vector3)"/>, each angle in [0, 360).</summary>
    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Equals minus the sine of the x angle: a 30 degree turn about x gives -0.5, and Asin(0.5)
        // gives 30 back.
        var m12 = 2f * (y * z - w * x);
        float ex, ey, ez;
        // Within about 0.26 degrees of vertical, both arguments of each Atan2 below shrink towards
        // zero, so yaw and roll can't be told apart.
        if (MathF.Abs(m12) < 0.99999f)
        {
            ex = PortableMath.Asin(-m12);
            ey = PortableMath.Atan2(2f * (x * z + w * y), 1f - 2f * (x * x + y * y));
            ez = PortableMath.Atan2(2f * (x * y + w * z), 1f - 2f * (x * x + z * z));
        }
        else
        {
            // Looking straight up or down: fold roll into yaw.
            ex = m12 < 0 ? MathF.PI / 2f : -MathF.PI / 2f;
            ey = PortableMath.Atan2(-(2f * (x * z - w * y)), 1f - 2f * (y * y + z * z));
            ez = 0f;
        }

        return new Vector3(WrapDegrees(ex * Rad2Deg), WrapDegrees(ey * Rad2Deg), WrapDegrees(ez * Rad2Deg));
    }

    public static float WrapDegrees(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f) d += 360f;
        // Keeps the result below 360: adding 360 to a tiny negative such as -0.00001 rounds to 360
        // itself. So -90 gives 270, but 359.9999 gives 0.
        if (d >= 359.9995f) d = 0f;
        return d;
    }

    /// <summary>The rotation that turns +z onto <paramref name="forward"/> keeping <paramref name="up"/> as up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = Normalized(forward);
        if (z == Vector3.Zero) return Quaternion.Identity;
        var x = Vector3.Cross(up, z);
        // Forward is parallel to up, so their cross product has no direction; borrow the x axis,
        // or z when forward itself lies along x.
        if (x.LengthSquared() < 1e-10f)
        {
            x = Vector3.Cross(Vector3.UnitX, z);
            if (x.LengthSquared() < 1e-10f) x = Vector3.Cross(Vector3.UnitZ, z);
        }

        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        // System.Numerics multiplies row vectors, so each row is where a unit axis lands; the
        // third sends +z to forward.
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Spherical interpolation the short way round.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => PortableMath.Slerp(a, b, t);

    /// <summary>
    /// Not clamped: t = 1.5 from 0 to 10 gives 15.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var sq = delta.LengthSquared();
        // Squaring loses the sign, so a negative distance is ruled out first; it moves away from
        // the target.
        if (sq == 0f || (maxDistance >= 0f && sq <= maxDistance * maxDistance)) return target;
        return current + delta / MathF.Sqrt(sq) * maxDistance;
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence Abs; Min stops rounding above 1 from making Acos
        // return NaN.
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        // The dot is the cosine of half the angle, hence the doubling. Angles under about 0.16
        // degrees count as 0.
        return dot > 0.999999f ? 0f : PortableMath.Acos(dot) * 2f * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        // Also avoids dividing by zero below. For 90 degrees apart and a 30 degree limit, t is
        // 1/3.
        if (angle <= maxDegrees || angle == 0f) return to;
        return PortableMath.Slerp(from, to, maxDegrees / angle);
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
