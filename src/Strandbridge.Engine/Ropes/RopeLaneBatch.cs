using System.Numerics;
using System.Runtime.CompilerServices;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// Steps the ropes of several solvers together, one rope per SIMD lane (<see cref="Vector{T}"/> of float):
/// ropes are dealt into groups of <see cref="Width"/>, a group's particle k of every rope forms one row, and
/// each row is a vector per component. The sweeps run root to tip over the rows, every lane doing what the
/// scalar solver does for its rope, in the same float operations and order, so the results are the same.
/// Lanes past a rope's tip, and lanes with no rope, are masked out.
/// <para>Each solver still does its own step set-up and wrap-up (masses, attachment binding, broad phase,
/// repairs, the report). Within the substeps, attachments run the solver's own code on the lanes, and
/// collisions run in lanes for unturned solid boxes and for sphere and unturned box triggers, and through the
/// solver's own code for the rest (<see cref="RopeLaneContacts"/>). Solvers whose substeps differ from the first
/// one's, and every solver where the hardware has no SIMD, step rope by rope.</para>
/// <para>The phases live in their own files: dealing ropes in and out (Gather), prediction and velocities
/// (Predict), the constraint sweeps (Sweeps).</para>
/// <para>A batch is used by one thread at a time; solvers of one batch share nothing writable.</para>
/// </summary>
internal sealed partial class RopeLaneBatch
{
    private readonly List<RopeSolver> _solvers = new();
    private readonly List<RopeSolver> _scalar = new();
    private readonly RopeLaneContacts _contacts = new();
    private readonly RopeColliderQueryCache _queries = new();
    private Exception? _failure;

    // Which rope is in which lane, and where each group's rows begin.
    private Rope?[] _laneRope = Array.Empty<Rope?>();
    private int[] _laneSolver = Array.Empty<int>();
    private int[] _groupBase = Array.Empty<int>();
    private int[] _groupRows = Array.Empty<int>();
    private int[] _rowGroup = Array.Empty<int>();
    private int _groupCount;
    private int _rowCount;
    private int _rowCapacity;
    private int _reservedGroups;
    private int _reservedRows;

    // Per (row, lane): the particles. Masks are -1 (set) or 0.
    private LaneBuffer3 _x, _p, _v;
    private LaneBuffer<float> _w, _alpha;
    private LaneBuffer<int> _active, _bends, _touching;

    // Per lane: the rope's and its solver's settings, and the speed counters.
    private LaneBuffer<float> _rootRest, _element, _damping, _maxSpeed, _airDrag, _rootRelative, _carryStep;
    private LaneBuffer3 _dv, _air;
    private LaneBuffer<int> _tethered, _drags, _relative, _carries;
    private LaneBuffer<float> _hits, _fastest;
    private bool _anyDrag, _anyRelative, _anyCarry;

    /// <summary>Ropes per group: the float lanes of one vector.</summary>
    public static int Width => Vector<float>.Count;

    /// <summary>True where lanes pay: the hardware has SIMD.</summary>
    public static bool LanesAvailable => Vector.IsHardwareAccelerated && Vector<float>.Count >= 4;

    /// <summary>Off: step every solver rope by rope (the reference the lanes are checked against).</summary>
    public bool UseLanes { get; set; } = LanesAvailable;

    /// <summary>Rope broad phases answered from a neighbour's collider query since the batch was made.</summary>
    internal int SharedQueryAnswers => _queries.SharedAnswers;

    /// <summary>Ropes the last step moved in lanes (0 when every solver stepped rope by rope).</summary>
    public int LastLaneRopeCount { get; private set; }

    /// <summary>
    /// Simulates <paramref name="count"/> solvers of <paramref name="solvers"/> from <paramref name="start"/> by
    /// <paramref name="dt"/>, as <see cref="RopeSolver.Simulate"/> would each. A solver that throws while it
    /// sets up its step is left out of it, one that throws later misses only what it threw in, and the others go
    /// on; the first exception is returned.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Exception? Step(List<RopeSolver> solvers, int start, int count, float dt)
    {
        _failure = null;
        LastLaneRopeCount = 0;
        _queries.Clear();
        _solvers.Clear();
        _scalar.Clear();
        for (var i = start; i < start + count; i++)
        {
            var solver = solvers[i];
            try
            {
                if (!UseLanes) solver.Simulate(dt);
                else if (!solver.BeginStep(dt, laneEntries: true, _queries)) continue;
                else if (_solvers.Count == 0 || SameSubsteps(_solvers[0].Terms, solver.Terms)) _solvers.Add(solver);
                else
                {
                    solver.FindDeferredEntries();
                    _scalar.Add(solver);
                }
            }
            catch (Exception e)
            {
                _failure ??= e;
            }
        }

        // The broad phases are done: the shared query answer points into a solver's buffer, let go of it.
        _queries.Clear();
        for (var i = 0; i < _scalar.Count; i++)
        {
            try
            {
                _scalar[i].RunSubsteps();
                _scalar[i].EndStep();
            }
            catch (Exception e)
            {
                _failure ??= e;
            }
        }

        if (_solvers.Count > 0)
        {
            try
            {
                StepLanes();
            }
            catch (Exception e)
            {
                _failure ??= e;
            }
        }

        _solvers.Clear();
        _scalar.Clear();
        return _failure;
    }

