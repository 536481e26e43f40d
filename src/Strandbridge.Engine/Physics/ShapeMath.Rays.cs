/*
 * Finds where a ray first enters a collider's shape, giving the distance and the outward normal
 * there. PhysicsWorld.Raycast refreshes a collider's shape, tries the cheap RayHitsAabb, and only
 * then calls Raycast, which hands over to RayBox or RayCapsule; the capsule path asks RaySphere
 * for each end and solves the side itself. Directions must have unit length, so that the ray
 * parameter t is a distance in world units. A ray that starts inside a shape reports no hit on it.
 */
using System.Numerics;

namespace Strandbridge.Engine.Physics;

/// <summary>The shape tests' rays: against boxes, capsules and spheres, and a quick test against a bounding box.</summary>
internal static partial class ShapeMath
{
    /// <summary>
    /// Anything but a box takes the capsule path. A sphere works there because its two segment ends
    /// coincide, which leaves only the end spheres to test.
    /// </summary>
    public static bool Raycast(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        return c.Shape switch
        {
            ColliderShape.Box => RayBox(c, origin, direction, maxDistance, out distance, out normal),
            _ => RayCapsule(c.SegmentA, c.SegmentB, c.WorldRadius, origin, direction, maxDistance, out distance, out normal),
        };
    }

    /// <summary>Whether the ray (unit direction) meets the box within the distance; a start inside counts.</summary>
    public static bool RayHitsAabb(in Aabb box, Vector3 origin, Vector3 direction, float maxDistance)
    {
        // The stretch of ray inside the slabs so far. Starting at 0 lets an origin inside the box
        // pass, and maxDistance cuts off boxes out of reach: a box 2 to 4 units ahead passes with
        // maxDistance 3 and fails with 1.
        float tMin = 0f, tMax = maxDistance;
        for (var i = 0; i < 3; i++)
        {
            var o = origin[i];
            var d = direction[i];
            var lo = box.Min[i];
            var hi = box.Max[i];
            // Parallel to this pair of faces: 1 / d would blow up, and the ray stays between them
            // only if it starts there.
            if (MathF.Abs(d) < Epsilon)
            {
                if (o < lo || o > hi) return false;
                continue;
            }

            var inv = 1f / d;
            var t1 = (lo - o) * inv;
            var t2 = (hi - o) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) tMin = t1;
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }

        return true;
    }

    private static bool RayBox(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = ToLocal(c, origin);
        var d = new Vector3(Vector3.Dot(direction, c.AxisX), Vector3.Dot(direction, c.AxisY), Vector3.Dot(direction, c.AxisZ));
        var h = c.HalfExtents;
        // Open-ended, unlike RayHitsAabb: an origin inside the box gives a negative entry, which
        // the check after the loop rejects.
        float tMin = float.MinValue, tMax = float.MaxValue;
        var hitAxis = -1;
        var hitSign = 0f;
        for (var i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < Epsilon)
            {
                if (o[i] < -h[i] || o[i] > h[i]) return false;
                continue;
            }

            var inv = 1f / d[i];
            var t1 = (-h[i] - o[i]) * inv;
            var t2 = (h[i] - o[i]) * inv;
            // A ray going up the axis enters by the negative face. With h = 1, o = -3 and d = 1 it
            // enters at 2, leaves at 4, and the normal's sign is -1; swapped bounds mean the
            // positive face.
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            if (t1 > tMin)
            {
                tMin = t1;
                hitAxis = i;
                hitSign = sign;
            }

            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }

        if (hitAxis < 0 || tMin < 0f || tMin > maxDistance) return false;
        distance = tMin;
        normal = Axis(c, hitAxis) * hitSign;
        return true;
    }

    private static bool RayCapsule(Vector3 a, Vector3 b, float r, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = float.MaxValue;
        normal = default;
        if (Vector3.DistanceSquared(origin, ClosestOnSegment(origin, a, b)) <= r * r) return false;
        RaySphere(a, r, origin, direction, ref distance, ref normal);
        RaySphere(b, r, origin, direction, ref distance, ref normal);
        var axis = b - a;
        var length = axis.Length();
        if (length > Epsilon)
        {
            var u = axis / length;
            var oc = origin - a;
            // Without the parts along the axis the side becomes a circle of radius r, and the
            // quadratic's smaller root is the entry. When qa is near zero the ray runs along the
            // axis and can enter only through an end sphere.
            var dp = direction - u * Vector3.Dot(direction, u);
            var op = oc - u * Vector3.Dot(oc, u);
            var qa = Vector3.Dot(dp, dp);
            if (qa > Epsilon)
            {
                var qb = 2f * Vector3.Dot(op, dp);
                var qc = Vector3.Dot(op, op) - r * r;
                var disc = qb * qb - 4f * qa * qc;
                if (disc >= 0f)
                {
                    var t = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                    var s = Vector3.Dot(oc + direction * t, u);
                    // The quadratic describes an endless cylinder, so s must lie between the
                    // segment's ends; past them the end spheres decide.
                    if (t >= 0f && s >= 0f && s <= length && t < distance)
                    {
                        distance = t;
                        normal = MathUtil.Normalized(origin + direction * t - (a + u * s));
                    }
                }
            }
        }

        return distance <= maxDistance;
    }

    private static void RaySphere(Vector3 center, float r, Vector3 origin, Vector3 direction, ref float distance, ref Vector3 normal)
    {
        var m = origin - center;
        var b = Vector3.Dot(m, direction);
        var c = Vector3.Dot(m, m) - r * r;
        // Outside and heading away. With r = 1 and the centre 3 units straight ahead, b = -3 and c
        // = 8, so disc = 1 and t = 3 - 1 = 2.
        if (c > 0f && b > 0f) return;
        var disc = b * b - c;
        if (disc < 0f) return;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0f || t >= distance) return;
        distance = t;
        normal = MathUtil.Normalized(origin + direction * t - center);
    }
}
