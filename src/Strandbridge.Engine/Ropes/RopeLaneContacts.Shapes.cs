using System.Numerics;
using System.Runtime.CompilerServices;

namespace Strandbridge.Engine.Ropes;

/// <summary>The pair tests of a slot in lanes: solid boxes, spheres and capsules projected, triggers sampled.</summary>
internal sealed partial class RopeLaneContacts
{
    // The scalar pair projection for solid shapes, lane by lane in vectors. Returns the lanes that move far enough
    // to need the path search, left untouched for the scalar code. Whether any lane is in contact, is capped or
    // comes nearer changes from substep to substep: selects cost less here than the branches they replace would
    // mispredict. Out of line, so the row loop keeps its registers; one copy for slots of unturned boxes alone and
    // one for the rest, so neither calls out (a call would spill every vector live across it).
    private static Vector<int> CollideSolids(RopeLaneBatch batch, int q, ref float b, bool shaped, Vector<int> solids) =>
        shaped ? CollideShapedSolids(batch, q, ref b, solids) : CollideBoxSolids(batch, q, ref b, solids);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Vector<int> CollideBoxSolids(RopeLaneBatch batch, int q, ref float b, Vector<int> solids) =>
        CollideSolids(batch, q, ref b, solids, shaped: false);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Vector<int> CollideShapedSolids(RopeLaneBatch batch, int q, ref float b, Vector<int> solids) =>
        CollideSolids(batch, q, ref b, solids, shaped: true);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<int> CollideSolids(RopeLaneBatch batch, int q, ref float b, Vector<int> solids, bool shaped)
    {
        var zero = Vector<float>.Zero;
        var one = Vector<float>.One;
        ref var positions = ref batch.Positions;
        ref var previous = ref batch.Previous;
        var x = positions.Load(q);
        var p = previous.Load(q);

        // Lanes whose substep, from where it began to where it ends, stays within the clearance found at the
        // step's start are further from the collider than any push, stickiness, path search or report reaches:
        // when every lane is, the slot is done.
        var clear = Load(ref b, ClearField);
        var clearSquared = clear * clear;
        var fromX = x - Load3(ref b, AnchorField);
        var fromP = p - Load3(ref b, AnchorField);
        var far = Vector.GreaterThan(clear, zero) & Vector.LessThan(WideVector3.Dot(fromX, fromX), clearSquared)
                  & Vector.LessThan(WideVector3.Dot(fromP, fromP), clearSquared);
        if (Vector.EqualsAll(solids & ~far, Vector<int>.Zero)) return Vector<int>.Zero;

        var dynamic = LoadMask(ref b, DynamicField) & solids;
        var reach = Load(ref b, ReachField);
        var move = x - p;
        var path = Vector.GreaterThan(WideVector3.Dot(move, move), reach * reach) & dynamic;
        var lanes = solids & ~path;
        if (Vector.EqualsAll(lanes, Vector<int>.Zero)) return path;
        dynamic &= ~path;

        var radius = Load(ref b, RadiusField);
        var d = Distance(ref b, shaped, x, lanes, out var n) - radius;

        // Pushed past the middle of a slab: out of the face it came in by.
        var entry = Load3(ref b, EntryNormalField);
        var back = dynamic & Vector.LessThan(d, zero) & LoadMask(ref b, EnteredField) & Vector.LessThan(WideVector3.Dot(n, entry), new Vector<float>(0.5f));
        if (!Vector.EqualsAll(back, Vector<int>.Zero))
        {
            d = Vector.ConditionalSelect(back, WideVector3.Dot(x - Load3(ref b, EntrySurfaceField), entry) - radius, d);
            n = WideVector3.Select(back, entry, n);
        }

        RecordNearest(ref b, lanes, d, n, x, radius);

        var inside = dynamic & Vector.LessThan(d, zero);
        var stickiness = Load(ref b, StickinessField);
        var sticky = dynamic & ~inside & Vector.LessThan(d, Load(ref b, StickDistanceField)) & Vector.GreaterThan(stickiness, zero);

        // Push out, then friction on the slide along the surface, then the cap on the outward speed.
        var x2 = x - n * d;
        var slide = x2 - p;
        slide -= n * WideVector3.Dot(slide, n);
        var slideSquared = WideVector3.Dot(slide, slide);
        var depth = -d;
        var hold = Load(ref b, StaticFrictionField) * depth;
        var dynamicFriction = Load(ref b, DynamicFrictionField);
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

        var depenetration = Load(ref b, DepenetrationField);
        var outward = WideVector3.Dot(x2 - p, n);
        var capped = inside & Vector.GreaterThan(outward, depenetration);
        previous.Store(q, WideVector3.Select(capped, p + n * (outward - depenetration), p));

        positions.Store(q, WideVector3.Select(inside, x2, WideVector3.Select(sticky, x - n * (d * stickiness), x)));
        return path;
    }

