/*
 * Copies the collision pairs of many rope solvers into flat arrays indexed by slot * width + lane,
 * then pushes rope particles out of boxes and tracks their nearest approach a whole vector at a
 * time. Build has to run first, since it fixes which pair each slot lane stands for; Collide then
 * works on one group per call, changing positions and previous positions in the batch's arrays.
 * During those calls the nearest approach of lanes done in vectors lives here, not in the solver's
 * pair, so WriteBack has to follow the last Collide and precede any change to the solvers' pair
 * arrays. Lane choices are int masks, 0 for no and -1 (all bits set) for yes, so they combine
 * directly with the results of vector comparisons.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// The collision pairs of a lane batch, laid out by row: the m-th pair of particle k of every lane of a group
/// forms one slot, so a slot whose lanes meet unturned solid boxes (floors, walls, blocks: most pairs) is
/// projected for all lanes at once, in the same float operations as the scalar pass. Triggers that are spheres
/// or unturned boxes (pick-ups, cut volumes) only report, and are sampled in lanes too. Other pairs (solid
/// spheres, capsules, turned boxes) and lanes whose particle moves far enough to need the path search go
/// through the solver's own scalar code. A particle meets its pairs in the scalar order, slot after slot.
/// </summary>
internal sealed class RopeLaneContacts
{
    /// <summary>
    /// Slots in use after the last Build; the arrays are usually longer, and what lies beyond this
    /// count is left over.
    /// </summary>
    private int _slotCount;
    /// <summary>
    /// Row r owns the slots from _rowSlotStart[r] up to, but not including, _rowSlotStart[r] +
    /// _rowSlotCount[r].
    /// </summary>
    private int[] _rowSlotStart = Array.Empty<int>(), _rowSlotCount = Array.Empty<int>();
    /// <summary>
    /// True when some lane of the slot holds a pair the vector code can't handle, trigger or solid.
    /// </summary>
    private bool[] _slotScalar = Array.Empty<bool>();
    /// <summary>
    /// The narrower flag, for solid pairs only; it decides on substeps that don't sample triggers,
    /// so a slot whose scalar pairs are all triggers costs nothing there.
    /// </summary>
    private bool[] _slotSolidScalar = Array.Empty<bool>();
    private bool[] _slotTriggers = Array.Empty<bool>();

    // Per (slot, lane).
    private int[] _pair = Array.Empty<int>(), _boxes = Array.Empty<int>(), _dynamic = Array.Empty<int>(), _entered = Array.Empty<int>();
    /// <summary>
    /// _spheres is written only for trigger lanes, so elsewhere it may hold an old value and has to
    /// be masked with _triggers before use.
    /// </summary>
    private int[] _triggers = Array.Empty<int>(), _spheres = Array.Empty<int>();
    private float[] _cx = Array.Empty<float>(), _cy = Array.Empty<float>(), _cz = Array.Empty<float>();
    /// <summary>
    /// Half extents of a box; a sphere trigger stores its radius in all three.
    /// </summary>
    private float[] _ex = Array.Empty<float>(), _ey = Array.Empty<float>(), _ez = Array.Empty<float>();
    private float[] _radius = Array.Empty<float>(), _reach = Array.Empty<float>();
    private float[] _enx = Array.Empty<float>(), _eny = Array.Empty<float>(), _enz = Array.Empty<float>();
    private float[] _esx = Array.Empty<float>(), _esy = Array.Empty<float>(), _esz = Array.Empty<float>();
    private float[] _staticFriction = Array.Empty<float>(), _dynamicFriction = Array.Empty<float>();
    private float[] _stickiness = Array.Empty<float>(), _stickDistance = Array.Empty<float>(), _depenetration = Array.Empty<float>();
    /// <summary>
    /// Smallest gap met so far; float.MaxValue lets the first approach win.
    /// </summary>
    private float[] _minDistance = Array.Empty<float>();
    /// <summary>
    /// Normal and surface point (below) of the approach that set _minDistance; they are replaced
    /// together with it.
    /// </summary>
    private float[] _nx = Array.Empty<float>(), _ny = Array.Empty<float>(), _nz = Array.Empty<float>();
    private float[] _ptx = Array.Empty<float>(), _pty = Array.Empty<float>(), _ptz = Array.Empty<float>();

    // Pair runs per lane place (row, lane) of the batch.
    private int[] _runStart = Array.Empty<int>(), _runCount = Array.Empty<int>();

    /// <summary>Lets go of every slot and run; the next build sizes them again.</summary>
    public void Release()
    {
        // Build decides on new arrays from the lengths of _runStart, _rowSlotStart and _pair
        // alone, so the arrays sized along with each of them have to be emptied with it. Collide
        // and WriteBack can't be used on a batch with rows until Build has run again.
        _slotCount = 0;
        _rowSlotStart = _rowSlotCount = _runStart = _runCount = Array.Empty<int>();
        _slotScalar = _slotSolidScalar = _slotTriggers = Array.Empty<bool>();
        _pair = _boxes = _dynamic = _entered = _triggers = _spheres = Array.Empty<int>();
        _cx = _cy = _cz = _ex = _ey = _ez = _radius = _reach = Array.Empty<float>();
        _enx = _eny = _enz = _esx = _esy = _esz = Array.Empty<float>();
        _staticFriction = _dynamicFriction = _stickiness = _stickDistance = _depenetration = Array.Empty<float>();
        _minDistance = _nx = _ny = _nz = _ptx = _pty = _ptz = Array.Empty<float>();
    }

    /// <summary>Builds the slots from the pairs the solvers' broad phases kept this step.</summary>
    public void Build(RopeLaneBatch batch)
    {
        var width = RopeLaneBatch.Width;
        var places = batch.RowCount * width;
        // Sized for the longest ropes, so growth allocates nothing here.
        var capacity = batch.RowCapacity * width;
        // Both run arrays are replaced without copying, as the counts are cleared below and a
        // start is only read where the count is above zero.
        if (_runStart.Length < capacity)
        {
            _runStart = new int[capacity];
            _runCount = new int[capacity];
        }

        Array.Fill(_runCount, 0, 0, places);
        // A particle's pairs are made one after another, so each is a run.
        for (var i = 0; i < batch.Solvers.Count; i++)
        {
            var solver = batch.Solvers[i];
            var pairs = solver.PairArray;
            var laneIndex = solver.LaneIndexArray;
            for (var j = 0; j < solver.PairCount; j++)
            {
                // Lane index of the particle: row * width + lane, the same numbering as the
                // batch's position arrays.
                var q = laneIndex[pairs[j].Particle];
                // The first pair seen sets the start and later ones only raise the count, which is
                // right only while a particle's pairs are neighbours. Pairs for particles a, a, b
                // give a the run 0..1 and b the run at 2.
                if (_runCount[q]++ == 0) _runStart[q] = j;
            }
        }

        if (_rowSlotStart.Length < batch.RowCapacity)
        {
            _rowSlotStart = new int[batch.RowCapacity];
            _rowSlotCount = new int[batch.RowCapacity];
        }

        _slotCount = 0;
        for (var row = 0; row < batch.RowCount; row++)
        {
            // A row needs as many slots as its busiest lane has pairs. Run counts 1, 0, 2, 1 make
            // two slots: the first has one empty lane, the second has three.
            var most = 0;
            for (var l = 0; l < width; l++) most = Math.Max(most, _runCount[row * width + l]);
            _rowSlotStart[row] = _slotCount;
            _rowSlotCount[row] = most;
            _slotCount += most;
        }

        // A slot per row of the longest ropes to begin with (hair lying on a floor has about one pair per particle),
        // so hair growing during a race regrows nothing; doubling beyond.
        Ensure(Math.Max(_slotCount, batch.RowCapacity));
        for (var row = 0; row < batch.RowCount; row++)
        for (var m = 0; m < _rowSlotCount[row]; m++)
        {
            var slot = _rowSlotStart[row] + m;
            _slotScalar[slot] = false;
            _slotSolidScalar[slot] = false;
            _slotTriggers[slot] = false;
            for (var l = 0; l < width; l++) FillLane(batch, row, slot, l, m);
        }
    }

    /// <summary>
    /// Fills one lane of a slot with the rank-th pair of the particle there, and sorts it into one
    /// of four kinds: empty, vector box, vector trigger or scalar. Entries that a kind doesn't need
    /// keep old values, which is harmless only because the masks shut them out.
    /// </summary>
    private void FillLane(RopeLaneBatch batch, int row, int slot, int lane, int rank)
    {
        var width = RopeLaneBatch.Width;
        var place = row * width + lane;
        var s = slot * width + lane;
        // Cleared first so that the early returns below leave a lane no vector path will touch;
        // the arrays still hold the previous build's masks.
        _boxes[s] = 0;
        _triggers[s] = 0;
        _dynamic[s] = 0;
        _minDistance[s] = float.MaxValue;
        if (rank >= _runCount[place])
        {
            _pair[s] = -1;
            return;
        }

        var solver = batch.SolverOfPlace(place);
        var j = _runStart[place] + rank;
        _pair[s] = j;
        ref var pair = ref solver.PairArray[j];
        var collider = pair.Proxy;
        if (collider.IsTrigger && (collider.Shape == RopeColliderShape.Sphere || collider.Shape == RopeColliderShape.Box && collider.AxisAligned))
        {
            FillTrigger(solver, ref pair, collider, slot, s);
            return;
        }

        // A solid box without a finite thickness goes to the scalar code too, because the reach
        // computed below would not be a usable limit. Both lane masks stay 0, which is how Collide
        // recognises a scalar pair.
        if (collider.IsTrigger || collider.Shape != RopeColliderShape.Box || !collider.AxisAligned || !float.IsFinite(collider.Thickness))
        {
            _slotScalar[slot] = true;
            _slotSolidScalar[slot] |= !collider.IsTrigger;
            return;
        }

        var i = pair.Particle;
        var radius = solver.RadiusArray[i];
        _boxes[s] = -1;
        // Fixed or snagged particles still record their nearest approach but are not moved. The
        // mask is taken here once and holds for every substep until the next Build.
        _dynamic[s] = solver.InverseMassArray[i] > 0f && !solver.SnaggedArray[i] ? -1 : 0;
        _cx[s] = collider.Position.X;
        _cy[s] = collider.Position.Y;
        _cz[s] = collider.Position.Z;
        _ex[s] = collider.HalfExtents.X;
        _ey[s] = collider.HalfExtents.Y;
        _ez[s] = collider.HalfExtents.Z;
        _radius[s] = radius;
        // Longest move per substep that the vector code accepts: thickness 0.2 and radius 0.05
        // give 0.15.
        _reach[s] = 0.5f * collider.Thickness + radius;
        // A zero normal means no entry face is known. The mask is needed because a zero normal has
        // a dot product of 0 with any face and would pass the "less than 0.5" test in
        // CollideBoxes.
        _entered[s] = pair.EntryNormal != Vector3.Zero ? -1 : 0;
        _enx[s] = pair.EntryNormal.X;
        _eny[s] = pair.EntryNormal.Y;
        _enz[s] = pair.EntryNormal.Z;
        _esx[s] = pair.EntrySurface.X;
        _esy[s] = pair.EntrySurface.Y;
        _esz[s] = pair.EntrySurface.Z;
        _staticFriction[s] = pair.StaticFriction;
        _dynamicFriction[s] = pair.DynamicFriction;
        _stickiness[s] = pair.Stickiness;
        _stickDistance[s] = pair.StickDistance;
        // Kept per lane because neighbouring lanes can belong to different solvers.
        _depenetration[s] = solver.Terms.Depenetration;
        // A new pair has met nothing yet; its normal and point mean nothing until it does, so they are not copied.
        _minDistance[s] = pair.MinDistance;
    }

    // A trigger only reports its nearest approach: its shape and the particle's radius are all a lane needs.
    private void FillTrigger(RopeSolver solver, ref RopeCollisionPair pair, RopeColliderProxy collider, int slot, int s)
    {
        // _boxes and _dynamic stay 0 from FillLane, so a trigger lane can share a slot with solid
        // boxes without being pushed by them.
        var sphere = collider.Shape == RopeColliderShape.Sphere;
        _slotTriggers[slot] = true;
        _triggers[s] = -1;
        _spheres[s] = sphere ? -1 : 0;
        _cx[s] = collider.Position.X;
        _cy[s] = collider.Position.Y;
        _cz[s] = collider.Position.Z;
        var extents = sphere ? new Vector3(collider.Radius) : collider.HalfExtents;
        _ex[s] = extents.X;
        _ey[s] = extents.Y;
        _ez[s] = extents.Z;
        _radius[s] = solver.RadiusArray[pair.Particle];
        _minDistance[s] = pair.MinDistance;
    }

    /// <summary>One substep's collisions of group <paramref name="g"/>.</summary>
    public void Collide(RopeLaneBatch batch, int g, bool sampleTriggers)
    {
        var width = RopeLaneBatch.Width;
        var first = batch.GroupBase(g);
        var end = first + batch.GroupRows(g);
        // Slots run one after another because each reads the positions the one before it wrote.
        // Within a slot the lanes are different particles, so doing the vector lanes before the
        // scalar ones changes no result.
        for (var row = first; row < end; row++)
        {
            var slots = _rowSlotCount[row];
            for (var m = 0; m < slots; m++)
            {
                var slot = _rowSlotStart[row] + m;
                var boxes = RopeLaneBatch.LoadMask(_boxes, slot * width);
                var path = Vector<int>.Zero;
                // Box lanes that moved too far come back in path, with their positions unchanged.
                if (!Vector.EqualsAll(boxes, Vector<int>.Zero)) path = CollideBoxes(batch, row * width, slot * width, boxes);
                if (sampleTriggers && _slotTriggers[slot]) SampleTriggers(batch, row * width, slot * width);
                // Triggers only count on their sampled substeps.
                var scalar = sampleTriggers ? _slotScalar[slot] : _slotSolidScalar[slot];
                if (!scalar && Vector.EqualsAll(path, Vector<int>.Zero)) continue;
                for (var l = 0; l < width; l++)
                {
                    var s = slot * width + l;
                    var j = _pair[s];
                    // Skips empty lanes, triggers handled in vectors and boxes already settled.
                    // What remains is a scalar pair (both masks 0) or a box lane set in path.
                    if (j < 0 || _triggers[s] != 0 || (_boxes[s] != 0 && path[l] == 0)) continue;
                    var solver = batch.SolverOfPlace(row * width + l);
                    var store = batch.StoreOf(solver);
                    // The scalar code compares against the pair's own nearest approach, so a box
                    // lane hands over its copy first and takes the result back afterwards. Without
                    // the second step WriteBack would overwrite what the scalar code found.
                    if (_boxes[s] != 0) ReportToPair(solver, j, s);
                    try
                    {
                        solver.CollidePair(ref store, j, solver.Terms.Depenetration, sampleTriggers);
                    }
                    catch (Exception e)
                    {
                        // The exception goes to the batch rather than out of the loop, so the
                        // remaining lanes are still worked through once Fail returns.
                        batch.Fail(e);
                    }

                    if (_boxes[s] != 0) ReportFromPair(solver, j, s);
                }
            }
        }
    }

    /// <summary>Hands the nearest approaches found in lanes back to the pairs, for the solvers' reports.</summary>
    public void WriteBack(RopeLaneBatch batch)
    {
        var width = RopeLaneBatch.Width;
        for (var row = 0; row < batch.RowCount; row++)
        for (var m = 0; m < _rowSlotCount[row]; m++)
        for (var l = 0; l < width; l++)
        {
            var s = (_rowSlotStart[row] + m) * width + l;
            // Scalar pairs keep their report in the pair itself; writing their lane back would
            // replace it with the float.MaxValue set in FillLane.
            if (_pair[s] < 0 || (_boxes[s] | _triggers[s]) == 0) continue;
            ReportToPair(batch.SolverOfPlace(row * width + l), _pair[s], s);
        }
    }

    /// <summary>
    /// Overwrites the pair's whole report, so it is only right for lanes whose current values are
    /// held here.
    /// </summary>
    private void ReportToPair(RopeSolver solver, int j, int s)
    {
        ref var pair = ref solver.PairArray[j];
        pair.MinDistance = _minDistance[s];
        pair.Normal = new Vector3(_nx[s], _ny[s], _nz[s]);
        pair.Point = new Vector3(_ptx[s], _pty[s], _ptz[s]);
    }

    /// <summary>
    /// Reverse of ReportToPair; both must carry the same fields, or distance, normal and point
    /// would stop describing one approach.
    /// </summary>
    private void ReportFromPair(RopeSolver solver, int j, int s)
    {
        ref var pair = ref solver.PairArray[j];
        _minDistance[s] = pair.MinDistance;
        _nx[s] = pair.Normal.X;
        _ny[s] = pair.Normal.Y;
        _nz[s] = pair.Normal.Z;
        _ptx[s] = pair.Point.X;
        _pty[s] = pair.Point.Y;
        _ptz[s] = pair.Point.Z;
    }

    // The scalar pair projection for unturned solid boxes, lane by lane in vectors. Returns the lanes that move
    // far enough to need the path search, left untouched for the scalar code.
    private Vector<int> CollideBoxes(RopeLaneBatch batch, int q, int s, Vector<int> boxes)
    {
        var zero = Vector<float>.Zero;
        var one = Vector<float>.One;
        // q and s are the first lanes of the row and of the slot, so lane l of every vector is the
        // same particle and its pair.
        var x = RopeLaneBatch.Load(batch.X, q);
        var y = RopeLaneBatch.Load(batch.Y, q);
        var z = RopeLaneBatch.Load(batch.Z, q);
        var px = RopeLaneBatch.Load(batch.PX, q);
        var py = RopeLaneBatch.Load(batch.PY, q);
        var pz = RopeLaneBatch.Load(batch.PZ, q);
        var dynamic = RopeLaneBatch.LoadMask(_dynamic, s) & boxes;
        var reach = RopeLaneBatch.Load(_reach, s);
        var mx = x - px;
        var my = y - py;
        var mz = z - pz;
        // Squares are compared to avoid a root: with reach 0.15, a move of 0.2 gives 0.04 > 0.0225
        // and goes to the path search. Particles that can't be moved are left out and stay in
        // lanes.
        var path = Vector.GreaterThan(mx * mx + my * my + mz * mz, reach * reach) & dynamic;
        var lanes = boxes & ~path;
        if (Vector.EqualsAll(lanes, Vector<int>.Zero)) return path;
        dynamic &= ~path;

        var radius = RopeLaneBatch.Load(_radius, s);
        // Gap between the particle's surface and the box, negative when they overlap: a centre
        // 0.03 above a face with radius 0.05 gives -0.02.
        var d = BoxDistance(s, x, y, z, out var nx, out var ny, out var nz) - radius;

        // Pushed past the middle of a slab: out of the face it came in by.
        var enx = RopeLaneBatch.Load(_enx, s);
        var eny = RopeLaneBatch.Load(_eny, s);
        var enz = RopeLaneBatch.Load(_enz, s);
        // Picks overlapping lanes whose nearest face points more than 60 degrees away from the
        // entry face. Take a slab with its top at y = 0.1 and its bottom at -0.1, entered from
        // above: at y = -0.02 the nearest face is the bottom one, the dot product is -1, and the
        // particle would be pushed out below.
        var back = dynamic & Vector.LessThan(d, zero) & RopeLaneBatch.LoadMask(_entered, s)
                   & Vector.LessThan(nx * enx + ny * eny + nz * enz, new Vector<float>(0.5f));
        if (!Vector.EqualsAll(back, Vector<int>.Zero))
        {
            var sx = x - RopeLaneBatch.Load(_esx, s);
            var sy = y - RopeLaneBatch.Load(_esy, s);
            var sz = z - RopeLaneBatch.Load(_esz, s);
            // Depth is measured again from the plane of the entry face. In the slab above with
            // radius 0.05, d becomes -0.12 - 0.05 = -0.17, and the push ends at y = 0.15, resting
            // on the top.
            d = Vector.ConditionalSelect(back, sx * enx + sy * eny + sz * enz - radius, d);
            nx = Vector.ConditionalSelect(back, enx, nx);
            ny = Vector.ConditionalSelect(back, eny, ny);
            nz = Vector.ConditionalSelect(back, enz, nz);
        }

        // Comes before any push, so the report holds the approach as the particle made it, and
        // includes lanes that can't be moved.
        RecordNearest(s, lanes, d, nx, ny, nz, x, y, z, radius);

        var inside = dynamic & Vector.LessThan(d, zero);
        var stickiness = RopeLaneBatch.Load(_stickiness, s);
        // Sticky lanes are near the surface without overlapping it, so a lane is either inside or
        // sticky, not both.
        var sticky = dynamic & ~inside & Vector.LessThan(d, RopeLaneBatch.Load(_stickDistance, s)) & Vector.GreaterThan(stickiness, zero);
        if (Vector.EqualsAll(inside | sticky, Vector<int>.Zero)) return path;

        // Push out, then friction on the slide along the surface, then the cap on the outward speed.
        var x2 = x - nx * d;
        var y2 = y - ny * d;
        var z2 = z - nz * d;
        // Slide is the move since the previous position, taken after the push and with its part
        // along the normal removed. It is worked out for all lanes, but only inside lanes use x2,
        // y2 and z2 in the end.
        var slx = x2 - px;
        var sly = y2 - py;
        var slz = z2 - pz;
        var along = slx * nx + sly * ny + slz * nz;
        slx -= nx * along;
        sly -= ny * along;
        slz -= nz * along;
        var slideSquared = slx * slx + sly * sly + slz * slz;
        var depth = -d;
        var hold = RopeLaneBatch.Load(_staticFriction, s) * depth;
        var dynamicFriction = RopeLaneBatch.Load(_dynamicFriction, s);
        var sliding = Vector.GreaterThan(slideSquared, zero);
        // A slide shorter than static friction times depth is cancelled whole. With friction 0.5
        // and depth 0.02 the limit is 0.01, so a slide of 0.008 is held and one of 0.03 is not.
        var held = sliding & Vector.LessThan(slideSquared, hold * hold);
        var slowed = sliding & ~held & Vector.GreaterThan(dynamicFriction, zero);
        // Held contacts need no square root (the scalar pass takes none either), and most of them are held.
        if (Vector.EqualsAll(slowed, Vector<int>.Zero))
        {
            x2 = Vector.ConditionalSelect(held, x2 - slx, x2);
            y2 = Vector.ConditionalSelect(held, y2 - sly, y2);
            z2 = Vector.ConditionalSelect(held, z2 - slz, z2);
        }
        else
        {
            // Share of the slide to remove, capped at 1 so friction can stop a slide but not
            // reverse it. Dynamic friction 0.25, depth 0.02 and slide 0.03 give about 0.167,
            // leaving 0.025. Lanes with no slide divide by zero here, and the select throws that
            // value away.
            var factor = Vector.ConditionalSelect(held, one,
                Vector.ConditionalSelect(slowed, Vector.Min(dynamicFriction * depth / Vector.SquareRoot(slideSquared), one), zero));
            x2 = Vector.ConditionalSelect(held, x2 - slx, Vector.ConditionalSelect(slowed, x2 - slx * factor, x2));
            y2 = Vector.ConditionalSelect(held, y2 - sly, Vector.ConditionalSelect(slowed, y2 - sly * factor, y2));
            z2 = Vector.ConditionalSelect(held, z2 - slz, Vector.ConditionalSelect(slowed, z2 - slz * factor, z2));
        }
        var depenetration = RopeLaneBatch.Load(_depenetration, s);
        // Move along the normal over the substep, push included.
        var outward = (x2 - px) * nx + (y2 - py) * ny + (z2 - pz) * nz;
        var capped = inside & Vector.GreaterThan(outward, depenetration);
        if (!Vector.EqualsAll(capped, Vector<int>.Zero))
        {
            var excess = outward - depenetration;
            // The previous position is shifted instead of the new one, so the particle still gets
            // fully out while its outward move shrinks to the limit: with outward 0.05 and a limit
            // of 0.02, it moves 0.03 along the normal.
            RopeLaneBatch.Store(Vector.ConditionalSelect(capped, px + nx * excess, px), batch.PX, q);
            RopeLaneBatch.Store(Vector.ConditionalSelect(capped, py + ny * excess, py), batch.PY, q);
            RopeLaneBatch.Store(Vector.ConditionalSelect(capped, pz + nz * excess, pz), batch.PZ, q);
        }

        // Sticky lanes close a fraction of the gap: gap 0.01 and stickiness 0.4 pull the particle
        // 0.004 towards the surface.
        var pull = d * stickiness;
        x = Vector.ConditionalSelect(inside, x2, Vector.ConditionalSelect(sticky, x - nx * pull, x));
        y = Vector.ConditionalSelect(inside, y2, Vector.ConditionalSelect(sticky, y - ny * pull, y));
        z = Vector.ConditionalSelect(inside, z2, Vector.ConditionalSelect(sticky, z - nz * pull, z));
        // Whole vectors are stored, so lanes that are neither inside nor sticky must carry the
        // values loaded at the top. Lanes in path rely on this, as the scalar code starts from
        // them next.
        RopeLaneBatch.Store(x, batch.X, q);
        RopeLaneBatch.Store(y, batch.Y, q);
        RopeLaneBatch.Store(z, batch.Z, q);
        return path;
    }

    // Trigger lanes of a slot on a sampled substep: the nearest approach only, as the scalar pass does for them.
    private void SampleTriggers(RopeLaneBatch batch, int q, int s)
    {
        var triggers = RopeLaneBatch.LoadMask(_triggers, s);
        var spheres = RopeLaneBatch.LoadMask(_spheres, s) & triggers;
        var x = RopeLaneBatch.Load(batch.X, q);
        var y = RopeLaneBatch.Load(batch.Y, q);
        var z = RopeLaneBatch.Load(batch.Z, q);
        var radius = RopeLaneBatch.Load(_radius, s);
        Vector<float> w, nx, ny, nz;
        // A slot of one shape computes one distance; only a mixed slot pays for both and picks per
        // lane.
        if (Vector.EqualsAll(spheres, triggers)) w = SphereDistance(s, x, y, z, out nx, out ny, out nz);
        else if (Vector.EqualsAll(spheres, Vector<int>.Zero)) w = BoxDistance(s, x, y, z, out nx, out ny, out nz);
        else
        {
            var round = SphereDistance(s, x, y, z, out var sx, out var sy, out var sz);
            w = Vector.ConditionalSelect(spheres, round, BoxDistance(s, x, y, z, out nx, out ny, out nz));
            nx = Vector.ConditionalSelect(spheres, sx, nx);
            ny = Vector.ConditionalSelect(spheres, sy, ny);
            nz = Vector.ConditionalSelect(spheres, sz, nz);
        }

        RecordNearest(s, triggers, w - radius, nx, ny, nz, x, y, z, radius);
    }

    // Distance from the sphere's surface and the outward normal (up from the very centre), as the scalar sample.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector<float> SphereDistance(int s, Vector<float> x, Vector<float> y, Vector<float> z,
        out Vector<float> nx, out Vector<float> ny, out Vector<float> nz)
    {
        var dx = x - RopeLaneBatch.Load(_cx, s);
        var dy = y - RopeLaneBatch.Load(_cy, s);
        var dz = z - RopeLaneBatch.Load(_cz, s);
        var length = Vector.SquareRoot(dx * dx + dy * dy + dz * dz);
        // At the centre the divisions below give 0 / 0, so such lanes take the fixed normal (0, 1,
        // 0) instead.
        var away = Vector.GreaterThan(length, new Vector<float>(1e-7f));
        nx = Vector.ConditionalSelect(away, dx / length, Vector<float>.Zero);
        ny = Vector.ConditionalSelect(away, dy / length, Vector<float>.One);
        nz = Vector.ConditionalSelect(away, dz / length, Vector<float>.Zero);
        // _ex holds the sphere's radius here, so the result is negative inside.
        return length - RopeLaneBatch.Load(_ex, s);
    }

    // Signed distance and normal of an unturned box, as the scalar sample: outside, or the nearest face inside.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector<float> BoxDistance(int s, Vector<float> x, Vector<float> y, Vector<float> z,
        out Vector<float> nx, out Vector<float> ny, out Vector<float> nz)
    {
        var zero = Vector<float>.Zero;
        var one = Vector<float>.One;
        var dx = x - RopeLaneBatch.Load(_cx, s);
        var dy = y - RopeLaneBatch.Load(_cy, s);
        var dz = z - RopeLaneBatch.Load(_cz, s);
        // Per axis, how far the point lies beyond the face, negative between the two faces. Half
        // extents 1 and offset (1.3, 0.2, -1.4) give (0.3, -0.8, 0.4), so the distance is 0.5 and
        // the normal (0.6, 0, -0.8).
        var qx = Vector.Abs(dx) - RopeLaneBatch.Load(_ex, s);
        var qy = Vector.Abs(dy) - RopeLaneBatch.Load(_ey, s);
        var qz = Vector.Abs(dz) - RopeLaneBatch.Load(_ez, s);
        var ox = Vector.Max(qx, zero);
        var oy = Vector.Max(qy, zero);
        var oz = Vector.Max(qz, zero);
        var outsideLength = Vector.SquareRoot(ox * ox + oy * oy + oz * oz);
        var outside = Vector.GreaterThan(outsideLength, zero);
        // Infinite for points in or on the box; the products with it are dropped by the outside
        // selects below.
        var inverse = one / outsideLength;
        var negX = Vector.LessThan(dx, zero);
        var negY = Vector.LessThan(dy, zero);
        var negZ = Vector.LessThan(dz, zero);
        // Inside, the largest q is the nearest face, and exactly one axis is chosen, with ties
        // going to x, then y. Offset (0.2, -0.9, 0.5) in the same box gives (-0.8, -0.1, -0.5): y
        // wins, with distance -0.1 and normal (0, -1, 0).
        var useX = Vector.GreaterThanOrEqual(qx, qy) & Vector.GreaterThanOrEqual(qx, qz);
        var useY = Vector.GreaterThanOrEqual(qy, qz) & ~useX;
        var useZ = ~useX & ~useY;
        var signX = Vector.ConditionalSelect(negX, -one, one);
        var signY = Vector.ConditionalSelect(negY, -one, one);
        var signZ = Vector.ConditionalSelect(negZ, -one, one);
        nx = Vector.ConditionalSelect(outside, Vector.ConditionalSelect(negX, -ox, ox) * inverse, Vector.ConditionalSelect(useX, signX, zero));
        ny = Vector.ConditionalSelect(outside, Vector.ConditionalSelect(negY, -oy, oy) * inverse, Vector.ConditionalSelect(useY, signY, zero));
        nz = Vector.ConditionalSelect(outside, Vector.ConditionalSelect(negZ, -oz, oz) * inverse, Vector.ConditionalSelect(useZ, signZ, zero));
        var faceDistance = Vector.ConditionalSelect(useX, qx, Vector.ConditionalSelect(useY, qy, qz));
        return Vector.ConditionalSelect(outside, outsideLength, faceDistance);
    }

    // Nearest approach for the report, in the lanes given.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void RecordNearest(int s, Vector<int> lanes, Vector<float> d, Vector<float> nx, Vector<float> ny, Vector<float> nz,
        Vector<float> x, Vector<float> y, Vector<float> z, Vector<float> radius)
    {
        var minDistance = RopeLaneBatch.Load(_minDistance, s);
        // Strictly nearer, so of two equal approaches the first is kept, and a NaN distance is not
        // recorded.
        var nearer = Vector.LessThan(d, minDistance) & lanes;
        if (!Vector.EqualsAll(nearer, Vector<int>.Zero))
        {
            // Adding the radius back gives the distance from the particle's centre, so stepping
            // that far against the normal lands on the collider's surface.
            var toSurface = d + radius;
            RopeLaneBatch.Store(Vector.ConditionalSelect(nearer, d, minDistance), _minDistance, s);
            RopeLaneBatch.Store(Vector.ConditionalSelect(nearer, nx, RopeLaneBatch.Load(_nx, s)), _nx, s);
            RopeLaneBatch.Store(Vector.ConditionalSelect(nearer, ny, RopeLaneBatch.Load(_ny, s)), _ny, s);
            RopeLaneBatch.Store(Vector.ConditionalSelect(nearer, nz, RopeLaneBatch.Load(_nz, s)), _nz, s);
            RopeLaneBatch.Store(Vector.ConditionalSelect(nearer, x - nx * toSurface, RopeLaneBatch.Load(_ptx, s)), _ptx, s);
            RopeLaneBatch.Store(Vector.ConditionalSelect(nearer, y - ny * toSurface, RopeLaneBatch.Load(_pty, s)), _pty, s);
            RopeLaneBatch.Store(Vector.ConditionalSelect(nearer, z - nz * toSurface, RopeLaneBatch.Load(_ptz, s)), _ptz, s);
        }
    }

    /// <summary>
    /// Makes room for the given number of slots in every slot and lane array. The length of _pair
    /// stands for all of them, so a new per-lane array has to be resized here and emptied in
    /// Release as well.
    /// </summary>
    private void Ensure(int slots)
    {
        var size = slots * RopeLaneBatch.Width;
        if (_pair.Length >= size) return;
        // At least doubles: with room for 100 slots, asking for 120 gives 200, and asking for 250
        // gives 250.
        size = Math.Max(size, _pair.Length * 2);
        // Follows the same rule counted in slots, which keeps the flag arrays exactly one width
        // shorter by division than the lane arrays.
        Array.Resize(ref _slotScalar, Math.Max(slots, _slotScalar.Length * 2));
        Array.Resize(ref _slotSolidScalar, _slotScalar.Length);
        Array.Resize(ref _slotTriggers, _slotScalar.Length);
        Resize(ref _pair, size);
        Resize(ref _boxes, size);
        Resize(ref _dynamic, size);
        Resize(ref _entered, size);
        Resize(ref _triggers, size);
        Resize(ref _spheres, size);
        Resize(ref _cx, size);
        Resize(ref _cy, size);
        Resize(ref _cz, size);
        Resize(ref _ex, size);
        Resize(ref _ey, size);
        Resize(ref _ez, size);
        Resize(ref _radius, size);
        Resize(ref _reach, size);
        Resize(ref _enx, size);
        Resize(ref _eny, size);
        Resize(ref _enz, size);
        Resize(ref _esx, size);
        Resize(ref _esy, size);
        Resize(ref _esz, size);
        Resize(ref _staticFriction, size);
        Resize(ref _dynamicFriction, size);
        Resize(ref _stickiness, size);
        Resize(ref _stickDistance, size);
        Resize(ref _depenetration, size);
        Resize(ref _minDistance, size);
        Resize(ref _nx, size);
        Resize(ref _ny, size);
        Resize(ref _nz, size);
        Resize(ref _ptx, size);
        Resize(ref _pty, size);
        Resize(ref _ptz, size);
    }

    private static void Resize<T>(ref T[] array, int size) => Array.Resize(ref array, size);
}
