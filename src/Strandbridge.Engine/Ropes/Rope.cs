using System.Numerics;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// One rope of a <see cref="RopeSolver"/>: an ordered chain of particles from root to tip.
/// Particles live in a block of solver slots reserved when the rope is made, so length changes never allocate
/// and never renumber the particles that stay. All segments have <see cref="ElementLength"/> except the one at
/// the root, which takes up the difference to <see cref="RestLength"/>.
/// </summary>
public sealed class Rope
{
    // Below this the root segment has no usable direction; RestLength still reads back the exact value set.
    internal const float MinSolverElementLength = 1e-3f;

    private readonly int[] _order;
    private readonly int[] _free;
    private readonly List<int> _particleIndices;
    private readonly List<RopeElement> _elements;
    private readonly Vector3[] _pathPoints;
    private readonly float[] _pathDistance;
    private int _pathCount;
    private int _count;
    private int _freeCount;
    private float _rootRest;
    private float _restLength;
    private float _radius;
    private readonly float[] _bendByParticle;
    private bool _bendByParticleValid;
    private float _bendCompliance = 0.01f;
    private float _rootBendCompliance = float.NaN;
    private float _bendFalloffLength = 0.5f;

    internal Rope(RopeSolver solver, int index, int firstSlot, int capacity, float elementLength, float radius)
    {
        Solver = solver;
        Index = index;
        FirstSlot = firstSlot;
        Capacity = capacity;
        ElementLength = elementLength;
        _radius = radius;
        _order = new int[capacity];
        _free = new int[capacity];
        _particleIndices = new List<int>(capacity);
        _elements = new List<RopeElement>(capacity);
        _pathPoints = new Vector3[capacity];
        _pathDistance = new float[capacity];
        _bendByParticle = new float[capacity];
        for (var i = capacity - 1; i >= 0; i--) _free[_freeCount++] = firstSlot + i;
    }

    public RopeSolver Solver { get; }

    /// <summary>Position of this rope in <see cref="RopeSolver.Ropes"/>.</summary>
    public int Index { get; }

    /// <summary>Most particles this rope can have (its block of solver slots).</summary>
    public int Capacity { get; }

    internal int FirstSlot { get; }

    /// <summary>Rest length of every segment but the root one (the rope's resolution).</summary>
    public float ElementLength { get; }

    /// <summary>Longest rest length the rope can take: one segment per slot after the root.</summary>
    public float MaxRestLength => (Capacity - 1) * ElementLength;

    /// <summary>The last length set (clamped to 0..<see cref="MaxRestLength"/>), read back exactly.</summary>
    public float RestLength => _restLength;

    public int ParticleCount => _count;

    /// <summary>Particle solver indices from root to tip.</summary>
    public IReadOnlyList<int> ParticleIndices => _particleIndices;

