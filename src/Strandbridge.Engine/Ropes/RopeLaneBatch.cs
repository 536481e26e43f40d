/*
 * Moves rope particles forward by predicting positions and then correcting them, with velocity
 * recovered from how far each particle ended up moving. Step begins each solver's step and sorts
 * the solvers into those that share lanes and those that run alone; StepLanes then drives the
 * shared ones. Gather copies their state into flat arrays, each substep runs Predict, attachments,
 * distances, bending, tethers and collisions over them, and DeriveVelocities and Scatter bring the
 * result back. The arrays hold meaningful data only between Gather and Scatter and are kept
 * between steps just for their capacity. Row r, lane l sits at r * Width + l in each per-row
 * array.
 */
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
/// solver's own code for the rest (<see cref="RopeLaneContacts"/>). Solvers whose substeps differ from the first one's, and every solver where
/// the hardware has no SIMD, step rope by rope.</para>
/// <para>A batch is used by one thread at a time; solvers of one batch share nothing writable.</para>
/// </summary>
internal sealed class RopeLaneBatch
{
    /// <summary>
    /// Shared by all padding rows, so a segment between two of them has zero length. The sweeps
    /// then divide by zero in those lanes, and only the masks keep the resulting NaN out of the
    /// stored positions.
    /// </summary>
    private const float PaddingPosition = 1e5f;

    /// <summary>
    /// Solvers stepped in lanes this step. The first one's substep count and length apply to all of
    /// them, and _laneSolver holds indices into this list, so its order must not change between
    /// Gather and Scatter.
    /// </summary>
    private readonly List<RopeSolver> _solvers = new();
    /// <summary>
    /// Solvers that began their step but whose substep count or length differs from the first lane
    /// solver's.
    /// </summary>
    private readonly List<RopeSolver> _scalar = new();
    /// <summary>
    /// The rope in each lane, at group * Width + lane, or null for a lane with no rope. Sorted
    /// together with _laneSolver, so the two must be moved as a pair.
    /// </summary>
    private Rope?[] _laneRope = Array.Empty<Rope?>();
    private int[] _laneSolver = Array.Empty<int>();
    /// <summary>
    /// First row of each group. Groups lie one after another: with 12, 9 and 4 rows the bases are
    /// 0, 12 and 21.
    /// </summary>
    private int[] _groupBase = Array.Empty<int>();
    private int[] _groupRows = Array.Empty<int>();
    /// <summary>
    /// The group each row belongs to, the way back from a row to its lanes.
    /// </summary>
    private int[] _rowGroup = Array.Empty<int>();
    private readonly RopeLaneContacts _contacts = new();
    private int _groupCount;
    private int _rowCount;
    private int _rowCapacity;

    // Per (row, lane).
    private float[] _x = Array.Empty<float>(), _y = Array.Empty<float>(), _z = Array.Empty<float>();
    /// <summary>
    /// Positions at the start of the substep. Position minus this, over the substep length, is the
    /// velocity, so a change to either array changes the velocity.
    /// </summary>
    private float[] _px = Array.Empty<float>(), _py = Array.Empty<float>(), _pz = Array.Empty<float>();
    private float[] _vx = Array.Empty<float>(), _vy = Array.Empty<float>(), _vz = Array.Empty<float>();
    /// <summary>
    /// Inverse mass, where zero means the particle cannot be moved by a constraint, and the bending
    /// softness already divided by the substep length squared.
    /// </summary>
    private float[] _w = Array.Empty<float>(), _alpha = Array.Empty<float>();
    /// <summary>
    /// Masks for Vector.ConditionalSelect, which picks bit by bit: -1 (all bits set) for true and 0
    /// for false. No other value may be stored here.
    /// </summary>
    private int[] _active = Array.Empty<int>(), _bends = Array.Empty<int>(), _touching = Array.Empty<int>();

    // Per lane.
    private float[] _rootRest = Array.Empty<float>(), _element = Array.Empty<float>();
    /// <summary>
    /// Velocity that gravity adds in one substep.
    /// </summary>
    private float[] _dvx = Array.Empty<float>(), _dvy = Array.Empty<float>(), _dvz = Array.Empty<float>();
    private float[] _damping = Array.Empty<float>(), _maxSpeed = Array.Empty<float>();
    private float[] _airDrag = Array.Empty<float>(), _airX = Array.Empty<float>(), _airY = Array.Empty<float>(), _airZ = Array.Empty<float>();
    private float[] _rootRelative = Array.Empty<float>(), _carryStep = Array.Empty<float>();
    /// <summary>
    /// Per-lane masks, -1 or 0 as above, that let ropes with different settings share one vector.
    /// </summary>
    private int[] _tethered = Array.Empty<int>(), _drags = Array.Empty<int>(), _relative = Array.Empty<int>(), _carries = Array.Empty<int>();
    /// <summary>
    /// Count of capped speeds, kept as float so that it adds up in the same vectors, and the
    /// greatest speed seen, kept squared to spare a square root.
    /// </summary>
    private float[] _hits = Array.Empty<float>(), _fastest = Array.Empty<float>();
    /// <summary>
    /// True if at least one lane uses the feature, so Predict can skip the whole block otherwise.
    /// The lane masks still decide which ropes it touches.
    /// </summary>
    private bool _anyDrag, _anyRelative, _anyCarry;
    /// <summary>
    /// First exception of the current step; later ones are dropped by the ??= assignments.
    /// </summary>
    private Exception? _failure;

    /// <summary>Ropes per group: the float lanes of one vector.</summary>
    public static int Width => Vector<float>.Count;

    /// <summary>True where lanes pay: the hardware has SIMD.</summary>
    public static bool LanesAvailable => Vector.IsHardwareAccelerated && Vector<float>.Count >= 4;

