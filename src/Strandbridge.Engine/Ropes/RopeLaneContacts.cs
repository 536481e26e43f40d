using System.Numerics;
using System.Runtime.Intrinsics;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// The collision pairs of a lane batch, laid out by row: the m-th pair of particle k of every lane of a group
/// forms one slot, so a slot whose lanes meet solid boxes (turned or not), spheres or capsules is projected for
/// all lanes at once, in the same float operations as the scalar pass. Triggers of those shapes only report,
/// and are sampled in lanes too. Planes, and lanes whose particle moves far enough to need the path search, go
/// through the solver's own scalar code. A particle meets its pairs in the scalar order, slot after slot.
/// </summary>
internal sealed partial class RopeLaneContacts
{
    private int _slotCount;
    private int[] _rowSlotStart = Array.Empty<int>(), _rowSlotCount = Array.Empty<int>();
    private bool[] _slotScalar = Array.Empty<bool>();
    private bool[] _slotSolidScalar = Array.Empty<bool>();
    private bool[] _slotTriggers = Array.Empty<bool>();

    // Slots with any solid (or trigger) lane on a sphere, a capsule or a turned box: the others take the unturned
    // box alone. Kept apart, so a floor slot with a pick-up's trigger in one lane still takes the box alone.
    private bool[] _slotSolidShaped = Array.Empty<bool>();
    private bool[] _slotTriggerShaped = Array.Empty<bool>();

    // Per (slot, lane): the pair and its collider. Masks are -1 (set) or 0.
    private LaneBuffer<int> _pair, _solids, _dynamic, _entered, _triggers;
    private LaneBuffer<int> _spheres, _capsules, _turned;
    private LaneBuffer3 _centre, _extents, _axisX, _axisY, _axisZ, _entryNormal, _entrySurface;
    private LaneBuffer<float> _shapeRadius, _radius, _reach;
    private LaneBuffer<float> _staticFriction, _dynamicFriction, _stickiness, _stickDistance, _depenetration;

    // Per (slot, lane): the nearest approach over the step, for the report.
    private LaneBuffer<float> _minDistance;
    private LaneBuffer3 _normal, _point;

    // Pair runs per lane place (row, lane) of the batch.
    private int[] _runStart = Array.Empty<int>(), _runCount = Array.Empty<int>();

    /// <summary>Lets go of every slot and run; the next build sizes them again.</summary>
    public void Release()
    {
        _slotCount = 0;
        _rowSlotStart = _rowSlotCount = _runStart = _runCount = Array.Empty<int>();
        _slotScalar = _slotSolidScalar = _slotTriggers = _slotSolidShaped = _slotTriggerShaped = Array.Empty<bool>();
        _pair.Release();
        _solids.Release();
        _dynamic.Release();
        _entered.Release();
        _triggers.Release();
        _spheres.Release();
        _capsules.Release();
        _turned.Release();
        _centre.Release();
        _extents.Release();
        _axisX.Release();
        _axisY.Release();
        _axisZ.Release();
        _shapeRadius.Release();
        _entryNormal.Release();
        _entrySurface.Release();
        _radius.Release();
        _reach.Release();
        _staticFriction.Release();
        _dynamicFriction.Release();
        _stickiness.Release();
        _stickDistance.Release();
        _depenetration.Release();
        _minDistance.Release();
        _normal.Release();
        _point.Release();
    }

    /// <summary>Room for <paramref name="rows"/> rows of lanes with a pair slot each, made now rather than in a later step.</summary>
    public void Reserve(int rows)
    {
        EnsureRows(rows);
        Ensure(rows);
    }

