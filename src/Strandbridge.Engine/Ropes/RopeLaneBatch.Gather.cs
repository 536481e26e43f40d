/*
 * Copies ropes from their solvers into arrays laid out for SIMD, and copies the results back. Each
 * lane holds one rope and Width lanes make a group; row k of a rope lies at (group base + k) *
 * Width + lane within the group, so one vector load takes the same row of Width ropes. Gather
 * deals out the lanes, sizes the arrays and fills them, padding empty lanes and the ends of
 * shorter ropes. Scatter finds its way back through _laneRope, _laneSolver and each rope's Order,
 * so neither the solver list nor an Order may change between the two.
 */
using System.Numerics;

namespace Strandbridge.Engine.Ropes;

/// <summary>Dealing the ropes into lanes at the step's start and their particles back out at its end.</summary>
internal sealed partial class RopeLaneBatch
{
    /// <summary>
    /// Has to be finite: padded rows go through the same arithmetic as real ones, and with an
    /// infinite position x - p would be NaN.
    /// </summary>
    private const float PaddingPosition = 1e5f;

    /// <summary>
    /// Lets go of the lanes (a scene unloaded): they were sized for the largest load seen, and the next step
    /// sizes them again for its own.
    /// </summary>
    public void Release()
    {
        // Both act as lower limits in Gather, so left as they were they would bring the old sizes
        // straight back.
        _reservedGroups = _reservedRows = 0;
        _laneRope = Array.Empty<Rope?>();
        _laneSolver = Array.Empty<int>();
        _groupBase = Array.Empty<int>();
        _groupRows = Array.Empty<int>();
        _rowGroup = Array.Empty<int>();
        _x.Release();
        _p.Release();
        _v.Release();
        _w.Release();
        _alpha.Release();
        _active.Release();
        _bends.Release();
        _touching.Release();
        _rootRest.Release();
        _element.Release();
        _damping.Release();
        _maxSpeed.Release();
        _airDrag.Release();
        _rootRelative.Release();
        _carryStep.Release();
        _dv.Release();
        _air.Release();
        _tethered.Release();
        _drags.Release();
        _relative.Release();
        _carries.Release();
        _hits.Release();
        _fastest.Release();
        _contacts.Release();
    }

    // Deals the ropes into lanes and copies their particles and settings in.
    private void Gather()
    {
        var width = Width;
        var ropes = 0;
        for (var i = 0; i < _solvers.Count; i++) ropes += _solvers[i].Ropes.Count;
        LastLaneRopeCount = ropes;
        // Rounds up, so the last group may be partly filled: at width 8, 10 ropes give (10 + 7) /
        // 8 = 2 groups and 6 padded lanes.
        _groupCount = (ropes + width - 1) / width;
        var groups = Math.Max(_groupCount, _reservedGroups);
        EnsureLanes(groups * width);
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
            // The strict comparison stops at a rope of equal count, which keeps the sort stable;
            // with <= equal ropes would end up reversed.
            while (j >= 0 && _laneRope[j]!.ParticleCount < rope.ParticleCount)
            {
                _laneRope[j + 1] = _laneRope[j];
                _laneSolver[j + 1] = _laneSolver[j];
                j--;
            }

            _laneRope[j + 1] = rope;
            _laneSolver[j + 1] = solver;
        }

        // Here lane still equals the rope count, so this clears the rest of the last group; null
        // is what sends a lane to GatherPadding.
        for (; lane < _groupCount * width; lane++) _laneRope[lane] = null;

        _rowCount = 0;
        for (var g = 0; g < _groupCount; g++)
        {
            var rows = 0;
            for (var l = 0; l < width; l++)
                if (_laneRope[g * width + l] is { } rope) rows = Math.Max(rows, rope.ParticleCount);
            // Groups are stacked without gaps: groups of 9 and 5 rows get bases 0 and 9, and
            // _rowCount ends at 14.
            _groupBase[g] = _rowCount;
            _groupRows[g] = rows;
            _rowCount += rows;
        }

