/*
 * Answers where a collider's nearest point lies, whether shapes overlap, and which horizontal move
 * separates two of them. Overlaps and Push choose a routine by shape pair: two boxes go through a
 * separating-axis test, a round shape and a box through the segment's distance in box space, and
 * two round shapes through the closest points of their segments. Push routines ignore mostly
 * vertical contacts and lengthen the remaining moves, because a sideways move gains less depth
 * along a tilted normal. Nothing is stored or changed here: the results are only as current as the
 * colliders' cached shapes, so refresh those first, as PhysicsWorld's queries do.
 */
using System.Numerics;

namespace Strandbridge.Engine.Physics;

/// <summary>
/// Exact shape tests on colliders' cached world shapes. Spheres and capsules are handled alike as a segment
/// with a radius (a sphere's segment has no length); boxes are oriented.
/// </summary>
internal static partial class ShapeMath
{
    // A push direction needs at least this much horizontal part; flatter contacts are a body resting on or
    // under something, which a world without gravity leaves alone.
    private const float MinHorizontal = 0.3f;
    /// <summary>
    /// Compared with plain and squared lengths alike. Against a squared length it means 0.001
    /// units, so the tests that need a finer limit on a squared distance use Epsilon * Epsilon,
    /// which means 1e-6 units.
    /// </summary>
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// A point inside the shape comes back as itself: clamping leaves it unchanged in a box, and
    /// the radius check returns it for a round shape. That check also keeps a zero distance from
    /// reaching the division.
    /// </summary>
    public static Vector3 ClosestPoint(Collider c, Vector3 point)
    {
        if (c.Shape == ColliderShape.Box)
        {
            var local = ToLocal(c, point);
            var h = c.HalfExtents;
            return ToWorld(c, Vector3.Clamp(local, -h, h));
        }

        var onSegment = ClosestOnSegment(point, c.SegmentA, c.SegmentB);
        var d = point - onSegment;
        var sq = d.LengthSquared();
        var r = c.WorldRadius;
        if (sq <= r * r) return point;
        return onSegment + d / MathF.Sqrt(sq) * r;
    }

    /// <summary>
    /// Touching counts as overlap. For a round collider the two radii are added and the centre is
    /// tested against the bare segment; for a box the centre is clamped to the box in its own
    /// space.
    /// </summary>
    public static bool OverlapsSphere(Collider c, Vector3 center, float radius)
    {
        if (c.Shape == ColliderShape.Box)
        {
            var local = ToLocal(c, center);
            var h = c.HalfExtents;
            return Vector3.DistanceSquared(local, Vector3.Clamp(local, -h, h)) <= radius * radius;
        }

        var sum = c.WorldRadius + radius;
        return Vector3.DistanceSquared(center, ClosestOnSegment(center, c.SegmentA, c.SegmentB)) <= sum * sum;
    }

    /// <summary>
    /// Touching counts here, while Push returns false for two round shapes that only touch. For
    /// other pairs Push can return true with a zero move at exact contact.
    /// </summary>
    public static bool Overlaps(Collider a, Collider b)
    {
        var aBox = a.Shape == ColliderShape.Box;
        var bBox = b.Shape == ColliderShape.Box;
        if (aBox && bBox) return BoxBox(a, b, out _, out _);
        if (aBox) return SegmentBoxDistanceSquared(a, b.SegmentA, b.SegmentB, out _, out _) <= b.WorldRadius * b.WorldRadius;
        if (bBox) return SegmentBoxDistanceSquared(b, a.SegmentA, a.SegmentB, out _, out _) <= a.WorldRadius * a.WorldRadius;
        ClosestSegmentSegment(a.SegmentA, a.SegmentB, b.SegmentA, b.SegmentB, out var ca, out var cb);
        var sum = a.WorldRadius + b.WorldRadius;
        return Vector3.DistanceSquared(ca, cb) <= sum * sum;
    }