    private void StepLanes()
    {
        Gather();
        _contacts.Build(this);
        var terms = _solvers[0].Terms;
        var substeps = terms.Substeps;
        var h = terms.H;
        for (var s = 1; s <= substeps; s++)
        {
            Predict(h, s > 1);
            var tau = s / (float)substeps;
            var sampleTriggers = RopeSolver.SamplesTriggers(s, substeps);
            for (var i = 0; i < _solvers.Count; i++)
            {
                var store = StoreOf(_solvers[i]);
                try
                {
                    _solvers[i].ApplyAttachments(ref store, h, tau, _solvers[i].Terms.MaxSpeed * h);
                }
                catch (Exception e)
                {
                    _failure ??= e;
                }
            }

            for (var g = 0; g < _groupCount; g += 2)
            {
                var other = g + 1 < _groupCount ? g + 1 : -1;
                SolveDistancesAndBending(g, other);
                SolveTethers(g);
                _contacts.Collide(this, g, sampleTriggers);
                if (other < 0) continue;
                SolveTethers(other);
                _contacts.Collide(this, other, sampleTriggers);
            }
        }

        _contacts.WriteBack(this);
        DeriveVelocities(1f / h);
        Scatter();
        for (var i = 0; i < _solvers.Count; i++)
        {
            try
            {
                _solvers[i].EndStep(velocitiesDerived: true);
            }
            catch (Exception e)
            {
                _failure ??= e;
            }
        }
    }

    /// <summary>
    /// Sizes the lanes at once for <paramref name="ropes"/> ropes of up to <paramref name="longest"/> particles and
    /// one group of ropes more (a cut piece), so a chunk of a world's solvers that later takes more of its ropes, or
    /// a piece cut off during play, finds its lanes ready instead of growing them mid-race.
    /// </summary>
    public void Reserve(int ropes, int longest)
    {
        var groups = (ropes + Width - 1) / Width + 1;
        if (groups <= _reservedGroups && longest <= _reservedRows) return;
        // A solver steps at least one rope, so these lists never hold more solvers than there are lanes.
        if (_solvers.Capacity < groups * Width) _solvers.Capacity = groups * Width;
        if (_scalar.Capacity < groups * Width) _scalar.Capacity = groups * Width;
        _reservedGroups = Math.Max(_reservedGroups, groups);
        _reservedRows = Math.Max(_reservedRows, longest);
        var rows = _reservedGroups * _reservedRows;
        EnsureLanes(_reservedGroups * Width);
        EnsureRows(rows * Width);
        if (_rowGroup.Length < rows) _rowGroup = new int[rows];
        _contacts.Reserve(rows);
    }

    /// <summary>
    /// Compared exactly, since one loop count and one h drive all lanes. Gravity, damping, speed
    /// limit and the other terms are stored per lane and may differ.
    /// </summary>
    private static bool SameSubsteps(RopeStepTerms a, RopeStepTerms b) => a.Substeps == b.Substeps && a.H == b.H;

    internal RopeLaneStore StoreOf(RopeSolver solver) => new(solver.LaneIndexArray, _x, _p);

    /// <summary>Keeps the first exception of this step; the step goes on.</summary>
    internal void Fail(Exception e) => _failure ??= e;

    /// <summary>Positions per (row, lane).</summary>
    internal ref LaneBuffer3 Positions => ref _x;

    /// <summary>Positions at the start of the substep per (row, lane).</summary>
    internal ref LaneBuffer3 Previous => ref _p;

    /// <summary>Rows in use this step, group after group.</summary>
    internal int RowCount => _rowCount;

    /// <summary>Rows the lanes are sized for: every rope of this step at its longest.</summary>
    internal int RowCapacity => _rowCapacity;

    internal List<RopeSolver> Solvers => _solvers;

    internal int GroupBase(int g) => _groupBase[g];

    internal int GroupRows(int g) => _groupRows[g];

    /// <summary>The group a row belongs to.</summary>
    internal int RowGroup(int row) => _rowGroup[row];

    /// <summary>The solver of lane <paramref name="lane"/> of group <paramref name="g"/>, or null where the lane has no rope.</summary>
    internal RopeSolver? SolverOfLane(int g, int lane)
    {
        var index = g * Width + lane;
        return _laneRope[index] is null ? null : _solvers[_laneSolver[index]];
    }

    /// <summary>The solver of the rope at a place (row times <see cref="Width"/> plus lane).</summary>
    internal RopeSolver SolverOfPlace(int place)
    {
        var width = Width;
        // Goes from row to group to lane: with width 8, place 189 is row 23, lane 5, and if row 23
        // is in group 2 the owner is _laneSolver[21]. Ask only for lanes that hold a rope, since
        // Gather sets no solver for the others.
        return _solvers[_laneSolver[_rowGroup[place / width] * width + place % width]];
    }
}
