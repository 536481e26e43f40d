using System.Numerics;
using System.Runtime.CompilerServices;

namespace Strandbridge.Engine.Ropes;

/// <summary>The pair tests of a slot in lanes: solid unturned boxes projected, triggers sampled.</summary>
internal sealed partial class RopeLaneContacts
{
    // The scalar pair projection for unturned solid boxes, lane by lane in vectors. Returns the lanes that move
    // far enough to need the path search, left untouched for the scalar code.
    private Vector<int> CollideBoxes(RopeLaneBatch batch, int q, int s, Vector<int> boxes)
    {
        var zero = Vector<float>.Zero;
        var one = Vector<float>.One;
        ref var positions = ref batch.Positions;
        ref var previous = ref batch.Previous;
        var x = positions.Load(q);
        var p = previous.Load(q);
        var dynamic = _dynamic.Load(s) & boxes;
        var reach = _reach.Load(s);
        var move = x - p;
        var path = Vector.GreaterThan(WideVector3.Dot(move, move), reach * reach) & dynamic;
        var lanes = boxes & ~path;
        if (Vector.EqualsAll(lanes, Vector<int>.Zero)) return path;
        dynamic &= ~path;

        var radius = _radius.Load(s);
        var d = BoxDistance(s, x, out var n) - radius;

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
        if (Vector.EqualsAll(inside | sticky, Vector<int>.Zero)) return path;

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
        if (!Vector.EqualsAll(capped, Vector<int>.Zero)) previous.Store(q, WideVector3.Select(capped, p + n * (outward - depenetration), p));

        positions.Store(q, WideVector3.Select(inside, x2, WideVector3.Select(sticky, x - n * (d * stickiness), x)));
        return path;
    }

    // Trigger lanes of a slot on a sampled substep: the nearest approach only, as the scalar pass does for them.
    private void SampleTriggers(RopeLaneBatch batch, int q, int s)
    {
        var triggers = _triggers.Load(s);
        var spheres = _spheres.Load(s) & triggers;
        var x = batch.Positions.Load(q);
        var radius = _radius.Load(s);
        Vector<float> w;
        WideVector3 n;
        if (Vector.EqualsAll(spheres, triggers)) w = SphereDistance(s, x, out n);
        else if (Vector.EqualsAll(spheres, Vector<int>.Zero)) w = BoxDistance(s, x, out n);
        else
        {
            var round = SphereDistance(s, x, out var sphereNormal);
            w = Vector.ConditionalSelect(spheres, round, BoxDistance(s, x, out n));
            n = WideVector3.Select(spheres, sphereNormal, n);
        }

        RecordNearest(s, triggers, w - radius, n, x, radius);
    }

    // Distance from the sphere's surface and the outward normal (up from the very centre), as the scalar sample.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector<float> SphereDistance(int s, WideVector3 x, out WideVector3 n)
    {
        var d = x - _centre.Load(s);
        var length = Vector.SquareRoot(WideVector3.Dot(d, d));
        var away = Vector.GreaterThan(length, new Vector<float>(1e-7f));
        n = new WideVector3(
            Vector.ConditionalSelect(away, d.X / length, Vector<float>.Zero),
            Vector.ConditionalSelect(away, d.Y / length, Vector<float>.One),
            Vector.ConditionalSelect(away, d.Z / length, Vector<float>.Zero));
        return length - _extents.X.Load(s);
    }

    // Signed distance and normal of an unturned box, as the scalar sample: outside, or the nearest face inside.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector<float> BoxDistance(int s, WideVector3 x, out WideVector3 n) =>
        RopeBoxDistance.Evaluate(x - _centre.Load(s), _extents.Load(s), out n);

    // Nearest approach for the report, in the lanes given.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void RecordNearest(int s, Vector<int> lanes, Vector<float> d, WideVector3 n, WideVector3 x, Vector<float> radius)
    {
        var minDistance = _minDistance.Load(s);
        var nearer = Vector.LessThan(d, minDistance) & lanes;
        if (Vector.EqualsAll(nearer, Vector<int>.Zero)) return;
        _minDistance.Store(s, Vector.ConditionalSelect(nearer, d, minDistance));
        _normal.Store(s, WideVector3.Select(nearer, n, _normal.Load(s)));
        _point.Store(s, WideVector3.Select(nearer, x - n * (d + radius), _point.Load(s)));
    }
}