    /// <summary>
    /// The horizontal move that takes <paramref name="a"/> out of <paramref name="b"/>; false when they do not
    /// overlap or only rest on each other (contact normal mostly vertical).
    /// </summary>
    public static bool Push(Collider a, Collider b, out Vector3 push)
    {
        var aBox = a.Shape == ColliderShape.Box;
        var bBox = b.Shape == ColliderShape.Box;
        if (aBox && bBox) return BoxBoxPush(a, b, out push);
        if (bBox) return RoundBoxPush(a, b, out push);
        if (aBox)
        {
            // RoundBoxPush moves the round shape out of the box; here the box is the one to move,
            // so the direction is turned round.
            var found = RoundBoxPush(b, a, out var reverse);
            push = -reverse;
            return found;
        }

        return RoundRoundPush(a, b, out push);
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        // A sphere's segment, or one shorter than about 0.001, counts as the point a, which also
        // avoids dividing by nearly zero.
        if (len < Epsilon) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments (Ericson, Real-Time Collision Detection 5.1.9).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return;
        }

        if (a <= Epsilon)
        {
            s = 0f;
            // The first segment is a point, so this is its projection onto the second, held within
            // its ends.
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // For nearly parallel segments denom vanishes and s starts at 0; the clamping of t
                // below then corrects it. With x from 0 to 2 against x from 3 to 5, t comes out at
                // -1.5, is set to 0, and s becomes 1: the facing ends.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is held at an end, the old s no longer fits, so s is found again by
                // projecting that end of the second segment onto the first.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Squared distance between a segment and a box, with the closest points (in box space). Zero when the
    /// segment enters the box. Alternating projection: both sets are convex, so it settles on the closest pair.
    /// </summary>
    private static float SegmentBoxDistanceSquared(Collider box, Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onBox)
    {
        var la = ToLocal(box, a);
        var lb = ToLocal(box, b);
        var h = box.HalfExtents;
        var d = lb - la;
        var dd = Vector3.Dot(d, d);
        var t = 0f;
        if (dd > Epsilon)
        {
            // Starts at the segment's point nearest the box centre, which is the origin in box
            // space. Each pass clamps that point to the box and projects the result back onto the
            // segment, stopping when t barely moves or after eight passes. A segment with no real
            // length keeps t = 0.
            t = Math.Clamp(Vector3.Dot(-la, d) / dd, 0f, 1f);
            for (var i = 0; i < 8; i++)
            {
                var q = Vector3.Clamp(la + d * t, -h, h);
                var next = Math.Clamp(Vector3.Dot(q - la, d) / dd, 0f, 1f);
                if (MathF.Abs(next - t) < 1e-5f)
                {
                    t = next;
                    break;
                }

                t = next;
            }
        }

        onSegment = la + d * t;
        onBox = Vector3.Clamp(onSegment, -h, h);
        return Vector3.DistanceSquared(onSegment, onBox);
    }

    private static bool RoundBoxPush(Collider round, Collider box, out Vector3 push)
    {
        push = default;
        var r = round.WorldRadius;
        var distSq = SegmentBoxDistanceSquared(box, round.SegmentA, round.SegmentB, out var onSegment, out var onBox);
        if (distSq > r * r) return false;
        // With a measurable gap, the line from the box to the segment gives the contact normal,
        // and r - dist is the depth. Without one there is no direction to divide out, so the faces
        // below decide.
        if (distSq > Epsilon * Epsilon)
        {
            var dist = MathF.Sqrt(distSq);
            var normal = FromLocalDirection(box, (onSegment - onBox) / dist);
            return HorizontalPush(normal, r - dist, out push);
        }

        // The segment itself is inside: leave through the nearest side face, the whole segment clearing it.
        var la = ToLocal(box, round.SegmentA);
        var lb = ToLocal(box, round.SegmentB);
        var h = box.HalfExtents;
        var best = float.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var axis = Axis(box, i);
            var horizontal = MathF.Sqrt(axis.X * axis.X + axis.Z * axis.Z);
            if (horizontal < MinHorizontal) continue;
            // How far to move along the axis until the end lagging behind is r past the face. With
            // h = 2, r = 0.5 and both ends at 1, plus is 1.5 and minus is 3.5, so the shape leaves
            // by the positive face.
            var plus = h[i] + r - MathF.Min(la[i], lb[i]);
            var minus = MathF.Max(la[i], lb[i]) + h[i] + r;
            var sign = plus <= minus ? 1f : -1f;
            var amount = MathF.Min(plus, minus) / horizontal;
            if (amount >= best) continue;
            best = amount;
            push = new Vector3(axis.X, 0f, axis.Z) / horizontal * (sign * amount);
        }

        return best < float.MaxValue;
    }