    /// <summary>Builds the slots from the pairs the solvers' broad phases kept this step.</summary>
    public void Build(RopeLaneBatch batch)
    {
        var width = RopeLaneBatch.Width;
        var places = batch.RowCount * width;
        // Sized for the longest ropes, so growth allocates nothing here.
        EnsureRows(batch.RowCapacity);

        Array.Fill(_runCount, 0, 0, places);
        // A particle's pairs are made one after another, so each is a run.
        for (var i = 0; i < batch.Solvers.Count; i++)
        {
            var solver = batch.Solvers[i];
            var pairs = solver.PairArray;
            var laneIndex = solver.LaneIndexArray;
            for (var j = 0; j < solver.PairCount; j++)
            {
                var q = laneIndex[pairs[j].Particle];
                if (_runCount[q]++ == 0) _runStart[q] = j;
            }
        }

        _slotCount = 0;
        for (var row = 0; row < batch.RowCount; row++)
        {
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
            _slotSolidShaped[slot] = false;
            _slotTriggerShaped[slot] = false;
            // Every lane of the slot starts as no pair, a row at a time; FillLane sets what its pair needs.
            var first = slot * width;
            _solids.Store(first, Vector<int>.Zero);
            _triggers.Store(first, Vector<int>.Zero);
            _spheres.Store(first, Vector<int>.Zero);
            _capsules.Store(first, Vector<int>.Zero);
            _turned.Store(first, Vector<int>.Zero);
            _dynamic.Store(first, Vector<int>.Zero);
            _minDistance.Store(first, new Vector<float>(float.MaxValue));
            for (var l = 0; l < width; l++) FillLane(batch, row, slot, l, m);
            FindEntries(batch, row, slot);
        }
    }

    private void FillLane(RopeLaneBatch batch, int row, int slot, int lane, int rank)
    {
        var width = RopeLaneBatch.Width;
        var place = row * width + lane;
        var s = slot * width + lane;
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
        // Planes (and any shape without a finite thickness) keep to the scalar code.
        if (!InLanes(collider))
        {
            _slotScalar[slot] = true;
            _slotSolidScalar[slot] |= !collider.IsTrigger;
            return;
        }

        FillShape(collider, slot, s);
        var i = pair.Particle;
        var radius = solver.RadiusArray[i];
        _radius[s] = radius;
        _minDistance[s] = pair.MinDistance;
        if (collider.IsTrigger)
        {
            _slotTriggers[slot] = true;
            _triggers[s] = -1;
            return;
        }

        _solids[s] = -1;
        _dynamic[s] = solver.InverseMassArray[i] > 0f && !solver.SnaggedArray[i] ? -1 : 0;
        _reach[s] = 0.5f * collider.Thickness + radius;
        _staticFriction[s] = pair.StaticFriction;
        _dynamicFriction[s] = pair.DynamicFriction;
        _stickiness[s] = pair.Stickiness;
        _stickDistance[s] = pair.StickDistance;
        _depenetration[s] = solver.Terms.Depenetration;
        // A new pair has met nothing yet; its normal and point mean nothing until it does, so they are not copied.
        _minDistance[s] = pair.MinDistance;
    }

    /// <summary>True for the colliders whose pairs the lanes project: every shape with a finite thickness but planes.</summary>
    public static bool InLanes(RopeColliderProxy collider) =>
        collider.Shape != RopeColliderShape.Plane && float.IsFinite(collider.Thickness);

    // The faces the slot's solid lanes come in by, from where they are at the step's start, as the solver's
    // FindEntry: the distance on all lanes at once, and the solver's own code for the few lanes already inside.
    private void FindEntries(RopeLaneBatch batch, int row, int slot)
    {
        var width = RopeLaneBatch.Width;
        var s = slot * width;
        var solids = _solids.Load(s);
        if (Vector.EqualsAll(solids, Vector<int>.Zero)) return;
        var x = batch.Positions.Load(row * width);
        var radius = _radius.Load(s);
        var d = Distance(_slotSolidShaped[slot], s, x, solids, out var n) - radius;
        var zero = Vector<float>.Zero;
        var entered = solids & Vector.GreaterThanOrEqual(d, new Vector<float>(-0.5f) * radius);
        var normal = WideVector3.Select(entered, n, new WideVector3(zero, zero, zero));
        var surface = WideVector3.Select(entered, x - n * (d + radius), _entrySurface.Load(s));
        _entryNormal.Store(s, normal);
        _entrySurface.Store(s, surface);
        // The few lanes already inside take the solver's own search; the pairs of the others learn their faces
        // only if a lane needs the solver's own pass (EntryToPair).
        var inside = LaneBits(solids & ~entered);
        while (inside != 0)
        {
            var l = BitOperations.TrailingZeroCount(inside);
            inside &= inside - 1;
            var solver = batch.SolverOfPlace(row * width + l);
            ref var pair = ref solver.PairArray[_pair[s + l]];
            if (pair.RootSide >= 0) solver.FindEntry(ref pair);
            _entryNormal.Set(s + l, pair.EntryNormal);
            _entrySurface.Set(s + l, pair.EntrySurface);
        }

        var entryNormal = _entryNormal.Load(s);
        _entered.Store(s, ~(Vector.Equals(entryNormal.X, zero) & Vector.Equals(entryNormal.Y, zero) & Vector.Equals(entryNormal.Z, zero)) & solids);
    }

