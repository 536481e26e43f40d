using System.Numerics;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// The collision pairs of a lane batch, laid out by row: the m-th pair of particle k of every lane of a group
/// forms one slot, so a slot whose lanes meet solid boxes (turned or not), spheres or capsules is projected for
/// all lanes at once, in the same float operations as the scalar pass. Triggers of those shapes only report,
/// and are sampled in lanes too. Planes, and lanes whose particle moves far enough to need the path search, go
/// through the solver's own scalar code. A particle meets its pairs in the scalar order, slot after slot.
/// <para>The phases live in their own files: where a slot's values are kept (Layout), the substeps' pass and
/// the hand-back to the pairs (Collide), the shapes' distances and the projection (Shapes).</para>
/// </summary>
internal sealed partial class RopeLaneContacts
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

    // Slots with any solid (or trigger) lane on a sphere, a capsule or a turned box: the others take the unturned
    // box alone. Kept apart, so a floor slot with a pick-up's trigger in one lane still takes the box alone.
    private bool[] _slotSolidShaped = Array.Empty<bool>();
    private bool[] _slotTriggerShaped = Array.Empty<bool>();

    // The solvers of the lanes of one group, looked up once per group rather than per pair.
    private readonly RopeSolver?[] _laneSolvers = new RopeSolver?[RopeLaneBatch.Width];
    private int _laneSolversGroup = -1;

    // Per lane of that group: the solver's contact offset (zero at the least), the nearest a report reaches.
    private Vector<float> _laneOffsets;

    // Pair runs per lane place (row, lane) of the batch.
    private int[] _runStart = Array.Empty<int>(), _runCount = Array.Empty<int>();

    /// <summary>Lets go of every slot and run; the next build sizes them again.</summary>
    public void Release()
    {
        _slotCount = 0;
        _rowSlotStart = _rowSlotCount = _runStart = _runCount = Array.Empty<int>();
        _slotScalar = _slotSolidScalar = _slotTriggers = _slotSolidShaped = _slotTriggerShaped = Array.Empty<bool>();
        _data = Array.Empty<float>();
        Array.Clear(_laneSolvers);
        _laneSolversGroup = -1;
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
        for (var slot = 0; slot < _slotCount; slot++)
        {
            _slotScalar[slot] = false;
            _slotSolidScalar[slot] = false;
            _slotTriggers[slot] = false;
            _slotSolidShaped[slot] = false;
            _slotTriggerShaped[slot] = false;
            // Every lane of the slot starts as no pair, a row at a time; FillLane sets what its pair needs.
            ref var b = ref SlotBase(slot);
            StoreMask(ref b, PairField, new Vector<int>(-1));
            StoreMask(ref b, SolidsField, Vector<int>.Zero);
            StoreMask(ref b, TriggersField, Vector<int>.Zero);
            StoreMask(ref b, SpheresField, Vector<int>.Zero);
            StoreMask(ref b, CapsulesField, Vector<int>.Zero);
            StoreMask(ref b, TurnedField, Vector<int>.Zero);
            StoreMask(ref b, DynamicField, Vector<int>.Zero);
            Store(ref b, MinDistanceField, new Vector<float>(float.MaxValue));
        }

        // The m-th pair of a particle's run goes to the m-th slot of its row, in the particle's lane.
        for (var i = 0; i < batch.Solvers.Count; i++)
        {
            var solver = batch.Solvers[i];
            var pairs = solver.PairArray;
            var laneIndex = solver.LaneIndexArray;
            for (var j = 0; j < solver.PairCount; j++)
            {
                var q = laneIndex[pairs[j].Particle];
                var row = q / width;
                var slot = _rowSlotStart[row] + j - _runStart[q];
                FillLane(solver, ref SlotBase(slot), slot, q - row * width, j);
            }
        }

        _laneSolversGroup = -1;
        for (var row = 0; row < batch.RowCount; row++)
        for (var m = 0; m < _rowSlotCount[row]; m++)
        {
            var slot = _rowSlotStart[row] + m;
            FindEntries(batch, row, ref SlotBase(slot), slot);
        }

        _laneSolversGroup = -1;
    }

    // The lane solvers for the group of a row; every lane with a pair has one.
    private void LoadLaneSolvers(RopeLaneBatch batch, int row)
    {
        var g = batch.RowGroup(row);
        if (g == _laneSolversGroup) return;
        _laneSolversGroup = g;
        Span<float> offsets = stackalloc float[RopeLaneBatch.Width];
        for (var l = 0; l < _laneSolvers.Length; l++)
        {
            var solver = batch.SolverOfLane(g, l);
            _laneSolvers[l] = solver;
            offsets[l] = solver is null ? 0f : MathF.Max(solver.ContactOffset, 0f);
        }

        _laneOffsets = new Vector<float>(offsets);
    }

    private void FillLane(RopeSolver solver, ref float b, int slot, int lane, int j)
    {
        IntAt(ref b, PairField, lane) = j;
        ref var pair = ref solver.PairArray[j];
        var collider = pair.Proxy;
        // Planes (and any shape without a finite thickness) keep to the scalar code.
        if (!InLanes(collider))
        {
            _slotScalar[slot] = true;
            _slotSolidScalar[slot] |= !collider.IsTrigger;
            return;
        }

        FillShape(collider, ref b, slot, lane);
        var i = pair.Particle;
        var radius = solver.RadiusArray[i];
        At(ref b, RadiusField, lane) = radius;
        // A new pair has met nothing yet; its normal and point mean nothing until it does, so they are not copied.
        At(ref b, MinDistanceField, lane) = pair.MinDistance;
        if (collider.IsTrigger)
        {
            _slotTriggers[slot] = true;
            IntAt(ref b, TriggersField, lane) = -1;
            return;
        }

        IntAt(ref b, SolidsField, lane) = -1;
        IntAt(ref b, DynamicField, lane) = solver.InverseMassArray[i] > 0f && !solver.SnaggedArray[i] ? -1 : 0;
        At(ref b, ReachField, lane) = 0.5f * collider.Thickness + radius;
        At(ref b, StaticFrictionField, lane) = pair.StaticFriction;
        At(ref b, DynamicFrictionField, lane) = pair.DynamicFriction;
        At(ref b, StickinessField, lane) = pair.Stickiness;
        At(ref b, StickDistanceField, lane) = pair.StickDistance;
        At(ref b, DepenetrationField, lane) = solver.Terms.Depenetration;
    }

    /// <summary>True for the colliders whose pairs the lanes project: every shape with a finite thickness but planes.</summary>
    public static bool InLanes(RopeColliderProxy collider) =>
        collider.Shape != RopeColliderShape.Plane && float.IsFinite(collider.Thickness);

    // The faces the slot's solid lanes come in by, from where they are at the step's start, as the solver's
    // FindEntry: the distance on all lanes at once, and the solver's own code for the few lanes already inside.
    private void FindEntries(RopeLaneBatch batch, int row, ref float b, int slot)
    {
        var width = RopeLaneBatch.Width;
        var solids = LoadMask(ref b, SolidsField);
        if (Vector.EqualsAll(solids, Vector<int>.Zero)) return;
        var x = batch.Positions.Load(row * width);
        var radius = Load(ref b, RadiusField);
        var d = Distance(ref b, _slotSolidShaped[slot], x, solids, out var n) - radius;
        var zero = Vector<float>.Zero;
        var entered = solids & Vector.GreaterThanOrEqual(d, new Vector<float>(-0.5f) * radius);
        var normal = WideVector3.Select(entered, n, new WideVector3(zero, zero, zero));
        Store3(ref b, EntryNormalField, normal);
        Store3(ref b, EntrySurfaceField, WideVector3.Select(entered, x - n * (d + radius), Load3(ref b, EntrySurfaceField)));
        // The few lanes already inside take the solver's own search; the pairs of the others learn their faces
        // only if a lane needs the solver's own pass (EntryToPair).
        var inside = LaneBits(solids & ~entered);
        while (inside != 0)
        {
            var l = BitOperations.TrailingZeroCount(inside);
            inside &= inside - 1;
            LoadLaneSolvers(batch, row);
            var solver = _laneSolvers[l]!;
            ref var pair = ref solver.PairArray[IntAt(ref b, PairField, l)];
            if (pair.RootSide >= 0) solver.FindEntry(ref pair);
            Set3(ref b, EntryNormalField, l, pair.EntryNormal);
            Set3(ref b, EntrySurfaceField, l, pair.EntrySurface);
        }

        // A signed distance changes no faster than the point moves: a lane that stays within its clearance of
        // here has nothing to do this step (see CollideSolids). Nearer than the quiet distance a lane may be pushed,
        // stuck or reported; its margin is far above the rounding of the distances at these coordinates.
        LoadLaneSolvers(batch, row);
        var scale = Magnitude(x) + Magnitude(Load3(ref b, CentreField)) + Magnitude(Load3(ref b, ExtentsField));
        var quiet = Vector.Max(Load(ref b, StickDistanceField), _laneOffsets) + new Vector<float>(1e-3f) + new Vector<float>(1e-5f) * scale;
        Store3(ref b, AnchorField, x);
        Store(ref b, ClearField, Vector.ConditionalSelect(solids & Vector.GreaterThan(d, quiet), d - quiet, new Vector<float>(-1f)));

        var entryNormal = Load3(ref b, EntryNormalField);
        StoreMask(ref b, EnteredField,
            ~(Vector.Equals(entryNormal.X, zero) & Vector.Equals(entryNormal.Y, zero) & Vector.Equals(entryNormal.Z, zero)) & solids);
    }

    private static Vector<float> Magnitude(WideVector3 a) => Vector.Abs(a.X) + Vector.Abs(a.Y) + Vector.Abs(a.Z);

    // The collider's shape as the lane distances read it: a box's centre, half size and (turned) axes, a sphere's
    // centre and radius (its extents the radius every way, for the size of its coordinates), a capsule's segment
    // and radius.
    private void FillShape(RopeColliderProxy collider, ref float b, int slot, int lane)
    {
        var shaped = collider.Shape is RopeColliderShape.Sphere or RopeColliderShape.Capsule || !collider.AxisAligned;
        if (collider.IsTrigger) _slotTriggerShaped[slot] |= shaped;
        else _slotSolidShaped[slot] |= shaped;
        switch (collider.Shape)
        {
            case RopeColliderShape.Sphere:
                IntAt(ref b, SpheresField, lane) = -1;
                Set3(ref b, CentreField, lane, collider.Position);
                Set3(ref b, ExtentsField, lane, new Vector3(collider.Radius));
                At(ref b, ShapeRadiusField, lane) = collider.Radius;
                break;
            case RopeColliderShape.Capsule:
                IntAt(ref b, CapsulesField, lane) = -1;
                Set3(ref b, CentreField, lane, collider.SegmentA);
                Set3(ref b, ExtentsField, lane, collider.SegmentB);
                At(ref b, ShapeRadiusField, lane) = collider.Radius;
                break;
            default:
                Set3(ref b, CentreField, lane, collider.Position);
                Set3(ref b, ExtentsField, lane, collider.HalfExtents);
                if (collider.AxisAligned) break;
                IntAt(ref b, TurnedField, lane) = -1;
                Set3(ref b, AxisXField, lane, collider.AxisX);
                Set3(ref b, AxisYField, lane, collider.AxisY);
                Set3(ref b, AxisZField, lane, collider.AxisZ);
                break;
        }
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
        if (_slotScalar.Length >= slots) return;
        var capacity = Math.Max(slots, _slotScalar.Length * 2);
        Array.Resize(ref _slotScalar, capacity);
        Array.Resize(ref _slotSolidScalar, capacity);
        Array.Resize(ref _slotTriggers, capacity);
        Array.Resize(ref _slotSolidShaped, capacity);
        Array.Resize(ref _slotTriggerShaped, capacity);
        Array.Resize(ref _data, capacity * SlotLength);
    }
}