        // Sized for every rope at its longest, so hair growing during a race never regrows the lanes.
        var longest = _reservedRows;
        for (var i = 0; i < ropes; i++) longest = Math.Max(longest, _laneRope[i]!.Capacity);
        _rowCapacity = groups * longest;
        EnsureRows(_rowCapacity * width);
        if (_rowGroup.Length < _rowCapacity) _rowGroup = new int[_rowCapacity];
        for (var g = 0; g < _groupCount; g++)
            for (var k = 0; k < _groupRows[g]; k++) _rowGroup[_groupBase[g] + k] = g;
        // GatherRope raises these again, so Predict leaves out an effect that no rope in the batch
        // uses.
        _anyDrag = _anyRelative = _anyCarry = false;
        for (var g = 0; g < _groupCount; g++)
        for (var l = 0; l < width; l++)
        {
            var index = g * width + l;
            var rope = _laneRope[index];
            if (rope is null) GatherPadding(g, l);
            else GatherRope(g, l, rope, _solvers[_laneSolver[index]]);
            // Predict and DeriveVelocities accumulate into these over the whole step, so they must
            // start at zero, in padded lanes too.
            _hits[index] = 0f;
            _fastest[index] = 0f;
        }
    }

    /// <summary>
    /// Fills one lane with the rope's settings and its rows from the root down. Gravity and carry
    /// are scaled here by the solver's own H while Predict takes a single h for all lanes, so
    /// solvers batched together need the same H.
    /// </summary>
    private void GatherRope(int g, int l, Rope rope, RopeSolver solver)
    {
        var width = Width;
        var lane = g * width + l;
        var terms = solver.Terms;
        var h = terms.H;
        _rootRest[lane] = rope.RootRest;
        _element[lane] = rope.ElementLength;
        _dv.Set(lane, terms.Gravity * h);
        _damping[lane] = terms.Damping;
        _maxSpeed[lane] = terms.MaxSpeed;
        _airDrag[lane] = terms.AirDrag;
        _air.Set(lane, terms.AirVelocity);
        _rootRelative[lane] = terms.RootRelative;
        _carryStep[lane] = terms.Carry * h;
        // Masks are -1 (all bits set) where the effect applies and 0 elsewhere, so a vector select
        // can choose lane by lane. A RootRelative of 1 needs no work, as root + (v - root) * 1 is
        // v.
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
        // The tether is on only while the root is held, that is, has no inverse mass.
        _tethered[lane] = rope.Tethered && w[order[0]] <= 0f ? -1 : 0;

        var compliance = rope.BendCompliance;
        // An infinite or NaN compliance turns bending off for the whole rope, falloff included.
        var bends = float.IsFinite(compliance);
        var fallsOff = rope.BendFallsOff;
        var bendByParticle = fallsOff ? rope.BendComplianceByParticle : default;
        // Compliance is divided by the squared step, with negatives taken as 0: 0.01 at h = 0.005
        // gives 0.01 / 0.000025 = 400.
        var alpha = MathF.Max(compliance, 0f) / (h * h);
        var inverseHSquared = 1f / (h * h);

        var row = _groupBase[g];
        var rows = _groupRows[g];
        for (var k = 0; k < rows; k++)
        {
            var q = (row + k) * width + l;
            // A rope of 5 particles in a group of 9 rows has rows 5 to 8 padded.
            if (k >= n)
            {
                PadRow(q);
                continue;
            }

            var i = order[k];
            // Maps the solver's particle index to its place in the lanes, which changes whenever
            // the ropes are dealt differently.
            laneIndex[i] = q;
            _x.Set(q, x[i]);
            _p.Set(q, p[i]);
            _v.Set(q, v[i]);
            _w[q] = w[i];
            _active[q] = -1;
            _bends[q] = bends && k >= 2 ? -1 : 0;
            // The falloff table is read by k, the place along the rope, not by the solver index i.
            _alpha[q] = fallsOff ? bendByParticle[k] * inverseHSquared : alpha;
            _touching[q] = touching[i] ? -1 : 0;
        }
    }

    /// <summary>
    /// Fills a lane that has no rope with neutral settings: no gravity, a damping of 1 and all
    /// effect masks off, so Predict leaves its zero velocity at zero.
    /// </summary>
    private void GatherPadding(int g, int l)
    {
        var lane = g * Width + l;
        _rootRest[lane] = 1f;
        _element[lane] = 1f;
        _dv.Set(lane, Vector3.Zero);
        _damping[lane] = 1f;
        _maxSpeed[lane] = 1f;
        _airDrag[lane] = 0f;
        _air.Set(lane, Vector3.Zero);
        _rootRelative[lane] = 1f;
        _carryStep[lane] = 0f;
        _tethered[lane] = _drags[lane] = _relative[lane] = _carries[lane] = 0;
        var row = _groupBase[g];
        for (var k = 0; k < _groupRows[g]; k++) PadRow((row + k) * Width + l);
    }

    // Far from every collider and finite, weightless and masked out of every constraint.
    private void PadRow(int q)
    {
        // Position and previous position are equal, so a velocity derived from them is zero and
        // never raises the lane's top speed.
        _x.Set(q, new Vector3(PaddingPosition));
        _p.Set(q, new Vector3(PaddingPosition));
        _v.Set(q, Vector3.Zero);
        _w[q] = 0f;
        _active[q] = 0;
        _bends[q] = 0;
        _alpha[q] = 0f;
        _touching[q] = 0;
    }

    /// <summary>
    /// Writes positions, previous positions and velocities back to the solvers' arrays.
    /// DeriveVelocities has to run first, since the velocities copied are those it stored.
    /// </summary>
    private void Scatter()
    {
        var width = Width;
        for (var lane = 0; lane < _groupCount * width; lane++)
        {
            var rope = _laneRope[lane];
            if (rope is null) continue;
            // Drops the reference, so the batch doesn't keep a removed rope alive between steps.
            _laneRope[lane] = null;
            var solver = _solvers[_laneSolver[lane]];
            // The hits are counted in a float lane, hence the cast; the fastest value is a squared
            // speed.
            solver.AddSpeedCounts((int)_hits[lane], _fastest[lane]);
            var x = solver.PositionArray;
            var p = solver.PreviousPositionArray;
            var v = solver.VelocityArray;
            var order = rope.Order;
            var row = _groupBase[lane / width];
            var l = lane % width;
            // Stops at the rope's own length, so padding never reaches a solver.
            for (var k = 0; k < order.Length; k++)
            {
                var q = (row + k) * width + l;
                x[order[k]] = _x.Get(q);
                p[order[k]] = _p.Get(q);
                v[order[k]] = _v.Get(q);
            }
        }
    }

    /// <summary>
    /// Grows all per-lane arrays together, which is why the length of _laneRope can stand for the
    /// rest. At least doubling keeps a slowly rising rope count from resizing at each step.
    /// </summary>
    private void EnsureLanes(int lanes)
    {
        if (_laneRope.Length >= lanes) return;
        var size = Math.Max(lanes, _laneRope.Length * 2);
        Array.Resize(ref _laneRope, size);
        Array.Resize(ref _laneSolver, size);
        var groups = size / Width + 1;
        Array.Resize(ref _groupBase, groups);
        Array.Resize(ref _groupRows, groups);
        _rootRest.Ensure(size);
        _element.Ensure(size);
        _damping.Ensure(size);
        _maxSpeed.Ensure(size);
        _airDrag.Ensure(size);
        _rootRelative.Ensure(size);
        _carryStep.Ensure(size);
        _dv.Ensure(size);
        _air.Ensure(size);
        _tethered.Ensure(size);
        _drags.Ensure(size);
        _relative.Ensure(size);
        _carries.Ensure(size);
        _hits.Ensure(size);
        _fastest.Ensure(size);
    }

    /// <summary>
    /// Takes a count of values, rows times Width, not rows. The length of _x stands for all the
    /// per-particle arrays, so they must grow together.
    /// </summary>
    private void EnsureRows(int values)
    {
        if (_x.Length >= values) return;
        _x.Ensure(values);
        _p.Ensure(values);
        _v.Ensure(values);
        _w.Ensure(values);
        _alpha.Ensure(values);
        _active.Ensure(values);
        _bends.Ensure(values);
        _touching.Ensure(values);
    }
}
