using System.Numerics;
using System.Runtime.CompilerServices;

namespace Strandbridge.Engine.Ropes;

/// <summary>The pair tests of a slot in lanes: solid boxes, spheres and capsules projected, triggers sampled.</summary>
internal sealed partial class RopeLaneContacts
{
    // The scalar pair projection for solid shapes, lane by lane in vectors. Returns the lanes that move far enough
    // to need the path search, left untouched for the scalar code. Whether any lane is in contact, is capped or
    // comes nearer changes from substep to substep: selects cost less here than the branches they replace would
    // mispredict. Out of line, so the row loop keeps its registers.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Vector<int> CollideSolids(RopeLaneBatch batch, int q, int slot, Vector<int> solids)
    {
        var s = slot * RopeLaneBatch.Width;
        var zero = Vector<float>.Zero;
        var one = Vector<float>.One;
        ref var positions = ref batch.Positions;
        ref var previous = ref batch.Previous;
        var x = positions.Load(q);
        var p = previous.Load(q);
        var dynamic = _dynamic.Load(s) & solids;
        var reach = _reach.Load(s);
        var move = x - p;
        var path = Vector.GreaterThan(WideVector3.Dot(move, move), reach * reach) & dynamic;
        var lanes = solids & ~path;
        if (Vector.EqualsAll(lanes, Vector<int>.Zero)) return path;
        dynamic &= ~path;

        var radius = _radius.Load(s);
        var d = Distance(_slotSolidShaped[slot], s, x, lanes, out var n) - radius;

        // Pushed past the middle of a slab: out of the face it came in by.
        var entry = _entryNormal.Load(s);
        var back = dynamic & Vector.LessThan(d, zero) & _entered.Load(s) & Vector.LessThan(WideVector3.Dot(n, entry), new Vector<float>(0.5f));
        if (!Vector.EqualsAll(back, Vector<int>.Zero))
        {
            d = Vector.ConditionalSelect(back, WideVector3.Dot(x - _entrySurface.Load(s), entry) - radius, d);
            n = WideVector3.Select(back, entry, n);
        }

        RecordNearest(s, lanes, d, n, x, radius);

        var inside = dynamic & Vector.LessThan(d, zero);
        var stickiness = _stickiness.Load(s);
        var sticky = dynamic & ~inside & Vector.LessThan(d, _stickDistance.Load(s)) & Vector.GreaterThan(stickiness, zero);

        // Push out, then friction on the slide along the surface, then the cap on the outward speed.
        var x2 = x - n * d;
        var slide = x2 - p;
        slide -= n * WideVector3.Dot(slide, n);
        var slideSquared = WideVector3.Dot(slide, slide);
        var depth = -d;
        var hold = _staticFriction.Load(s) * depth;
        var dynamicFriction = _dynamicFriction.Load(s);
        var sliding = Vector.GreaterThan(slideSquared, zero);
        var held = sliding & Vector.LessThan(slideSquared, hold * hold);
        var slowed = sliding & ~held & Vector.GreaterThan(dynamicFriction, zero);
        // Held contacts need no square root (the scalar pass takes none either), and most of them are held.
        if (Vector.EqualsAll(slowed, Vector<int>.Zero)) x2 = WideVector3.Select(held, x2 - slide, x2);
        else
        {
            var factor = Vector.Min(dynamicFriction * depth / Vector.SquareRoot(slideSquared), one);
            x2 = WideVector3.Select(held, x2 - slide, WideVector3.Select(slowed, x2 - slide * factor, x2));
        }

        var depenetration = _depenetration.Load(s);
        var outward = WideVector3.Dot(x2 - p, n);
        var capped = inside & Vector.GreaterThan(outward, depenetration);
        previous.Store(q, WideVector3.Select(capped, p + n * (outward - depenetration), p));

        positions.Store(q, WideVector3.Select(inside, x2, WideVector3.Select(sticky, x - n * (d * stickiness), x)));
        return path;
    }

    // Trigger lanes of a slot on a sampled substep: the nearest approach only, as the scalar pass does for them.
    private void SampleTriggers(RopeLaneBatch batch, int q, int slot)
    {
        var s = slot * RopeLaneBatch.Width;
        var triggers = _triggers.Load(s);
        var x = batch.Positions.Load(q);
        var radius = _radius.Load(s);
        // Triggers are sampled twice a step, so their shapes are worked out in line.
        var d = !_slotTriggerShaped[slot] ? BoxDistance(s, x, out var n) : ShapeDistance(s, x, triggers, out n);
        RecordNearest(s, triggers, d - radius, n, x, radius);
    }