    // The collider's shape as the lane distances read it: a box's centre, half size and (turned) axes, a sphere's
    // centre and radius, a capsule's segment and radius.
    private void FillShape(RopeColliderProxy collider, int slot, int s)
    {
        var shaped = collider.Shape is RopeColliderShape.Sphere or RopeColliderShape.Capsule || !collider.AxisAligned;
        if (collider.IsTrigger) _slotTriggerShaped[slot] |= shaped;
        else _slotSolidShaped[slot] |= shaped;
        switch (collider.Shape)
        {
            case RopeColliderShape.Sphere:
                _spheres[s] = -1;
                _centre.Set(s, collider.Position);
                _shapeRadius[s] = collider.Radius;
                break;
            case RopeColliderShape.Capsule:
                _capsules[s] = -1;
                _centre.Set(s, collider.SegmentA);
                _extents.Set(s, collider.SegmentB);
                _shapeRadius[s] = collider.Radius;
                break;
            default:
                _centre.Set(s, collider.Position);
                _extents.Set(s, collider.HalfExtents);
                if (collider.AxisAligned) break;
                _turned[s] = -1;
                _axisX.Set(s, collider.AxisX);
                _axisY.Set(s, collider.AxisY);
                _axisZ.Set(s, collider.AxisZ);
                break;
        }
    }

    /// <summary>One substep's collisions of group <paramref name="g"/>.</summary>
    public void Collide(RopeLaneBatch batch, int g, bool sampleTriggers)
    {
        var width = RopeLaneBatch.Width;
        var first = batch.GroupBase(g);
        var end = first + batch.GroupRows(g);
        for (var row = first; row < end; row++)
        {
            var slots = _rowSlotCount[row];
            for (var m = 0; m < slots; m++)
            {
                var slot = _rowSlotStart[row] + m;
                var solids = _solids.Load(slot * width);
                var path = Vector<int>.Zero;
                if (!Vector.EqualsAll(solids, Vector<int>.Zero)) path = CollideSolids(batch, row * width, slot, solids);
                if (sampleTriggers && _slotTriggers[slot]) SampleTriggers(batch, row * width, slot);
                // Triggers only count on their sampled substeps.
                var scalar = sampleTriggers ? _slotScalar[slot] : _slotSolidScalar[slot];
                if (!scalar && Vector.EqualsAll(path, Vector<int>.Zero)) continue;
                for (var l = 0; l < width; l++)
                {
                    var s = slot * width + l;
                    var j = _pair[s];
                    if (j < 0 || _triggers[s] != 0 || (_solids[s] != 0 && path[l] == 0)) continue;
                    var solver = batch.SolverOfPlace(row * width + l);
                    var store = batch.StoreOf(solver);
                    if (_solids[s] != 0)
                    {
                        ReportToPair(solver, j, s);
                        EntryToPair(solver, j, s);
                    }

                    try
                    {
                        solver.CollidePair(ref store, j, solver.Terms.Depenetration, sampleTriggers);
                    }
                    catch (Exception e)
                    {
                        batch.Fail(e);
                    }

                    if (_solids[s] != 0) ReportFromPair(solver, j, s);
                }
            }
        }
    }