    /// <summary><see cref="ParticleIndices"/> as a span, for loops over every particle; read it before the rope changes.</summary>
    public ReadOnlySpan<int> ParticleOrder => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_particleIndices);

    /// <summary>Structural elements from root to tip; element k joins particles k and k + 1 of the chain.</summary>
    public IReadOnlyList<RopeElement> Elements => _elements;

    public int RootParticle => _order[0];

    public int TipParticle => _order[_count - 1];

    /// <summary>Bumped whenever particles are added or removed.</summary>
    public int TopologyVersion { get; private set; }

    /// <summary>
    /// Softness of the light bending term (XPBD compliance); infinity or NaN turns bending off. With
    /// <see cref="RootBendCompliance"/> set it is the compliance from <see cref="BendFalloffLength"/> on.
    /// </summary>
    public float BendCompliance
    {
        get => _bendCompliance;
        set
        {
            _bendCompliance = value;
            _bendByParticleValid = false;
        }
    }

    /// <summary>
    /// Compliance at the root when bending is to soften along the rope (stiff near the root, soft further out):
    /// it goes over to <see cref="BendCompliance"/> by rest arc length, in log space, and stays there from
    /// <see cref="BendFalloffLength"/> on. NaN (the default), zero or less keeps one compliance for the whole rope.
    /// </summary>
    public float RootBendCompliance
    {
        get => _rootBendCompliance;
        set
        {
            _rootBendCompliance = value;
            _bendByParticleValid = false;
        }
    }

    /// <summary>World units of rope from the root over which <see cref="RootBendCompliance"/> goes over to <see cref="BendCompliance"/>.</summary>
    public float BendFalloffLength
    {
        get => _bendFalloffLength;
        set
        {
            _bendFalloffLength = value;
            _bendByParticleValid = false;
        }
    }

    /// <summary>True when bending compliance varies along the rope.</summary>
    internal bool BendFallsOff =>
        float.IsFinite(_rootBendCompliance) && _rootBendCompliance > 0f && float.IsFinite(_bendCompliance);

    /// <summary>
    /// While the root is pinned, keep every particle within the rope's length of it (long-range tethers), so the
    /// strand cannot be stretched by a pull or a fast root. On by default.
    /// </summary>
    public bool Tethered { get; set; } = true;

    /// <summary>Shared material of this rope's particles; null uses the collider's alone (or the defaults).</summary>
    public RopeCollisionMaterial? CollisionMaterial { get; set; }

    public float ParticleRadius
    {
        get => _radius;
        set
        {
            _radius = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            for (var k = 0; k < _count; k++) Solver.RadiusArray[_order[k]] = _radius;
        }
    }

    internal ReadOnlySpan<int> Order => new(_order, 0, _count);

    internal float RootRest => _rootRest;

    /// <summary>Bending compliance of the triple centred on each particle (index from the root), when it falls off.</summary>
    internal ReadOnlySpan<float> BendComplianceByParticle
    {
        get
        {
            if (!_bendByParticleValid) FillBendCompliance();
            return new ReadOnlySpan<float>(_bendByParticle, 0, _count);
        }
    }

    /// <summary>The bending compliance at a rest arc length from the root.</summary>
    public float GetBendComplianceAt(float arcLength)
    {
        if (!BendFallsOff) return _bendCompliance;
        const float floor = 1e-12f;
        var root = PortableMath.Log(MathF.Max(_rootBendCompliance, floor));
        var tip = PortableMath.Log(MathF.Max(_bendCompliance, floor));
        var span = float.IsFinite(_bendFalloffLength) && _bendFalloffLength > 0f ? _bendFalloffLength : 0f;
        var t = span > 0f ? Math.Clamp(arcLength / span, 0f, 1f) : 1f;
        return PortableMath.Exp(root + (tip - root) * t);
    }

    private void FillBendCompliance()
    {
        var along = 0f;
        for (var k = 0; k < _count; k++)
        {
            if (k > 0) along += k == 1 ? _rootRest : ElementLength;
            _bendByParticle[k] = GetBendComplianceAt(along);
        }

        _bendByParticleValid = true;
    }

    public Vector3 GetParticlePosition(int solverIndex) => Solver.GetParticlePosition(solverIndex);

    /// <summary>Sum of the current distances between neighbouring particles.</summary>
    public float GetCurrentLength()
    {
        var x = Solver.PositionArray;
        var sum = 0f;
        for (var k = 1; k < _count; k++) sum += Vector3.Distance(x[_order[k - 1]], x[_order[k]]);
        return sum;
    }

    /// <summary>Lays the rope out straight from <paramref name="rootPosition"/> along <paramref name="direction"/>, at rest.</summary>
    public void ResetShape(Vector3 rootPosition, Vector3 direction)
    {
        if (!IsFinite(rootPosition)) rootPosition = Vector3.Zero;
        var dir = SafeDirection(direction, Solver.Gravity);
        var x = Solver.PositionArray;
        var p = Solver.PreviousPositionArray;
        var v = Solver.VelocityArray;
        var along = 0f;
        for (var k = 0; k < _count; k++)
        {
            if (k > 0) along += k == 1 ? _rootRest : ElementLength;
            var i = _order[k];
            x[i] = rootPosition + dir * along;
            p[i] = x[i];
            v[i] = Vector3.Zero;
        }

        PendingLayOver = true;
        Solver.MarkChanged();
    }

    /// <summary>Set when the rope was laid out or moved as a whole; the next step lays it over solid colliders.</summary>
    internal bool PendingLayOver { get; private set; }

    /// <summary>Re-lays the chain from the root with its own directions, over (not through) solid colliders.</summary>
    internal void LayOverColliders()
    {
        PendingLayOver = false;
        var x = Solver.PositionArray;
        var p = Solver.PreviousPositionArray;
        var fallback = SafeDirection(Solver.Gravity, -Vector3.UnitY);
        var original = x[_order[0]];
        var surfaceDirection = fallback;
        for (var k = 1; k < _count; k++)
        {
            var i = _order[k];
            var from = x[_order[k - 1]];
            var next = x[i];
            var direction = SafeDirection(next - original, surfaceDirection);
            original = next;
            var to = from + direction * (k == 1 ? _rootRest : ElementLength);
            Solver.LayOverColliders(from, ref to, _radius, ref direction);
            if (!IsFinite(to)) to = from;
            surfaceDirection = direction;
            x[i] = to;
            p[i] = to;
        }
    }

    internal void Translate(Vector3 delta)
    {
        PendingLayOver = true;
        var x = Solver.PositionArray;
        var p = Solver.PreviousPositionArray;
        for (var k = 0; k < _count; k++)
        {
            x[_order[k]] += delta;
            p[_order[k]] += delta;
        }
    }

    /// <summary>Builds the initial chain; only the solver calls this, once.</summary>
    internal void Initialise(Vector3 rootPosition, Vector3 direction, float restLength)
    {
        var length = ClampLength(restLength);
        var segments = SegmentsFor(length);
        _restLength = length;
        _rootRest = RootRestFor(length, segments);
        _bendByParticleValid = false;
        _count = 0;
        for (var k = 0; k <= segments; k++) _order[_count++] = TakeSlot();
        ActivateSlots(0, _count);
        ResetShape(rootPosition, direction);
        RebuildLists();
    }

    /// <summary>
    /// Sets a new rest length by adding or removing particles next to the root. Existing particles keep their
    /// slots. The rope slides along its own path, as if reeled out of (or into) the root: hair lying on a floor
    /// stays on it, and a longer rope extends past its tip in the tip's direction.
    /// NaN is ignored; other values are clamped to 0..<see cref="MaxRestLength"/>.
    /// </summary>
    internal void SetRestLength(float newLength)
    {
        if (float.IsNaN(newLength)) return;
        var length = ClampLength(newLength);
        var oldSegments = _count - 1;
        var segments = oldSegments;
        var keep = length - (oldSegments - 1) * ElementLength;
        // A new count puts the root segment within 0.5..1.5 elements; the count is kept while it stays within
        // 0.25..1.75, so a length wobbling around a boundary does not add and remove a particle each time.
        var keepCount = oldSegments == 1 ? length <= 1.75f * ElementLength : keep >= 0.25f * ElementLength && keep <= 1.75f * ElementLength;
        if (!keepCount) segments = SegmentsFor(length);

        SnapshotPath();
        _restLength = length;
        _rootRest = RootRestFor(length, segments);
        _bendByParticleValid = false;
        var v = Solver.VelocityArray;
        var nearVelocity = v[_order[1]];
        if (segments > oldSegments)
        {
            var added = segments - oldSegments;
            Array.Copy(_order, 1, _order, 1 + added, _count - 1);
            for (var k = 1; k <= added; k++) _order[k] = TakeSlot();
            _count += added;
            ActivateSlots(1, added);
            for (var k = 1; k <= added; k++) v[_order[k]] = nearVelocity;
        }
        else if (segments < oldSegments)
        {
            var removed = oldSegments - segments;
            for (var k = 1; k <= removed; k++) ReleaseSlot(_order[k]);
            Array.Copy(_order, 1 + removed, _order, 1, _count - 1 - removed);
            _count -= removed;
        }

        LayAlongSnapshot();
        if (segments != oldSegments)
        {
            TopologyVersion++;
            Solver.OnTopologyChanged();
        }
        else
        {
            Solver.MarkChanged();
        }

        RebuildLists();
    }

    // Records the current chain as a polyline with cumulative lengths, before the topology changes.
    private void SnapshotPath()
    {
        var x = Solver.PositionArray;
        _pathCount = _count;
        _pathDistance[0] = 0f;
        for (var k = 0; k < _count; k++)
        {
            _pathPoints[k] = x[_order[k]];
            if (k > 0) _pathDistance[k] = _pathDistance[k - 1] + Vector3.Distance(_pathPoints[k - 1], _pathPoints[k]);
        }
    }

    // Puts every particle but the root at its new rest distance along the recorded path.
    private void LayAlongSnapshot()
    {
        var x = Solver.PositionArray;
        var p = Solver.PreviousPositionArray;
        var last = _pathCount - 1;
        var tipDirection = SafeDirection(_pathPoints[last] - _pathPoints[last - 1], Solver.Gravity);
        var segment = 1;
        var along = 0f;
        var previous = _pathPoints[0];
        var extended = _pathDistance[last];
        for (var k = 1; k < _count; k++)
        {
            var step = k == 1 ? _rootRest : ElementLength;
            along += step;
            while (segment < last && _pathDistance[segment] < along) segment++;
            Vector3 point;
            if (along >= _pathDistance[last])
            {
                // Past the old tip: go on in the tip's direction, but lay the new rope over solid colliders
                // (a floor) instead of through them.
                var from = extended == _pathDistance[last] ? _pathPoints[last] : previous;
                point = from + tipDirection * (along - extended);
                Solver.LayOverColliders(from, ref point, _radius, ref tipDirection);
                extended = along;
            }
            else
            {
                var d0 = _pathDistance[segment - 1];
                var span = _pathDistance[segment] - d0;
                var u = span > 0f ? (along - d0) / span : 0f;
                point = PortableMath.Lerp(_pathPoints[segment - 1], _pathPoints[segment], u);
            }

            if (!IsFinite(point)) point = _pathPoints[0] + tipDirection * along;
            var i = _order[k];
            x[i] = point;
            p[i] = point;
            previous = point;
        }
    }

    private void ActivateSlots(int start, int count)
    {
        for (var k = start; k < start + count; k++) Solver.ActivateParticle(_order[k], this, _radius);
    }

    private int TakeSlot() => _free[--_freeCount];

    private void ReleaseSlot(int slot)
    {
        Solver.DeactivateParticle(slot);
        _free[_freeCount++] = slot;
    }

    private void RebuildLists()
    {
        _particleIndices.Clear();
        _elements.Clear();
        for (var k = 0; k < _count; k++) _particleIndices.Add(_order[k]);
        for (var k = 0; k < _count - 1; k++)
            _elements.Add(new RopeElement(_order[k], _order[k + 1], k == 0 ? _rootRest : ElementLength));
    }

    private float ClampLength(float length) =>
        float.IsNaN(length) ? 0f : Math.Clamp(length, 0f, MaxRestLength);

    private int SegmentsFor(float length)
    {
        var segments = (int)MathF.Round(length / ElementLength, MidpointRounding.AwayFromZero);
        return Math.Clamp(segments, 1, Capacity - 1);
    }

    private float RootRestFor(float length, int segments) =>
        MathF.Max(length - (segments - 1) * ElementLength, MinSolverElementLength);

    internal static Vector3 SafeDirection(Vector3 direction, Vector3 fallback)
    {
        var len = direction.Length();
        if (len > 1e-6f && float.IsFinite(len)) return direction / len;
        len = fallback.Length();
        return len > 1e-6f && float.IsFinite(len) ? fallback / len : -Vector3.UnitY;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
