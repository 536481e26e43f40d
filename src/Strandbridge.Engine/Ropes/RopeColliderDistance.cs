using System.Numerics;
using System.Runtime.CompilerServices;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// Exact signed distance functions of the proxy shapes (positive outside), from refreshed proxy data.
/// Dot products are summed as scalars, x, y, then z: the same rounding as <see cref="Vector3.Dot"/>, but a
/// shorter chain than the packed dot-product instruction, and this runs for every pair on every substep.
/// </summary>
internal static class RopeColliderDistance
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Evaluate(RopeColliderProxy c, Vector3 x, out Vector3 normal)
    {
        var sample = Sample(c, x);
        normal = sample.AsVector3();
        return sample.W;
    }

    /// <summary>The outward normal in x, y, z and the signed distance in w, returned by value so hot callers keep both in registers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 Sample(RopeColliderProxy c, Vector3 x)
    {
        switch (c.Shape)
        {
            case RopeColliderShape.Sphere:
                return Round(x, c.Position, c.Radius);
            case RopeColliderShape.Capsule:
            {
                var ab = c.SegmentB - c.SegmentA;
                var len2 = Dot(ab, ab);
                var t = len2 > 1e-12f ? Math.Clamp(Dot(x - c.SegmentA, ab) / len2, 0f, 1f) : 0f;
                return Round(x, c.SegmentA + ab * t, c.Radius);
            }
            case RopeColliderShape.Box:
                return Box(c, x);
            default:
                return new Vector4(c.AxisY, Dot(x - c.Position, c.AxisY));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vector3 a, Vector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector4 Round(Vector3 x, Vector3 centre, float radius)
    {
        var d = x - centre;
        var len = MathF.Sqrt(Dot(d, d));
        // A particle exactly at the centre still needs a way out; up is as good as any.
        var normal = len > 1e-7f ? d / len : Vector3.UnitY;
        return new Vector4(normal, len - radius);
    }

    private static Vector4 Box(RopeColliderProxy c, Vector3 x)
    {
        var d = x - c.Position;
        // Unturned boxes (floors, walls) are most of them: projecting on the unit axes would give d itself.
        var aligned = c.AxisAligned;
        var y = aligned ? d : new Vector3(Dot(d, c.AxisX), Dot(d, c.AxisY), Dot(d, c.AxisZ));
        var dist = RopeBoxDistance.Evaluate(y, c.HalfExtents, out var local);
        return new Vector4(aligned ? local : c.AxisX * local.X + c.AxisY * local.Y + c.AxisZ * local.Z, dist);
    }
}
