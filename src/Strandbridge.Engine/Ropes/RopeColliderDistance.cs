using System.Numerics;
using System.Runtime.CompilerServices;

namespace Strandbridge.Engine.Ropes;

/// <summary>Exact signed distance functions of the proxy shapes (positive outside), from refreshed proxy data.</summary>
internal static class RopeColliderDistance
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Evaluate(RopeColliderProxy c, Vector3 x, out Vector3 normal)
    {
        switch (c.Shape)
        {
            case RopeColliderShape.Sphere:
                return Round(x, c.Position, c.Radius, out normal);
            case RopeColliderShape.Capsule:
            {
                var ab = c.SegmentB - c.SegmentA;
                var len2 = ab.LengthSquared();
                var t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(x - c.SegmentA, ab) / len2, 0f, 1f) : 0f;
                return Round(x, c.SegmentA + ab * t, c.Radius, out normal);
            }
            case RopeColliderShape.Box:
                return Box(c, x, out normal);
            default:
                normal = c.AxisY;
                return Vector3.Dot(x - c.Position, c.AxisY);
        }
    }

    private static float Round(Vector3 x, Vector3 centre, float radius, out Vector3 normal)
    {
        var d = x - centre;
        var len = d.Length();
        // A particle exactly at the centre still needs a way out; up is as good as any.
        normal = len > 1e-7f ? d / len : Vector3.UnitY;
        return len - radius;
    }

    private static float Box(RopeColliderProxy c, Vector3 x, out Vector3 normal)
    {
        var d = x - c.Position;
        var y = new Vector3(Vector3.Dot(d, c.AxisX), Vector3.Dot(d, c.AxisY), Vector3.Dot(d, c.AxisZ));
        var e = c.HalfExtents;
        var q = Vector3.Abs(y) - e;
        var outside = Vector3.Max(q, Vector3.Zero);
        var outsideLen = outside.Length();
        Vector3 local;
        float dist;
        if (outsideLen > 0f)
        {
            local = new Vector3(
                y.X < 0f ? -outside.X : outside.X,
                y.Y < 0f ? -outside.Y : outside.Y,
                y.Z < 0f ? -outside.Z : outside.Z) * (1f / outsideLen);
            dist = outsideLen;
        }
        else if (q.X >= q.Y && q.X >= q.Z)
        {
            local = new Vector3(y.X < 0f ? -1f : 1f, 0f, 0f);
            dist = q.X;
        }
        else if (q.Y >= q.Z)
        {
            local = new Vector3(0f, y.Y < 0f ? -1f : 1f, 0f);
            dist = q.Y;
        }
        else
        {
            local = new Vector3(0f, 0f, y.Z < 0f ? -1f : 1f);
            dist = q.Z;
        }

        normal = c.AxisX * local.X + c.AxisY * local.Y + c.AxisZ * local.Z;
        return dist;
    }
}