    /// <summary>Off: step every solver rope by rope (the reference the lanes are checked against).</summary>
    public bool UseLanes { get; set; } = LanesAvailable;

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
        _solvers.Clear();
        _scalar.Clear();
        for (var i = start; i < start + count; i++)
        {
            var solver = solvers[i];
            try
            {
                // Without lanes the whole step happens here and both lists stay empty, so the
                // loops below do nothing. With lanes, a solver whose BeginStep returns false has
                // no further part in this step.
                if (!UseLanes) solver.Simulate(dt);
                else if (!solver.BeginStep(dt)) continue;
                else if (_solvers.Count == 0 || SameSubsteps(_solvers[0].Terms, solver.Terms)) _solvers.Add(solver);
                else _scalar.Add(solver);
            }
            catch (Exception e)
            {
                _failure ??= e;
            }
        }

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

        // StepLanes reads the first solver's terms, so it must not run on an empty list.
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
        // Drops the references, so that the batch does not keep solvers alive between steps.
        _solvers.Clear();
        _scalar.Clear();
        return _failure;
    }

    /// <summary>
    /// Runs one whole step for the solvers in _solvers, which must have begun their step and agree
    /// on substep count and length. Each stage loops over all groups or solvers before the next
    /// begins, except for the constraints, which finish one pair of groups at a time.
    /// </summary>
    private void StepLanes()
    {
        Gather();
        _contacts.Build(this);
        var terms = _solvers[0].Terms;
        var substeps = terms.Substeps;
        var h = terms.H;
        for (var s = 1; s <= substeps; s++)
        {
            // The first substep starts from the velocities the solvers came with. Later ones
            // derive them from the last substep's positions, which by then include all
            // corrections.
            Predict(h, s > 1);
            // Share of the step done at the end of this substep: with 4 substeps 0.25, 0.5, 0.75
            // and exactly 1.
            var tau = s / (float)substeps;
            var sampleTriggers = RopeSolver.SamplesTriggers(s, substeps);
            for (var i = 0; i < _solvers.Count; i++)
            {
                var store = StoreOf(_solvers[i]);
                // Caught solver by solver, so that one failing attachment does not stop the other
                // solvers' attachments or the constraints that follow.
                try
                {
                    _solvers[i].ApplyAttachments(ref store, h, tau, _solvers[i].Terms.MaxSpeed * h);
                }
                catch (Exception e)
                {
                    _failure ??= e;
                }
            }

            // Groups go in pairs only for the distance and bending sweeps. With 5 groups the last
            // round has g = 4 and no partner, marked by -1. Within a group the order is always
            // distances, bending, tethers, collisions, so collisions see the positions the other
            // constraints left and nothing in the substep moves them afterwards.
            for (var g = 0; g < _groupCount; g += 2)
            {
                var other = g + 1 < _groupCount ? g + 1 : -1;
                SolveDistances(g, other);
                SolveBending(g, other);
                SolveTethers(g);
                _contacts.Collide(this, g, sampleTriggers);
                if (other < 0) continue;
                SolveTethers(other);
                _contacts.Collide(this, other, sampleTriggers);
            }
        }

        _contacts.WriteBack(this);
        // Must come before Scatter, which copies these velocities out, and after the last substep,
        // whose start positions are still in the previous-position arrays.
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
    /// Lets go of the lanes (a scene unloaded): they were sized for the largest load seen, and the next step
    /// sizes them again for its own.
    /// </summary>
    public void Release()
    {
        // Each array goes back to empty, including the two whose lengths EnsureLanes and
        // EnsureRows test on behalf of all the others. Emptying only some would leave those tests
        // wrong. Must not be called while a step runs.
        _laneRope = Array.Empty<Rope?>();
        _laneSolver = Array.Empty<int>();
        _groupBase = Array.Empty<int>();
        _groupRows = Array.Empty<int>();
        _rowGroup = Array.Empty<int>();
        _x = _y = _z = _px = _py = _pz = _vx = _vy = _vz = _w = _alpha = Array.Empty<float>();
        _active = _bends = _touching = Array.Empty<int>();
        _rootRest = _element = _dvx = _dvy = _dvz = _damping = _maxSpeed = Array.Empty<float>();
        _airDrag = _airX = _airY = _airZ = _rootRelative = _carryStep = _hits = _fastest = Array.Empty<float>();
        _tethered = _drags = _relative = _carries = Array.Empty<int>();
        _contacts.Release();
    }

    /// <summary>
    /// Compared exactly, since one loop count and one h drive all lanes. Gravity, damping, speed
    /// limit and the other terms are stored per lane and may differ.
    /// </summary>
    private static bool SameSubsteps(RopeStepTerms a, RopeStepTerms b) => a.Substeps == b.Substeps && a.H == b.H;

    /// <summary>
    /// Gives a solver's own code a view of the lanes: its lane index array, filled by GatherRope,
    /// turns a particle's solver index into its place in these arrays.
    /// </summary>
    internal RopeLaneStore StoreOf(RopeSolver solver) => new(solver.LaneIndexArray, _x, _y, _z, _px, _py, _pz);

    // Deals the ropes into lanes and copies their particles and settings in.
    private void Gather()
    {
        var width = Width;
        var ropes = 0;
        for (var i = 0; i < _solvers.Count; i++) ropes += _solvers[i].Ropes.Count;
        // Rounds up: 10 ropes at width 8 make (10 + 7) / 8 = 2 groups, the second with 6 lanes
        // left empty.
        _groupCount = (ropes + width - 1) / width;
        EnsureLanes(_groupCount * width);
        var lane = 0;
        for (var i = 0; i < _solvers.Count; i++)
        {
            var list = _solvers[i].Ropes;
            for (var r = 0; r < list.Count; r++)
            {
                _laneRope[lane] = list[r];
                _laneSolver[lane++] = i;
            }
        }

        // Longest first: a group costs as much as its longest rope, so ropes of like length share one. The sort is
        // stable, so the same ropes always land in the same lanes.
        for (var i = 1; i < ropes; i++)
        {
            var rope = _laneRope[i]!;
            var solver = _laneSolver[i];
            var j = i - 1;
            // The strict comparison is what makes the sort stable: a rope never passes one of
            // equal length.
            while (j >= 0 && _laneRope[j]!.ParticleCount < rope.ParticleCount)
            {
                _laneRope[j + 1] = _laneRope[j];
                _laneSolver[j + 1] = _laneSolver[j];
                j--;
            }

            _laneRope[j + 1] = rope;
            _laneSolver[j + 1] = solver;
        }

        // Here lane still equals the number of ropes, so this clears the unused lanes at the end
        // of the last group.
        for (; lane < _groupCount * width; lane++) _laneRope[lane] = null;

        _rowCount = 0;
        for (var g = 0; g < _groupCount; g++)
        {
            var rows = 0;
            for (var l = 0; l < width; l++)
                if (_laneRope[g * width + l] is { } rope) rows = Math.Max(rows, rope.ParticleCount);
            // A group gets as many rows as its longest rope has particles; shorter ropes are
            // padded to that. Only rows in use are laid out, so the bases change as ropes change
            // length, even though the arrays do not.
            _groupBase[g] = _rowCount;
            _groupRows[g] = rows;
            _rowCount += rows;
        }

        // Sized for every rope at its longest, so hair growing during a race never regrows the lanes.
        var longest = 0;
        for (var i = 0; i < ropes; i++) longest = Math.Max(longest, _laneRope[i]!.Capacity);
        _rowCapacity = _groupCount * longest;
        EnsureRows(_rowCapacity * width);
        // Replaced without copying, because the loop below fills in all rows in use.
        if (_rowGroup.Length < _rowCapacity) _rowGroup = new int[_rowCapacity];
        for (var g = 0; g < _groupCount; g++)
            for (var k = 0; k < _groupRows[g]; k++) _rowGroup[_groupBase[g] + k] = g;
        _anyDrag = _anyRelative = _anyCarry = false;
        for (var g = 0; g < _groupCount; g++)
        for (var l = 0; l < width; l++)
        {
            var index = g * width + l;
            var rope = _laneRope[index];
            if (rope is null) GatherPadding(g, l);
            else GatherRope(g, l, rope, _solvers[_laneSolver[index]]);
            _hits[index] = 0f;
            _fastest[index] = 0f;
        }
    }

    /// <summary>
    /// Fills one lane: first the rope's settings, then a row per particle from root to tip, then
    /// padding down to the group's last row.
    /// </summary>
    private void GatherRope(int g, int l, Rope rope, RopeSolver solver)
    {
        var width = Width;
        var lane = g * width + l;
        var terms = solver.Terms;
        var h = terms.H;
        _rootRest[lane] = rope.RootRest;
        _element[lane] = rope.ElementLength;
        var dv = terms.Gravity * h;
        _dvx[lane] = dv.X;
        _dvy[lane] = dv.Y;
        _dvz[lane] = dv.Z;
        _damping[lane] = terms.Damping;
        _maxSpeed[lane] = terms.MaxSpeed;
        _airDrag[lane] = terms.AirDrag;
        _airX[lane] = terms.AirVelocity.X;
        _airY[lane] = terms.AirVelocity.Y;
        _airZ[lane] = terms.AirVelocity.Z;
        _rootRelative[lane] = terms.RootRelative;
        _carryStep[lane] = terms.Carry * h;
        // A setting that would change nothing is masked off, so the lane keeps its exact float
        // values instead of passing through arithmetic that could round them.
        _drags[lane] = terms.AirDrag > 0f ? -1 : 0;
        _relative[lane] = terms.RootRelative < 1f ? -1 : 0;
        _carries[lane] = terms.Carry > 0f ? -1 : 0;
        _anyDrag |= terms.AirDrag > 0f;
        _anyRelative |= terms.RootRelative < 1f;
        _anyCarry |= terms.Carry > 0f;

        var x = solver.PositionArray;
        var p = solver.PreviousPositionArray;
        var v = solver.VelocityArray;
        var w = solver.InverseMassArray;
        var touching = solver.TouchingArray;
        var laneIndex = solver.LaneIndexArray;
        var order = rope.Order;
        var n = order.Length;
        // Tethers measure from the root and do not move it, so they apply only where the root
        // particle itself is immovable.
        _tethered[lane] = rope.Tethered && w[order[0]] <= 0f ? -1 : 0;

        var compliance = rope.BendCompliance;
        // An infinite compliance switches bending off for the whole rope through the mask, so the
        // infinite alpha it leads to is never used.
        var bends = float.IsFinite(compliance);
        var fallsOff = rope.BendFallsOff;
        var bendByParticle = fallsOff ? rope.BendComplianceByParticle : default;
        // Dividing by the substep length squared keeps the stiffness from depending on it. With
        // compliance 0.0001 and h = 0.005, alpha is 0.0001 / 0.000025 = 4. A negative compliance
        // counts as zero, which is fully stiff.
        var alpha = MathF.Max(compliance, 0f) / (h * h);
        var inverseHSquared = 1f / (h * h);

        var row = _groupBase[g];
        var rows = _groupRows[g];
        for (var k = 0; k < rows; k++)
        {
            // Place of particle k in this lane: with width 8, group base 20, k = 3 and l = 5 it is
            // 23 * 8 + 5 = 189.
            var q = (row + k) * width + l;
            if (k >= n)
            {
                PadRow(q);
                continue;
            }

            var i = order[k];
            // Must be set before attachments run, since the store they work on finds particles
            // through it.
            laneIndex[i] = q;
            _x[q] = x[i].X;
            _y[q] = x[i].Y;
            _z[q] = x[i].Z;
            _px[q] = p[i].X;
            _py[q] = p[i].Y;
            _pz[q] = p[i].Z;
            _vx[q] = v[i].X;
            _vy[q] = v[i].Y;
            _vz[q] = v[i].Z;
            _w[q] = w[i];
            _active[q] = -1;
            // Set on the third particle of a bending window, so the first two rows never have it.
            // A rope of 5 particles has it on k = 2, 3 and 4, one for each of its 3 windows.
            _bends[q] = bends && k >= 2 ? -1 : 0;
            // The per-particle compliances are indexed by place along the rope, not by solver
            // index. BendingRow reads the value at the middle particle of its window.
            _alpha[q] = fallsOff ? bendByParticle[k] * inverseHSquared : alpha;
            // Read once per step: Predict uses this same contact state in all substeps.
            _touching[q] = touching[i] ? -1 : 0;
        }
    }

    /// <summary>
    /// Neutral settings for a lane with no rope: no gravity, damping factor 1, and a speed limit
    /// above the lane's zero speed, so it stays still and never counts as capped.
    /// </summary>
    private void GatherPadding(int g, int l)
    {
        var lane = g * Width + l;
        _rootRest[lane] = 1f;
        _element[lane] = 1f;
        _dvx[lane] = _dvy[lane] = _dvz[lane] = 0f;
        _damping[lane] = 1f;
        _maxSpeed[lane] = 1f;
        _airDrag[lane] = 0f;
        _airX[lane] = _airY[lane] = _airZ[lane] = 0f;
        _rootRelative[lane] = 1f;
        _carryStep[lane] = 0f;
        _tethered[lane] = _drags[lane] = _relative[lane] = _carries[lane] = 0;
        var row = _groupBase[g];
        for (var k = 0; k < _groupRows[g]; k++) PadRow((row + k) * Width + l);
    }

    // Far from every collider and finite, weightless and masked out of every constraint.
    private void PadRow(int q)
    {
        _x[q] = _px[q] = PaddingPosition;
        _y[q] = _py[q] = PaddingPosition;
        _z[q] = _pz[q] = PaddingPosition;
        _vx[q] = _vy[q] = _vz[q] = 0f;
        _w[q] = 0f;
        _active[q] = 0;
        _bends[q] = 0;
        _alpha[q] = 0f;
        _touching[q] = 0;
    }

    /// <summary>
    /// Copies results back by the same rope order Gather used, so Order must not change during a
    /// step. Needs _solvers still filled, to find each lane's owner.
    /// </summary>
    private void Scatter()
    {
        var width = Width;
        for (var lane = 0; lane < _groupCount * width; lane++)
        {
            var rope = _laneRope[lane];
            if (rope is null) continue;
            // Cleared as soon as it is read, so that the batch does not hold on to ropes between
            // steps.
            _laneRope[lane] = null;
            var solver = _solvers[_laneSolver[lane]];
            // Passes the greatest speed on as its square, the form the lanes keep it in.
            solver.AddSpeedCounts((int)_hits[lane], _fastest[lane]);
            var x = solver.PositionArray;
            var p = solver.PreviousPositionArray;
            var v = solver.VelocityArray;
            var order = rope.Order;
            var row = _groupBase[lane / width];
            var l = lane % width;
            for (var k = 0; k < order.Length; k++)
            {
                var q = (row + k) * width + l;
                x[order[k]] = new Vector3(_x[q], _y[q], _z[q]);
                p[order[k]] = new Vector3(_px[q], _py[q], _pz[q]);
                v[order[k]] = new Vector3(_vx[q], _vy[q], _vz[q]);
            }
        }
    }

    /// <summary>
    /// Reads Width values from index on. Only array[0] is bounds-checked, which throws on an empty
    /// array; the caller must make sure that index + Width does not pass the end.
    /// </summary>
    internal static Vector<float> Load(float[] array, int index) => Vector.LoadUnsafe(ref array[0], (nuint)index);

    internal static Vector<int> LoadMask(int[] array, int index) => Vector.LoadUnsafe(ref array[0], (nuint)index);

    /// <summary>
    /// Writes Width values with no check on index, so a wrong index would overwrite other memory.
    /// The same rule holds as for Load.
    /// </summary>
    internal static void Store(Vector<float> value, float[] array, int index) => value.StoreUnsafe(ref array[0], (nuint)index);

    /// <summary>Keeps the first exception of this step; the step goes on.</summary>
    internal void Fail(Exception e) => _failure ??= e;

    /// <summary>
    /// The live array, not a copy. Gather may replace it when it grows, so a reference must not be
    /// kept from one step to the next; the same goes for the five below.
    /// </summary>
    internal float[] X => _x;

    internal float[] Y => _y;

    internal float[] Z => _z;

    internal float[] PX => _px;

    internal float[] PY => _py;

    internal float[] PZ => _pz;

    /// <summary>Rows in use this step, group after group.</summary>
    internal int RowCount => _rowCount;

    /// <summary>Rows the lanes are sized for: every rope of this step at its longest.</summary>
    internal int RowCapacity => _rowCapacity;

    internal List<RopeSolver> Solvers => _solvers;

    internal int GroupBase(int g) => _groupBase[g];

    internal int GroupRows(int g) => _groupRows[g];

    /// <summary>The solver of the rope at a place (row times <see cref="Width"/> plus lane).</summary>
    internal RopeSolver SolverOfPlace(int place)
    {
        var width = Width;
        // Goes from row to group to lane: with width 8, place 189 is row 23, lane 5, and if row 23
        // is in group 2 the owner is _laneSolver[21]. Ask only for lanes that hold a rope, since
        // Gather sets no solver for the others.
        return _solvers[_laneSolver[_rowGroup[place / width] * width + place % width]];
    }

    /// <summary>
    /// Starts a substep: finds each velocity, applies gravity, damping, air drag, root-relative
    /// damping and the speed cap in that order, then moves the free particles. The old position
    /// becomes the previous one, so any correction made later in the substep turns into velocity.
    /// </summary>
    private void Predict(float h, bool deriveVelocity)
    {
        var width = Width;
        var inverseH = 1f / h;
        var zero = Vector<float>.Zero;
        for (var g = 0; g < _groupCount; g++)
        {
            var lane = g * width;
            var dvx = Load(_dvx, lane);
            var dvy = Load(_dvy, lane);
            var dvz = Load(_dvz, lane);
            var damping = Load(_damping, lane);
            var maxSpeed = Load(_maxSpeed, lane);
            var maxSpeedSquared = maxSpeed * maxSpeed;
            var airDrag = Load(_airDrag, lane);
            var airX = Load(_airX, lane);
            var airY = Load(_airY, lane);
            var airZ = Load(_airZ, lane);
            var drags = LoadMask(_drags, lane);
            var rootRelative = Load(_rootRelative, lane);
            var relative = LoadMask(_relative, lane);
            var carryStep = Load(_carryStep, lane);
            var carries = LoadMask(_carries, lane);
            var hits = Load(_hits, lane);
            var fastest = Load(_fastest, lane);

            var first = _groupBase[g] * width;
            // The root's velocity is taken before the loop, which overwrites the root row's
            // positions on its first pass.
            Vector<float> rootX, rootY, rootZ;
            if (deriveVelocity)
            {
                rootX = (Load(_x, first) - Load(_px, first)) * inverseH;
                rootY = (Load(_y, first) - Load(_py, first)) * inverseH;
                rootZ = (Load(_z, first) - Load(_pz, first)) * inverseH;
            }
            else
            {
                rootX = Load(_vx, first);
                rootY = Load(_vy, first);
                rootZ = Load(_vz, first);
            }

            var carryX = rootX * carryStep;
            var carryY = rootY * carryStep;
            var carryZ = rootZ * carryStep;

            var end = first + _groupRows[g] * width;
            for (var q = first; q < end; q += width)
            {
                var x = Load(_x, q);
                var y = Load(_y, q);
                var z = Load(_z, q);
                Vector<float> vx, vy, vz;
                if (deriveVelocity)
                {
                    vx = (x - Load(_px, q)) * inverseH;
                    vy = (y - Load(_py, q)) * inverseH;
                    vz = (z - Load(_pz, q)) * inverseH;
                }
                else
                {
                    vx = Load(_vx, q);
                    vy = Load(_vy, q);
                    vz = Load(_vz, q);
                }

                var free = Vector.GreaterThan(Load(_w, q), zero);
                // Damping is the factor of velocity kept, applied after gravity: 1 keeps it all.
                vx = (vx + dvx) * damping;
                vy = (vy + dvy) * damping;
                vz = (vz + dvz) * damping;
                if (_anyDrag)
                {
                    // Closes a fraction of the gap to the air's velocity: at 4 in air moving at 10
                    // with drag 0.25, the result is 4 + 6 * 0.25 = 5.5.
                    vx = Vector.ConditionalSelect(drags, vx + (airX - vx) * airDrag, vx);
                    vy = Vector.ConditionalSelect(drags, vy + (airY - vy) * airDrag, vy);
                    vz = Vector.ConditionalSelect(drags, vz + (airZ - vz) * airDrag, vz);
                }

                if (_anyRelative)
                {
                    // Scales only the motion relative to the root: root at 6, particle at 10 and a
                    // factor of 0.5 give 8, so a rope moving evenly with its root is not slowed.
                    vx = Vector.ConditionalSelect(relative, rootX + (vx - rootX) * rootRelative, vx);
                    vy = Vector.ConditionalSelect(relative, rootY + (vy - rootY) * rootRelative, vy);
                    vz = Vector.ConditionalSelect(relative, rootZ + (vz - rootZ) * rootRelative, vz);
                }

                var speedSquared = vx * vx + vy * vy + vz * vz;
                // Taken before the cap, so it shows the speed the particle would have had. Fixed
                // particles count as zero.
                fastest = Vector.Max(fastest, Vector.ConditionalSelect(free, speedSquared, zero));
                var capped = Vector.GreaterThan(speedSquared, maxSpeedSquared) & free;
                if (!Vector.EqualsAll(capped, Vector<int>.Zero))
                {
                    var scale = maxSpeed / Vector.SquareRoot(speedSquared);
                    vx = Vector.ConditionalSelect(capped, vx * scale, vx);
                    vy = Vector.ConditionalSelect(capped, vy * scale, vy);
                    vz = Vector.ConditionalSelect(capped, vz * scale, vz);
                    // A capped lane holds -1, so subtracting the mask adds one to its count.
                    hits -= Vector.ConvertToSingle(capped);
                }

                var nx = x + vx * h;
                var ny = y + vy * h;
                var nz = z + vz * h;
                var px = x;
                var py = y;
                var pz = z;
                if (_anyCarry)
                {
                    // Particles that were touching something are left out, as are fixed ones,
                    // whose positions this method never changes.
                    var carried = carries & free & ~LoadMask(_touching, q);
                    nx = Vector.ConditionalSelect(carried, x + (vx * h + carryX), nx);
                    ny = Vector.ConditionalSelect(carried, y + (vy * h + carryY), ny);
                    nz = Vector.ConditionalSelect(carried, z + (vz * h + carryZ), nz);
                    // The start position shifts by the same carry as the end position, so the
                    // carry moves the particle without adding velocity. From x = 1 with v * h =
                    // 0.02 and carry 0.1, the particle goes to 1.12 with previous 1.1, and the
                    // difference is still 0.02.
                    px = Vector.ConditionalSelect(carried, x + carryX, x);
                    py = Vector.ConditionalSelect(carried, y + carryY, y);
                    pz = Vector.ConditionalSelect(carried, z + carryZ, z);
                }

                Store(px, _px, q);
                Store(py, _py, q);
                Store(pz, _pz, q);
                Store(Vector.ConditionalSelect(free, nx, x), _x, q);
                Store(Vector.ConditionalSelect(free, ny, y), _y, q);
                Store(Vector.ConditionalSelect(free, nz, z), _z, q);
            }

            Store(hits, _hits, lane);
            Store(fastest, _fastest, lane);
        }
    }

    // The step's velocities from the last substep, capped, and tiny values flushed, as the solver does rope by rope.
    private void DeriveVelocities(float inverseH)
    {
        var width = Width;
        var tiny = new Vector<float>(1e-6f);
        var zero = Vector<float>.Zero;
        for (var g = 0; g < _groupCount; g++)
        {
            var lane = g * width;
            var maxSpeed = Load(_maxSpeed, lane);
            var maxSpeedSquared = maxSpeed * maxSpeed;
            var hits = Load(_hits, lane);
            var fastest = Load(_fastest, lane);
            var first = _groupBase[g] * width;
            var end = first + _groupRows[g] * width;
            for (var q = first; q < end; q += width)
            {
                var x = Load(_x, q);
                var y = Load(_y, q);
                var z = Load(_z, q);
                var vx = (x - Load(_px, q)) * inverseH;
                var vy = (y - Load(_py, q)) * inverseH;
                var vz = (z - Load(_pz, q)) * inverseH;
                var speedSquared = vx * vx + vy * vy + vz * vz;
                // Unlike in Predict, fixed particles count here too, both for the greatest speed
                // and for the cap. Padding rows have equal positions and so zero speed.
                fastest = Vector.Max(fastest, speedSquared);
                var capped = Vector.GreaterThan(speedSquared, maxSpeedSquared);
                if (!Vector.EqualsAll(capped, Vector<int>.Zero))
                {
                    var scale = maxSpeed / Vector.SquareRoot(speedSquared);
                    vx = Vector.ConditionalSelect(capped, vx * scale, vx);
                    vy = Vector.ConditionalSelect(capped, vy * scale, vy);
                    vz = Vector.ConditionalSelect(capped, vz * scale, vz);
                    hits -= Vector.ConvertToSingle(capped);
                }

                // Each component is tested on its own, so a velocity of (5e-7, 2, 0) becomes (0,
                // 2, 0). Positions get the same treatment, after the velocities were computed from
                // the unflushed values.
                Store(Vector.ConditionalSelect(Vector.LessThan(Vector.Abs(vx), tiny), zero, vx), _vx, q);
                Store(Vector.ConditionalSelect(Vector.LessThan(Vector.Abs(vy), tiny), zero, vy), _vy, q);
                Store(Vector.ConditionalSelect(Vector.LessThan(Vector.Abs(vz), tiny), zero, vz), _vz, q);
                Store(Vector.ConditionalSelect(Vector.LessThan(Vector.Abs(x), tiny), zero, x), _x, q);
                Store(Vector.ConditionalSelect(Vector.LessThan(Vector.Abs(y), tiny), zero, y), _y, q);
                Store(Vector.ConditionalSelect(Vector.LessThan(Vector.Abs(z), tiny), zero, z), _z, q);
            }

            Store(hits, _hits, lane);
            Store(fastest, _fastest, lane);
        }
    }

    // Root to tip, the particle behind carried in registers, as the scalar sweep does. Two groups go through
    // the rows side by side: each row waits on the one before (a square root and a division), so a second,
    // independent chain fills the wait. Groups share nothing, so the results are those of one after the other.
    private void SolveDistances(int g, int other)
    {
        var width = Width;
        var rows = _groupRows[g];
        var otherRows = other >= 0 ? _groupRows[other] : 0;
        if (rows < 2 && otherRows < 2) return;
        // A single particle has no segment, and the group's rows end at its root.
        if (rows < 2) (g, other, rows, otherRows) = (other, -1, otherRows, 0);
        var element = Load(_element, g * width);
        var rest = Load(_rootRest, g * width);
        var a = _groupBase[g] * width;
        Vector<float> xa = Load(_x, a), ya = Load(_y, a), za = Load(_z, a), wa = Load(_w, a);
        // Only start values, so that the variables are assigned. With no second group otherRows
        // becomes 0, and they are neither swept nor stored.
        var otherElement = element;
        var otherRest = rest;
        var oa = a;
        Vector<float> oxa = xa, oya = ya, oza = za, owa = wa;
        if (otherRows < 2) otherRows = 0;
        else
        {
            otherElement = Load(_element, other * width);
            otherRest = Load(_rootRest, other * width);
            oa = _groupBase[other] * width;
            oxa = Load(_x, oa);
            oya = Load(_y, oa);
            oza = Load(_z, oa);
            owa = Load(_w, oa);
        }

        // Side by side as far as both groups reach, then the rest of the longer one: with 12 and 9
        // rows, k = 1 to 8 run together and rows 9 to 11 follow alone. With no second group k
        // stays 1 and the whole group runs in the next loop.
        var both = Math.Min(rows, otherRows);
        var k = 1;
        for (; k < both; k++)
        {
            DistanceRow(ref xa, ref ya, ref za, ref wa, ref rest, element, ref a);
            DistanceRow(ref oxa, ref oya, ref oza, ref owa, ref otherRest, otherElement, ref oa);
        }

        for (var j = k; j < rows; j++) DistanceRow(ref xa, ref ya, ref za, ref wa, ref rest, element, ref a);
        for (var j = k; j < otherRows; j++) DistanceRow(ref oxa, ref oya, ref oza, ref owa, ref otherRest, otherElement, ref oa);
        if (rows >= 2)
        {
            // DistanceRow stores only the row behind, so the last row is still in registers when
            // the sweep ends.
            Store(xa, _x, a);
            Store(ya, _y, a);
            Store(za, _z, a);
        }

        if (otherRows >= 2)
        {
            Store(oxa, _x, oa);
            Store(oya, _y, oa);
            Store(oza, _z, oa);
        }
    }

    // One segment of the sweep: corrects row a and the next, stores row a and carries the next.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void DistanceRow(ref Vector<float> xa, ref Vector<float> ya, ref Vector<float> za, ref Vector<float> wa,
        ref Vector<float> rest, Vector<float> element, ref int a)
    {
        var b = a + Width;
        var xb = Load(_x, b);
        var yb = Load(_y, b);
        var zb = Load(_z, b);
        var wb = Load(_w, b);
        var sum = wa + wb;
        var dx = xb - xa;
        var dy = yb - ya;
        var dz = zb - za;
        var length = Vector.SquareRoot(dx * dx + dy * dy + dz * dz);
        // Skips a segment whose ends are both fixed, one too short to have a direction, and rows
        // past the tip. Testing only row b is enough, because active rows run unbroken from the
        // root.
        var ok = Vector.GreaterThan(sum, Vector<float>.Zero) & Vector.GreaterThan(length, new Vector<float>(1e-9f)) & LoadMask(_active, b);
        // Shares the length error by inverse mass. At length 1.2, rest 1 and both weights 1, f =
        // 0.2 / 2.4 and each end moves 1.2 * f = 0.1 towards the other; with a fixed, b moves the
        // full 0.2. A segment that is too short gives a negative f and is pushed apart.
        var f = (length - rest) / (length * sum);
        var cx = dx * f;
        var cy = dy * f;
        var cz = dz * f;
        Store(Vector.ConditionalSelect(ok, xa + cx * wa, xa), _x, a);
        Store(Vector.ConditionalSelect(ok, ya + cy * wa, ya), _y, a);
        Store(Vector.ConditionalSelect(ok, za + cz * wa, za), _z, a);
        xa = Vector.ConditionalSelect(ok, xb - cx * wb, xb);
        ya = Vector.ConditionalSelect(ok, yb - cy * wb, yb);
        za = Vector.ConditionalSelect(ok, zb - cz * wb, zb);
        wa = wb;
        // Only the first segment uses the root's rest length; from here on the rope's element
        // length applies.
        rest = element;
        a = b;
    }

    // The triangle bending term over the window (a, b, c), as the scalar sweep does; two groups side by side,
    // as the distance sweep.
    private void SolveBending(int g, int other)
    {
        var width = Width;
        var rows = _groupRows[g];
        var otherRows = other >= 0 ? _groupRows[other] : 0;
        if (rows < 3 && otherRows < 3) return;
        // A group too short to bend reads no rows: the one after its root may lie past the lanes.
        if (rows < 3) (g, other, rows, otherRows) = (other, -1, otherRows, 0);
        var a = _groupBase[g] * width;
        var b = a + width;
        Vector<float> xa = Load(_x, a), ya = Load(_y, a), za = Load(_z, a), wa = Load(_w, a);
        Vector<float> xb = Load(_x, b), yb = Load(_y, b), zb = Load(_z, b), wb = Load(_w, b);
        var oa = a;
        var ob = b;
        Vector<float> oxa = xa, oya = ya, oza = za, owa = wa, oxb = xb, oyb = yb, ozb = zb, owb = wb;
        if (otherRows < 3) otherRows = 0;
        else
        {
            oa = _groupBase[other] * width;
            ob = oa + width;
            oxa = Load(_x, oa);
            oya = Load(_y, oa);
            oza = Load(_z, oa);
            owa = Load(_w, oa);
            oxb = Load(_x, ob);
            oyb = Load(_y, ob);
            ozb = Load(_z, ob);
            owb = Load(_w, ob);
        }

        var both = Math.Min(rows, otherRows);
        var k = 2;
        // The window starts on rows 0, 1 and 2, so k is the row of its last particle.
        for (; k < both; k++)
        {
            BendingRow(ref xa, ref ya, ref za, ref wa, ref xb, ref yb, ref zb, ref wb, ref a, ref b);
            BendingRow(ref oxa, ref oya, ref oza, ref owa, ref oxb, ref oyb, ref ozb, ref owb, ref oa, ref ob);
        }

        for (var j = k; j < rows; j++) BendingRow(ref xa, ref ya, ref za, ref wa, ref xb, ref yb, ref zb, ref wb, ref a, ref b);
        for (var j = k; j < otherRows; j++) BendingRow(ref oxa, ref oya, ref oza, ref owa, ref oxb, ref oyb, ref ozb, ref owb, ref oa, ref ob);
        // The last two rows of a window are still in registers after the sweep, so both must be
        // stored, not one as for distances.
        if (rows >= 3) StoreWindow(xa, ya, za, xb, yb, zb, a, b);
        if (otherRows >= 3) StoreWindow(oxa, oya, oza, oxb, oyb, ozb, oa, ob);
    }

    private void StoreWindow(Vector<float> xa, Vector<float> ya, Vector<float> za, Vector<float> xb, Vector<float> yb,
        Vector<float> zb, int a, int b)
    {
        Store(xa, _x, a);
        Store(ya, _y, a);
        Store(za, _z, a);
        Store(xb, _x, b);
        Store(yb, _y, b);
        Store(zb, _z, b);
    }

    // One window of the bending sweep: corrects (a, b, c), stores row a and carries b and c on as the next a and b.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void BendingRow(ref Vector<float> xa, ref Vector<float> ya, ref Vector<float> za, ref Vector<float> wa,
        ref Vector<float> xb, ref Vector<float> yb, ref Vector<float> zb, ref Vector<float> wb, ref int a, ref int b)
    {
        const float third = 1f / 3f;
        var zero = Vector<float>.Zero;
        var c = b + Width;
        var xc = Load(_x, c);
        var yc = Load(_y, c);
        var zc = Load(_z, c);
        var wc = Load(_w, c);
        // Alpha adds to the divisor and so softens the correction. With all weights 1 the first
        // part is 6 / 9, and an alpha of the same size halves the movement.
        var weight = (wa + 4f * wb + wc) * (1f / 9f) + Load(_alpha, b);
        // Offset of b from the centroid of the three. It is zero exactly when b is the midpoint of
        // a and c, so the term pulls towards a straight, evenly spaced rope.
        var bx = xb - (xa + xb + xc) * third;
        var by = yb - (ya + yb + yc) * third;
        var bz = zb - (za + zb + zc) * third;
        // The offset is compared squared, so 1e-14 means a distance of 1e-7. Below that the window
        // counts as straight.
        var ok = Vector.GreaterThan(weight, zero) & Vector.GreaterThan(bx * bx + by * by + bz * bz, new Vector<float>(1e-14f))
                 & LoadMask(_bends, c);
        var scale = new Vector<float>(-1f) / weight;
        var sx = bx * scale;
        var sy = by * scale;
        var sz = bz * scale;
        var fa = wa * third;
        var fb = wb * 2f * third;
        var fc = wc * third;
        // With heights 0, 0.3 and 0, weights 1 and alpha 0, the offset is 0.2 and the scaled
        // offset -0.2 / (6 / 9) = -0.3. Then a and c rise by 0.1 and b falls by 0.2, which leaves
        // all three at 0.1.
        Store(Vector.ConditionalSelect(ok, xa - sx * fa, xa), _x, a);
        Store(Vector.ConditionalSelect(ok, ya - sy * fa, ya), _y, a);
        Store(Vector.ConditionalSelect(ok, za - sz * fa, za), _z, a);
        xa = Vector.ConditionalSelect(ok, xb + sx * fb, xb);
        ya = Vector.ConditionalSelect(ok, yb + sy * fb, yb);
        za = Vector.ConditionalSelect(ok, zb + sz * fb, zb);
        wa = wb;
        xb = Vector.ConditionalSelect(ok, xc - sx * fc, xc);
        yb = Vector.ConditionalSelect(ok, yc - sy * fc, yc);
        zb = Vector.ConditionalSelect(ok, zc - sz * fc, zc);
        wb = wc;
        a = b;
        b = c;
    }

    /// <summary>
    /// Pulls in a particle that is farther from its fixed root than the rope's rest length up to
    /// it. It works on distance from the root alone, so stretch that one distance sweep leaves
    /// behind is cut off at once; a particle within reach is not moved.
    /// </summary>
    private void SolveTethers(int g)
    {
        var width = Width;
        var lane = g * width;
        var tethered = LoadMask(_tethered, lane);
        if (Vector.EqualsAll(tethered, Vector<int>.Zero)) return;
        var zero = Vector<float>.Zero;
        var first = _groupBase[g] * width;
        var ox = Load(_x, first);
        var oy = Load(_y, first);
        var oz = Load(_z, first);
        var reach = Load(_rootRest, lane);
        var element = Load(_element, lane);
        var end = first + _groupRows[g] * width;
        for (var q = first + width; q < end; q += width)
        {
            var dx = Load(_x, q) - ox;
            var dy = Load(_y, q) - oy;
            var dz = Load(_z, q) - oz;
            var distanceSquared = dx * dx + dy * dy + dz * dz;
            var pull = Vector.GreaterThan(distanceSquared, reach * reach) & Vector.GreaterThan(Load(_w, q), zero)
                       & LoadMask(_active, q) & tethered;
            if (!Vector.EqualsAll(pull, Vector<int>.Zero))
            {
                // Brings the particle back along the line to the root: at distance 1.375 with
                // reach 1.1 the scale is 0.8.
                var scale = reach / Vector.SquareRoot(distanceSquared);
                Store(Vector.ConditionalSelect(pull, ox + dx * scale, Load(_x, q)), _x, q);
                Store(Vector.ConditionalSelect(pull, oy + dy * scale, Load(_y, q)), _y, q);
                Store(Vector.ConditionalSelect(pull, oz + dz * scale, Load(_z, q)), _z, q);
            }

            // Grows on every row, pulled or not, because it is the rest length up to the next one.
            // With root rest 0.5 and element 0.2, row 4 may be 0.5 + 3 * 0.2 = 1.1 away.
            reach += element;
        }
    }

    private void EnsureLanes(int lanes)
    {
        // The length of _laneRope stands for all per-lane arrays, so a new one must be resized
        // here and emptied in Release as well.
        if (_laneRope.Length >= lanes) return;
        // At least doubles, so that slowly rising rope counts do not reallocate on each step.
        var size = Math.Max(lanes, _laneRope.Length * 2);
        Array.Resize(ref _laneRope, size);
        Array.Resize(ref _laneSolver, size);
        var groups = size / Width + 1;
        Array.Resize(ref _groupBase, groups);
        Array.Resize(ref _groupRows, groups);
        Resize(ref _rootRest, size);
        Resize(ref _element, size);
        Resize(ref _dvx, size);
        Resize(ref _dvy, size);
        Resize(ref _dvz, size);
        Resize(ref _damping, size);
        Resize(ref _maxSpeed, size);
        Resize(ref _airDrag, size);
        Resize(ref _airX, size);
        Resize(ref _airY, size);
        Resize(ref _airZ, size);
        Resize(ref _rootRelative, size);
        Resize(ref _carryStep, size);
        Resize(ref _hits, size);
        Resize(ref _fastest, size);
        Resize(ref _tethered, size);
        Resize(ref _drags, size);
        Resize(ref _relative, size);
        Resize(ref _carries, size);
    }

    private void EnsureRows(int values)
    {
        // The length of _x stands for all per-row arrays, under the same rule as the lanes. The
        // size is in values, rows times Width, not in rows.
        if (_x.Length >= values) return;
        var size = Math.Max(values, _x.Length * 2);
        Resize(ref _x, size);
        Resize(ref _y, size);
        Resize(ref _z, size);
        Resize(ref _px, size);
        Resize(ref _py, size);
        Resize(ref _pz, size);
        Resize(ref _vx, size);
        Resize(ref _vy, size);
        Resize(ref _vz, size);
        Resize(ref _w, size);
        Resize(ref _alpha, size);
        Resize(ref _active, size);
        Resize(ref _bends, size);
        Resize(ref _touching, size);
    }

    private static void Resize<T>(ref T[] array, int size) => Array.Resize(ref array, size);
}