    // Trigger lanes of a slot on a sampled substep: the nearest approach only, as the scalar pass does for them.
    private static void SampleTriggers(RopeLaneBatch batch, int q, ref float b, bool shaped)
    {
        var triggers = LoadMask(ref b, TriggersField);
        var x = batch.Positions.Load(q);
        var radius = Load(ref b, RadiusField);
        // Triggers are sampled twice a step, so their shapes are worked out in line.
        var d = !shaped ? BoxDistance(ref b, x, out var n) : ShapeDistance(ref b, x, triggers, out n);
        RecordNearest(ref b, triggers, d - radius, n, x, radius);
    }

    // Signed distance from the collider's surface and the outward normal in the lanes given, as the scalar sample:
    // each shape the lanes hold is evaluated on all of them and the lane takes its own.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> Distance(ref float b, bool shaped, WideVector3 x, Vector<int> lanes, out WideVector3 n)
    {
        // Most slots hold unturned boxes only (floors, walls).
        if (!shaped) return BoxDistance(ref b, x, out n);
        return ShapeDistance(ref b, x, lanes, out n);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> ShapeDistance(ref float b, WideVector3 x, Vector<int> lanes, out WideVector3 n)
    {
        var zero = Vector<int>.Zero;
        var spheres = LoadMask(ref b, SpheresField) & lanes;
        var capsules = LoadMask(ref b, CapsulesField) & lanes;
        var round = spheres | capsules;
        var boxes = lanes & ~round;
        Vector<float> d = default;
        n = default;
        if (!Vector.EqualsAll(boxes, zero))
        {
            var turned = LoadMask(ref b, TurnedField) & boxes;
            d = Vector.EqualsAll(turned, zero) ? BoxDistance(ref b, x, out n) : TurnedBoxDistance(ref b, x, turned, out n);
        }

        if (Vector.EqualsAll(round, zero)) return d;
        // A capsule is a sphere around its segment's nearest point; a sphere's centre is its own.
        var centre = Load3(ref b, CentreField);
        if (!Vector.EqualsAll(capsules, zero)) centre = WideVector3.Select(capsules, CapsuleCentre(ref b, x, centre), centre);
        var roundDistance = RoundDistance(x, centre, Load(ref b, ShapeRadiusField), out var roundNormal);
        n = WideVector3.Select(round, roundNormal, n);
        return Vector.ConditionalSelect(round, roundDistance, d);
    }

    // The segment's point nearest x: a + (b - a) t, t clamped to [0, 1], as the scalar capsule.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static WideVector3 CapsuleCentre(ref float b, WideVector3 x, WideVector3 a)
    {
        var ab = Load3(ref b, ExtentsField) - a;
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
    private static Vector<float> BoxDistance(ref float b, WideVector3 x, out WideVector3 n) =>
        RopeBoxDistance.Evaluate(x - Load3(ref b, CentreField), Load3(ref b, ExtentsField), out n);

    // The same in the box's own frame where some lanes' boxes are turned, the normal turned back to the world's.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> TurnedBoxDistance(ref float b, WideVector3 x, Vector<int> turned, out WideVector3 n)
    {
        var d = x - Load3(ref b, CentreField);
        var ax = Load3(ref b, AxisXField);
        var ay = Load3(ref b, AxisYField);
        var az = Load3(ref b, AxisZField);
        var local = WideVector3.Select(turned, new WideVector3(WideVector3.Dot(d, ax), WideVector3.Dot(d, ay), WideVector3.Dot(d, az)), d);
        var distance = RopeBoxDistance.Evaluate(local, Load3(ref b, ExtentsField), out var l);
        n = WideVector3.Select(turned, ax * l.X + ay * l.Y + az * l.Z, l);
        return distance;
    }

    // Nearest approach for the report, in the lanes given.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void RecordNearest(ref float b, Vector<int> lanes, Vector<float> d, WideVector3 n, WideVector3 x, Vector<float> radius)
    {
        var minDistance = Load(ref b, MinDistanceField);
        var nearer = Vector.LessThan(d, minDistance) & lanes;
        Store(ref b, MinDistanceField, Vector.ConditionalSelect(nearer, d, minDistance));
        Store3(ref b, NormalField, WideVector3.Select(nearer, n, Load3(ref b, NormalField)));
        Store3(ref b, PointField, WideVector3.Select(nearer, x - n * (d + radius), Load3(ref b, PointField)));
    }
}