    private static bool RoundRoundPush(Collider a, Collider b, out Vector3 push)
    {
        push = default;
        ClosestSegmentSegment(a.SegmentA, a.SegmentB, b.SegmentA, b.SegmentB, out var ca, out var cb);
        var sum = a.WorldRadius + b.WorldRadius;
        var d = ca - cb;
        var distSq = d.LengthSquared();
        if (distSq >= sum * sum) return false;
        var horizontalSq = d.X * d.X + d.Z * d.Z;
        // The closest points lie on one vertical line. If they are apart, one shape is above the
        // other and is left alone; if they coincide, the segments cross and another direction is
        // needed.
        if (horizontalSq < Epsilon * Epsilon)
        {
            if (distSq > Epsilon * Epsilon) return false;
            // Same spot: separate along the centres, or along +x when even those coincide.
            var centres = a.WorldCenter - b.WorldCenter;
            d = new Vector3(centres.X, 0f, centres.Z);
            horizontalSq = d.LengthSquared();
            if (horizontalSq < Epsilon * Epsilon)
            {
                d = Vector3.UnitX;
                horizontalSq = 1f;
            }

            push = d / MathF.Sqrt(horizontalSq) * sum;
            return true;
        }

        var horizontal = MathF.Sqrt(horizontalSq);
        if (horizontal < MinHorizontal * MathF.Sqrt(distSq)) return false;
        // The height difference stays, so only the horizontal distance can grow until the points
        // are sum apart. With sum = 1, d.Y = 0.6 and a horizontal distance of 0.3, needed is 0.8
        // and the push is 0.5.
        var needed = MathF.Sqrt(MathF.Max(0f, sum * sum - d.Y * d.Y));
        push = new Vector3(d.X, 0f, d.Z) / horizontal * (needed - horizontal);
        return true;
    }

    private static bool BoxBoxPush(Collider a, Collider b, out Vector3 push)
    {
        push = default;
        if (!BoxBox(a, b, out var restAxis, out var restOverlap)) return false;
        var between = a.WorldCenter - b.WorldCenter;
        var best = float.MaxValue;
        // Only the boxes' face axes serve as push directions; edge pairs count in BoxBox but not
        // here. The lowest cost wins after dividing by the horizontal part, so a tilted axis must
        // earn its longer move.
        for (var k = 0; k < 6; k++)
        {
            var axis = k < 3 ? Axis(a, k) : Axis(b, k - 3);
            var horizontal = MathF.Sqrt(axis.X * axis.X + axis.Z * axis.Z);
            if (horizontal < MinHorizontal) continue;
            var overlap = Project(a, axis) + Project(b, axis) - MathF.Abs(Vector3.Dot(between, axis));
            var amount = overlap / horizontal;
            if (amount >= best) continue;
            best = amount;
            // Moves a away from b's centre; level centres go along the positive axis.
            var sign = Vector3.Dot(between, axis) >= 0f ? 1f : -1f;
            push = new Vector3(axis.X, 0f, axis.Z) / horizontal * (sign * amount);
        }

        // Resting on or under the other box: the thinnest overlap is along a mostly vertical axis.
        if (best == float.MaxValue) return false;
        var restHorizontal = MathF.Sqrt(restAxis.X * restAxis.X + restAxis.Z * restAxis.Z);
        // The vertical overlap must be under half the sideways push to count as resting. Sunk 0.05
        // into a floor with a sideways push of 0.4, the box is left alone; with 0.08 it is pushed.
        if (restHorizontal < MinHorizontal && restOverlap < best * 0.5f) return false;
        return true;
    }

