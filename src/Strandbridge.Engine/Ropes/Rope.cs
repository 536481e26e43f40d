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
    private int _count;
    private int _freeCount;
    private float _rootRest;
    private float _restLength;
    private float _radius;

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

    /// <summary>Structural elements from root to tip; element k joins particles k and k + 1 of the chain.</summary>
    public IReadOnlyList<RopeElement> Elements => _elements;

    public int RootParticle => _order[0];

    public int TipParticle => _order[_count - 1];

    /// <summary>Bumped whenever particles are added or removed.</summary>
    public int TopologyVersion { get; private set; }

    /// <summary>Softness of the light bending term (XPBD compliance); infinity or NaN turns bending off.</summary>
    public float BendCompliance { get; set; } = 0.01f;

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

        Solver.MarkChanged();
    }

    internal void Translate(Vector3 delta)
    {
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
        _count = 0;
        for (var k = 0; k <= segments; k++) _order[_count++] = TakeSlot();
        ActivateSlots(0, _count);
        ResetShape(rootPosition, direction);
        RebuildLists();
    }

    /// <summary>
    /// Sets a new rest length by adding or removing particles next to the root. Existing particles keep their
    /// slots; the part beyond the root moves out (or in) along the root segment by the length difference.
    /// NaN is ignored; other values are clamped to 0..<see cref="MaxRestLength"/>.
    /// </summary>
    internal void SetRestLength(float newLength)
    {
        if (float.IsNaN(newLength)) return;
        var length = ClampLength(newLength);
        var oldSegments = _count - 1;
        var oldRootRest = _rootRest;
        var segments = oldSegments;
        var keep = length - (oldSegments - 1) * ElementLength;
        // A new count puts the root segment within 0.5..1.5 elements; the count is kept while it stays within
        // 0.25..1.75, so a length wobbling around a boundary does not add and remove a particle each time.
        var keepCount = oldSegments == 1 ? length <= 1.75f * ElementLength : keep >= 0.25f * ElementLength && keep <= 1.75f * ElementLength;
        if (!keepCount) segments = SegmentsFor(length);

        var newRootRest = RootRestFor(length, segments);
        _restLength = length;
        if (segments == oldSegments)
        {
            _rootRest = newRootRest;
            ShiftBeyondRoot(newRootRest - oldRootRest);
            Solver.MarkChanged();
            RebuildLists();
            return;
        }

        var x = Solver.PositionArray;
        var v = Solver.VelocityArray;
        var root = _order[0];
        if (segments > oldSegments)
        {
            var added = segments - oldSegments;
            var dir = SafeDirection(x[_order[1]] - x[root], Solver.Gravity);
            var shift = added * ElementLength + newRootRest - oldRootRest;
            ShiftBeyondRoot(dir, shift);
            Array.Copy(_order, 1, _order, 1 + added, _count - 1);
            var neighbourVelocity = v[_order[1 + added]];
            for (var k = 1; k <= added; k++)
            {
                var slot = TakeSlot();
                _order[k] = slot;
                var along = newRootRest + (k - 1) * ElementLength;
                x[slot] = x[root] + dir * along;
                Solver.PreviousPositionArray[slot] = x[slot];
                v[slot] = neighbourVelocity;
            }

            _count += added;
            ActivateSlots(1, added);
        }
        else
        {
            var removed = oldSegments - segments;
            for (var k = 1; k <= removed; k++) ReleaseSlot(_order[k]);
            Array.Copy(_order, 1 + removed, _order, 1, _count - 1 - removed);
            _count -= removed;
            // Pull the remaining part in so the root segment starts at its new rest length.
            var near = _order[1];
            var offset = x[near] - x[root];
            var dir = SafeDirection(offset, Solver.Gravity);
            var target = x[root] + dir * newRootRest;
            TranslateBeyondRoot(target - x[near]);
        }

        _rootRest = newRootRest;
        TopologyVersion++;
        Solver.OnTopologyChanged();
        RebuildLists();
    }

    private void ShiftBeyondRoot(float amount)
    {
        if (amount == 0f || _count < 2) return;
        var x = Solver.PositionArray;
        ShiftBeyondRoot(SafeDirection(x[_order[1]] - x[_order[0]], Solver.Gravity), amount);
    }

    private void ShiftBeyondRoot(Vector3 dir, float amount) => TranslateBeyondRoot(dir * amount);

    private void TranslateBeyondRoot(Vector3 delta)
    {
        var x = Solver.PositionArray;
        var p = Solver.PreviousPositionArray;
        for (var k = 1; k < _count; k++)
        {
            x[_order[k]] += delta;
            p[_order[k]] += delta;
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