    // Signed distance from the collider's surface and the outward normal in the lanes given, as the scalar sample:
    // each shape the lanes hold is evaluated on all of them and the lane takes its own.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector<float> Distance(bool shaped, int s, WideVector3 x, Vector<int> lanes, out WideVector3 n)
    {
        // Most slots hold unturned boxes only (floors, walls): the rest stays out of line.
        if (!shaped) return BoxDistance(s, x, out n);
        return MixedDistance(s, x, lanes, out n);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Vector<float> MixedDistance(int s, WideVector3 x, Vector<int> lanes, out WideVector3 n) => ShapeDistance(s, x, lanes, out n);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector<float> ShapeDistance(int s, WideVector3 x, Vector<int> lanes, out WideVector3 n)
    {
        var zero = Vector<int>.Zero;
        var spheres = _spheres.Load(s) & lanes;
        var capsules = _capsules.Load(s) & lanes;
        var round = spheres | capsules;
        var boxes = lanes & ~round;
        Vector<float> d = default;
        n = default;
        if (!Vector.EqualsAll(boxes, zero))
        {
            var turned = _turned.Load(s) & boxes;
            d = Vector.EqualsAll(turned, zero) ? BoxDistance(s, x, out n) : TurnedBoxDistance(s, x, turned, out n);
        }

        if (Vector.EqualsAll(round, zero)) return d;
        // A capsule is a sphere around its segment's nearest point; a sphere's centre is its own.
        var centre = _centre.Load(s);
        if (!Vector.EqualsAll(capsules, zero)) centre = WideVector3.Select(capsules, CapsuleCentre(s, x, centre), centre);
        var roundDistance = RoundDistance(x, centre, _shapeRadius.Load(s), out var roundNormal);
        n = WideVector3.Select(round, roundNormal, n);
        return Vector.ConditionalSelect(round, roundDistance, d);
    }

    // The segment's point nearest x: a + (b - a) t, t clamped to [0, 1], as the scalar capsule.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private WideVector3 CapsuleCentre(int s, WideVector3 x, WideVector3 a)
    {
        var ab = _extents.Load(s) - a;
        var lengthSquared = WideVector3.Dot(ab, ab);
        var t = WideVector3.Dot(x - a, ab) / lengthSquared;
        t = Vector.ConditionalSelect(Vector.LessThan(t, Vector<float>.Zero), Vector<float>.Zero,
            Vector.ConditionalSelect(Vector.GreaterThan(t, Vector<float>.One), Vector<float>.One, t));
        t = Vector.ConditionalSelect(Vector.GreaterThan(lengthSquared, new Vector<float>(1e-12f)), t, Vector<float>.Zero);
        return a + ab * t;
    }

    // Distance from a sphere's surface and the outward normal (up from the very centre), as the scalar sample.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> RoundDistance(WideVector3 x, WideVector3 centre, Vector<float> radius, out WideVector3 n)
    {
        var d = x - centre;
        var length = Vector.SquareRoot(WideVector3.Dot(d, d));
        var away = Vector.GreaterThan(length, new Vector<float>(1e-7f));
        n = new WideVector3(
            Vector.ConditionalSelect(away, d.X / length, Vector<float>.Zero),
            Vector.ConditionalSelect(away, d.Y / length, Vector<float>.One),
            Vector.ConditionalSelect(away, d.Z / length, Vector<float>.Zero));
        return length - radius;
    }

    // Signed distance and normal of an unturned box, as the scalar sample: outside, or the nearest face inside.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector<float> BoxDistance(int s, WideVector3 x, out WideVector3 n) =>
        RopeBoxDistance.Evaluate(x - _centre.Load(s), _extents.Load(s), out n);

    // The same in the box's own frame where some lanes' boxes are turned, the normal turned back to the world's.
    private Vector<float> TurnedBoxDistance(int s, WideVector3 x, Vector<int> turned, out WideVector3 n)
    {
        var d = x - _centre.Load(s);
        var ax = _axisX.Load(s);
        var ay = _axisY.Load(s);
        var az = _axisZ.Load(s);
        var local = WideVector3.Select(turned, new WideVector3(WideVector3.Dot(d, ax), WideVector3.Dot(d, ay), WideVector3.Dot(d, az)), d);
        var distance = RopeBoxDistance.Evaluate(local, _extents.Load(s), out var l);
        n = WideVector3.Select(turned, ax * l.X + ay * l.Y + az * l.Z, l);
        return distance;
    }

    // Nearest approach for the report, in the lanes given.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void RecordNearest(int s, Vector<int> lanes, Vector<float> d, WideVector3 n, WideVector3 x, Vector<float> radius)
    {
        var minDistance = _minDistance.Load(s);
        var nearer = Vector.LessThan(d, minDistance) & lanes;
        _minDistance.Store(s, Vector.ConditionalSelect(nearer, d, minDistance));
        _normal.Store(s, WideVector3.Select(nearer, n, _normal.Load(s)));
        _point.Store(s, WideVector3.Select(nearer, x - n * (d + radius), _point.Load(s)));
    }
}