    /// <summary>Separating-axis test of two oriented boxes; also gives the axis of least overlap.</summary>
    private static bool BoxBox(Collider a, Collider b, out Vector3 leastAxis, out float leastOverlap)
    {
        leastAxis = default;
        leastOverlap = float.MaxValue;
        var between = b.WorldCenter - a.WorldCenter;
        // Three face axes of each box, then the nine cross products of their edges. One axis with
        // a gap proves the boxes apart, so the loop can stop there, with the out values holding
        // only what was found so far.
        for (var k = 0; k < 15; k++)
        {
            Vector3 axis;
            if (k < 3) axis = Axis(a, k);
            else if (k < 6) axis = Axis(b, k - 3);
            else
            {
                axis = Vector3.Cross(Axis(a, (k - 6) / 3), Axis(b, (k - 6) % 3));
                var len = axis.LengthSquared();
                // Parallel edges give no usable cross product, and the face axes already cover
                // that case.
                if (len < 1e-8f) continue;
                axis /= MathF.Sqrt(len);
            }

            var overlap = Project(a, axis) + Project(b, axis) - MathF.Abs(Vector3.Dot(between, axis));
            if (overlap < 0f) return false;
            // Strictly less, so on a tie the earlier axis stays, and face axes come before edge
            // pairs.
            if (overlap < leastOverlap)
            {
                leastOverlap = overlap;
                leastAxis = axis;
            }
        }

        return true;
    }

    /// <summary>
    /// Turns a depth along the normal into a longer sideways move. For normal (0.6, 0.8, 0) and
    /// depth 0.3 the push is 0.5 along x, since 0.5 × 0.6 = 0.3.
    /// </summary>
    private static bool HorizontalPush(Vector3 normal, float depth, out Vector3 push)
    {
        var horizontal = MathF.Sqrt(normal.X * normal.X + normal.Z * normal.Z);
        if (horizontal < MinHorizontal)
        {
            push = default;
            return false;
        }

        push = new Vector3(normal.X, 0f, normal.Z) / horizontal * (depth / horizontal);
        return true;
    }

    /// <summary>
    /// Half the box's width along an axis, which must have unit length for overlaps on different
    /// axes to be comparable. A cube of half extent 1 turned 45° about y reaches about 1.414 along
    /// x.
    /// </summary>
    private static float Project(Collider box, Vector3 axis) =>
        box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) +
        box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) +
        box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    private static Vector3 Axis(Collider box, int i) => i == 0 ? box.AxisX : i == 1 ? box.AxisY : box.AxisZ;

    /// <summary>
    /// Dot products undo the rotation only while the box axes are perpendicular and of unit length.
    /// Nothing is scaled, so distances in box space can be compared directly with world radii.
    /// </summary>
    private static Vector3 ToLocal(Collider box, Vector3 world)
    {
        var d = world - box.WorldCenter;
        return new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
    }

    private static Vector3 ToWorld(Collider box, Vector3 local) =>
        box.WorldCenter + box.AxisX * local.X + box.AxisY * local.Y + box.AxisZ * local.Z;

    /// <summary>
    /// Rotates without adding the centre, since a direction has no position; ToWorld is for points.
    /// </summary>
    private static Vector3 FromLocalDirection(Collider box, Vector3 local) =>
        box.AxisX * local.X + box.AxisY * local.Y + box.AxisZ * local.Z;
}