    /// <summary>
    /// Hands the nearest approaches found in lanes back to the pairs, for the solvers' reports: lanes that met
    /// nothing left their pairs as they were, and only a reported approach needs its normal and point.
    /// </summary>
    public void WriteBack(RopeLaneBatch batch)
    {
        var width = RopeLaneBatch.Width;
        var never = new Vector<float>(float.MaxValue);
        for (var row = 0; row < batch.RowCount; row++)
        for (var m = 0; m < _rowSlotCount[row]; m++)
        {
            var first = (_rowSlotStart[row] + m) * width;
            var met = (_solids.Load(first) | _triggers.Load(first)) & Vector.LessThan(_minDistance.Load(first), never);
            var lanes = LaneBits(met);
            while (lanes != 0)
            {
                var l = BitOperations.TrailingZeroCount(lanes);
                lanes &= lanes - 1;
                var s = first + l;
                var solver = batch.SolverOfPlace(row * width + l);
                ref var pair = ref solver.PairArray[_pair[s]];
                var d = _minDistance[s];
                pair.MinDistance = d;
                if (!(d <= solver.ContactOffset)) continue;
                pair.Normal = _normal.Get(s);
                pair.Point = _point.Get(s);
            }
        }
    }

    private void ReportToPair(RopeSolver solver, int j, int s)
    {
        ref var pair = ref solver.PairArray[j];
        pair.MinDistance = _minDistance[s];
        pair.Normal = _normal.Get(s);
        pair.Point = _point.Get(s);
    }

    // The face a lane came in by, for the solver's own pass on it.
    private void EntryToPair(RopeSolver solver, int j, int s)
    {
        ref var pair = ref solver.PairArray[j];
        pair.EntryNormal = _entryNormal.Get(s);
        pair.EntrySurface = _entrySurface.Get(s);
    }

    private void ReportFromPair(RopeSolver solver, int j, int s)
    {
        ref var pair = ref solver.PairArray[j];
        _minDistance[s] = pair.MinDistance;
        _normal.Set(s, pair.Normal);
        _point.Set(s, pair.Point);
    }

    // The lanes set in a mask, lane 0 in bit 0.
    private static uint LaneBits(Vector<int> mask) => Vector<int>.Count switch
    {
        4 => mask.AsVector128().ExtractMostSignificantBits(),
        8 => mask.AsVector256().ExtractMostSignificantBits(),
        16 => (uint)mask.AsVector512().ExtractMostSignificantBits(),
        _ => SlowLaneBits(mask),
    };

    private static uint SlowLaneBits(Vector<int> mask)
    {
        var bits = 0u;
        for (var l = 0; l < Vector<int>.Count; l++)
            if (mask[l] != 0) bits |= 1u << l;
        return bits;
    }

    private void EnsureRows(int rows)
    {
        var capacity = rows * RopeLaneBatch.Width;
        if (_runStart.Length < capacity)
        {
            _runStart = new int[capacity];
            _runCount = new int[capacity];
        }

        if (_rowSlotStart.Length < rows)
        {
            _rowSlotStart = new int[rows];
            _rowSlotCount = new int[rows];
        }
    }

    private void Ensure(int slots)
    {
        var size = slots * RopeLaneBatch.Width;
        if (_pair.Length >= size) return;
        Array.Resize(ref _slotScalar, Math.Max(slots, _slotScalar.Length * 2));
        Array.Resize(ref _slotSolidScalar, _slotScalar.Length);
        Array.Resize(ref _slotTriggers, _slotScalar.Length);
        Array.Resize(ref _slotSolidShaped, _slotScalar.Length);
        Array.Resize(ref _slotTriggerShaped, _slotScalar.Length);
        _pair.Ensure(size);
        _solids.Ensure(size);
        _dynamic.Ensure(size);
        _entered.Ensure(size);
        _triggers.Ensure(size);
        _spheres.Ensure(size);
        _capsules.Ensure(size);
        _turned.Ensure(size);
        _centre.Ensure(size);
        _extents.Ensure(size);
        _axisX.Ensure(size);
        _axisY.Ensure(size);
        _axisZ.Ensure(size);
        _shapeRadius.Ensure(size);
        _entryNormal.Ensure(size);
        _entrySurface.Ensure(size);
        _radius.Ensure(size);
        _reach.Ensure(size);
        _staticFriction.Ensure(size);
        _dynamicFriction.Ensure(size);
        _stickiness.Ensure(size);
        _stickDistance.Ensure(size);
        _depenetration.Ensure(size);
        _minDistance.Ensure(size);
        _normal.Ensure(size);
        _point.Ensure(size);
    }
}
