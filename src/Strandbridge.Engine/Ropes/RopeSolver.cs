using System.Numerics;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// Simulates a set of ropes with small-step XPBD: each step is split into substeps, each with one root-to-tip
/// sweep of distance constraints, a light bending term, attachments and collisions with the proxies of
/// <see cref="Colliders"/>. Particles are kept as parallel arrays indexed by solver index.
/// <para>Threading: <see cref="Simulate"/> touches only this solver and reads the registry, so several solvers
/// sharing one prepared registry may simulate in parallel. <see cref="DeliverReport"/> raises
/// <see cref="OnCollision"/> and must run on the game's thread.</para>
/// <para>The rope world steps its solvers together in SIMD lanes (<see cref="RopeLaneBatch"/>): the same step,
/// rope for rope, with the substeps of many ropes done at once.</para>
/// </summary>
public sealed partial class RopeSolver
{
    /// <summary>
    /// Share of <see cref="MaxSpeed"/> a pulled particle may move at: the rope behind it is dragged along a
    /// little faster than the particle itself, and must stay under the cap.
    /// </summary>
    public const float PullSpeedShare = 0.5f;

    /// <summary>The step length the substep count is tuned for.</summary>
    public const float FixedStepLength = 0.02f;

    /// <summary>Longest step simulated at once; longer requests are cut to this (a hitch must not explode).</summary>
    public const float MaxStepLength = 0.1f;

    private readonly List<Rope> _ropes = new();
    private readonly List<ParticleAttachment> _attachments = new();
    // Kept by Clear for the next AddRope of the same place and shape, and the next AddAttachment.
    private readonly List<Rope?> _spareRopes = new();
    private readonly Stack<ParticleAttachment> _spareAttachments = new();
    private readonly List<int> _simplices = new();
    private readonly RopeCollisionReport _report = new();
    private Vector3[] _x = Array.Empty<Vector3>();
    private Vector3[] _p = Array.Empty<Vector3>();
    private Vector3[] _v = Array.Empty<Vector3>();
    private float[] _w = Array.Empty<float>();
    private float[] _baseW = Array.Empty<float>();
    private float[] _r = Array.Empty<float>();
    private int[] _ropeOf = Array.Empty<int>();
    private int[] _simplexOf = Array.Empty<int>();
    private int[] _laneIndex = Array.Empty<int>();
    private int _slotCount;
    private int _substeps = 12;
    private bool _reportPending;

    // Step state of the solver's passes (RopeSolver.Simulation.cs) and of its broad phase and collisions
    // (RopeSolver.Collisions.cs); all fields live here.
    private const float FarAway = 1e6f;

    /// <summary>A micrometre, or a micrometre a second: far below anything seen, far above float's slow range.</summary>
    internal const float TinyValue = 1e-6f;

    private float[] _ropeMargin = new float[4];
    private int[] _ropePairStart = new int[4];
    private int[] _ropePairEnd = new int[4];
    private bool[] _touching = Array.Empty<bool>();
    private readonly RopeStepTerms _terms = new();
    private int _capHits;
    private float _fastestSquared;

    /// <summary>
    /// A segment stretched by more than this share of its rest length lets its particles through solid colliders
    /// for one step, so a strand caught under a floor or behind a block comes free. Infinity turns it off.
    /// </summary>
    public float SnagReleaseStretch { get; set; } = 0.5f;

    /// <summary>Outward speed at most gained from being pushed out of a collider (units per second).</summary>
    public float MaxDepenetrationSpeed { get; set; } = 1f;

    private const float DefaultDynamicFriction = 0.3f;
    private const float DefaultStaticFriction = 0f;
    private const float DefaultStickDistance = 0.01f;
    private const int PairChunk = 8;

    private RopeCollisionPair[] _pairs = new RopeCollisionPair[64];
    private int _pairCount;
    private bool[] _snagged = Array.Empty<bool>();
    private RopeColliderProxy[] _candidates = new RopeColliderProxy[16];
    private int[] _candidateSlot = new int[16];
    private float[] _reach = Array.Empty<float>();
    private int[] _colliderQuery = Array.Empty<int>();
    private int[] _colliderSeen = Array.Empty<int>();
    private int _colliderStamp;
    private bool _laneEntries;
    private RopeColliderCandidate[] _ropeCandidates = new RopeColliderCandidate[16];

    public RopeSolver(RopeColliderRegistry? colliders = null)
    {
        Colliders = colliders ?? new RopeColliderRegistry();
    }

    /// <summary>The proxies this solver's particles collide with (often shared by all solvers).</summary>
    public RopeColliderRegistry Colliders { get; }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Substeps per <see cref="FixedStepLength"/>; clamped to 1..64.</summary>
    public int Substeps
    {
        get => _substeps;
        set => _substeps = Math.Clamp(value, 1, 64);
    }

    /// <summary>Velocity damping per second.</summary>
    public float Damping { get; set; } = 1f;

    /// <summary>No particle moves faster than this (units per second).</summary>
    public float MaxSpeed { get; set; } = 40f;

    /// <summary>Contacts with a gap up to this distance are reported (and nearer ones resolved).</summary>
    public float ContactOffset { get; set; } = 0.02f;

    /// <summary>A pinned target jumping further than this in one step carries its whole rope along instead of dragging it.</summary>
    public float TeleportDistance { get; set; } = 2f;

    /// <summary>
    /// With true, a pinned root jumping further in one step than a particle may move (<see cref="MaxSpeed"/> times
    /// the step) carries its whole rope along, as jumps beyond <see cref="TeleportDistance"/> always do, instead of
    /// dragging it at the speed cap. Off by default.
    /// </summary>
    public bool TeleportAboveMaxSpeed { get; set; }

    /// <summary>
    /// Air drag per second: each substep a free particle's velocity closes the share 1 - e^(-k h) of its gap to
    /// <see cref="AirVelocity"/>. Unlike <see cref="Damping"/> it pulls towards the air, not to rest. 0 (the default) is off.
    /// </summary>
    public float AirDrag { get; set; }

    /// <summary>Velocity of the air <see cref="AirDrag"/> pulls towards (units per second); still air by default.</summary>
    public Vector3 AirVelocity { get; set; }

    /// <summary>
    /// Damping per second of a particle's velocity relative to its rope's root: v = v_root + (v - v_root)·e^(-c h),
    /// so a strand settles on a moving head without the drag of the air. 0 (the default) is off.
    /// </summary>
    public float RootRelativeDamping { get; set; }

    /// <summary>
    /// Share (0..1) of its root's motion carried onto every free particle of a rope, position and previous
    /// position alike, so it moves the rope without becoming speed. Particles that touched a solid collider in
    /// the last step stay where they lie. 0 (the default) is off: the rope moves only through its constraints.
    /// </summary>
    public float RootMotionCarry { get; set; }

    /// <summary>Times a particle's speed was cut to <see cref="MaxSpeed"/> in the last step (per particle and substep).</summary>
    public int LastStepSpeedCapHits { get; private set; }

    /// <summary>Times a particle's speed was cut to <see cref="MaxSpeed"/> since the solver was made.</summary>
    public long SpeedCapHits { get; private set; }

    /// <summary>Highest particle speed of the last step, measured before the cap (units per second).</summary>
    public float LastStepFastestSpeed { get; private set; }

    /// <summary>Highest particle speed measured before the cap since the solver was made.</summary>
    public float FastestSpeed { get; private set; }

    public IReadOnlyList<Rope> Ropes => _ropes;

    public IReadOnlyList<ParticleAttachment> Attachments => _attachments;

    /// <summary>Simplex index to particle solver index: every active particle, rope by rope, root to tip.</summary>
    public IReadOnlyList<int> Simplices => _simplices;

    /// <summary>Number of solver slots (active or not) across all ropes.</summary>
    public int ParticleCapacity => _slotCount;

    /// <summary>Contacts of the last simulated step.</summary>
    public RopeCollisionReport LastReport => _report;

    /// <summary>Bumped whenever particle positions or the topology change (a path smoother rebuilds on it).</summary>
    public int Version { get; private set; }

    public int StepCount { get; private set; }

    /// <summary>How many times a rope was found broken (NaN or far away) and laid out again.</summary>
    public int ResetCount { get; private set; }

    /// <summary>Raised by <see cref="DeliverReport"/> (and <see cref="Step"/>) when the last step found contacts.</summary>
    public event RopeCollisionHandler? OnCollision;

    public ReadOnlySpan<Vector3> Positions => new(_x, 0, _slotCount);

    public ReadOnlySpan<Vector3> PreviousPositions => new(_p, 0, _slotCount);

    public ReadOnlySpan<Vector3> Velocities => new(_v, 0, _slotCount);

    public ReadOnlySpan<float> InverseMasses => new(_w, 0, _slotCount);

    public ReadOnlySpan<float> Radii => new(_r, 0, _slotCount);

    internal Vector3[] PositionArray => _x;

    internal Vector3[] PreviousPositionArray => _p;

    internal Vector3[] VelocityArray => _v;

    internal float[] RadiusArray => _r;

    internal float[] InverseMassArray => _w;

    internal RopeCollisionPair[] PairArray => _pairs;

    internal int PairCount => _pairCount;

    internal bool[] SnaggedArray => _snagged;

    internal bool[] TouchingArray => _touching;

    /// <summary>Where each slot lies in the lanes of the batch stepping this solver (valid only during that step).</summary>
    internal int[] LaneIndexArray => _laneIndex;

    /// <summary>
    /// Adds a rope hanging from <paramref name="rootPosition"/> along <paramref name="direction"/>. It reserves
    /// enough particles for <paramref name="maxRestLength"/> at <paramref name="elementLength"/> per segment.
    /// </summary>
    public Rope AddRope(Vector3 rootPosition, Vector3 direction, float restLength, float elementLength = 0.25f,
        float maxRestLength = 40f, float particleRadius = 0.02f)
    {
        if (!(elementLength > 1e-3f) || !float.IsFinite(elementLength))
            throw new ArgumentOutOfRangeException(nameof(elementLength), "Element length must be above 0.001.");
        if (!float.IsFinite(maxRestLength) || maxRestLength < 0f)
            throw new ArgumentOutOfRangeException(nameof(maxRestLength));
        var capacity = (int)MathF.Ceiling(maxRestLength / elementLength - 1e-4f) + 1;
        capacity = Math.Max(capacity, 2);
        var first = _slotCount;
        EnsureSlots(first + capacity);
        for (var i = first; i < first + capacity; i++)
        {
            _ropeOf[i] = -1;
            _simplexOf[i] = -1;
            _x[i] = rootPosition;
            _p[i] = rootPosition;
        }

        _slotCount = first + capacity;
        EnsurePairCapacity(_slotCount * 3);
        // Room for every slot, so ropes growing later never regrow the simplex list.
        if (_simplices.Capacity < _slotCount) _simplices.Capacity = _slotCount;
        var rope = TakeSpareRope(first, capacity, elementLength, particleRadius)
            ?? new Rope(this, _ropes.Count, first, capacity, elementLength, particleRadius);
        _ropes.Add(rope);
        rope.Initialise(rootPosition, direction, restLength);
        OnTopologyChanged();
        return rope;
    }

    public ParticleAttachment AddAttachment(ParticleGroup? group, ParticleAttachmentMode mode)
    {
        ParticleAttachment attachment;
        if (_spareAttachments.Count > 0)
        {
            attachment = _spareAttachments.Pop();
            attachment.Renew(group, mode);
        }
        else
        {
            attachment = new ParticleAttachment(this, group, mode);
        }

        _attachments.Add(attachment);
        return attachment;
    }

    public bool RemoveAttachment(ParticleAttachment attachment) => _attachments.Remove(attachment);

    /// <summary>World position of a particle; an index outside the solver throws.</summary>
    public Vector3 GetParticlePosition(int solverIndex)
    {
        if ((uint)solverIndex >= (uint)_slotCount) throw new ArgumentOutOfRangeException(nameof(solverIndex));
        return _x[solverIndex];
    }

    public Vector3 GetParticleVelocity(int solverIndex)
    {
        if ((uint)solverIndex >= (uint)_slotCount) throw new ArgumentOutOfRangeException(nameof(solverIndex));
        return _v[solverIndex];
    }

    /// <summary>Moves a particle (and stops it); non-finite positions are ignored.</summary>
    public void SetParticlePosition(int solverIndex, Vector3 position)
    {
        if ((uint)solverIndex >= (uint)_slotCount) throw new ArgumentOutOfRangeException(nameof(solverIndex));
        if (!IsFinite(position)) return;
        _x[solverIndex] = position;
        _p[solverIndex] = position;
        _v[solverIndex] = Vector3.Zero;
        Version++;
    }

    /// <summary>
    /// Moves a particle and its previous position by the same amount, so it is displaced without gaining speed;
    /// the next step resolves any collider it was moved into. Non-finite amounts are ignored.
    /// </summary>
    public void ShiftParticle(int solverIndex, Vector3 delta)
    {
        if ((uint)solverIndex >= (uint)_slotCount) throw new ArgumentOutOfRangeException(nameof(solverIndex));
        if (!IsFinite(delta)) return;
        _x[solverIndex] += delta;
        _p[solverIndex] += delta;
        Version++;
    }

    /// <summary>True for a particle that currently belongs to a rope.</summary>
    public bool IsParticleActive(int solverIndex) =>
        (uint)solverIndex < (uint)_slotCount && _ropeOf[solverIndex] >= 0;

    /// <summary>The rope a particle belongs to, or null.</summary>
    public Rope? GetRopeOfParticle(int solverIndex) =>
        IsParticleActive(solverIndex) ? _ropes[_ropeOf[solverIndex]] : null;

    /// <summary>One step on the calling thread: prepares the registry, simulates, then delivers the report.</summary>
    public void Step(float dt)
    {
        Colliders.Prepare();
        Simulate(dt);
        DeliverReport();
    }

    /// <summary>Raises <see cref="OnCollision"/> once for the last simulated step, if it had contacts.</summary>
    public void DeliverReport()
    {
        if (!_reportPending) return;
        _reportPending = false;
        if (_report.Count > 0) OnCollision?.Invoke(this, _report);
    }

    internal void MarkChanged() => Version++;

    internal void OnTopologyChanged()
    {
        _simplices.Clear();
        for (var i = 0; i < _slotCount; i++) _simplexOf[i] = -1;
        for (var r = 0; r < _ropes.Count; r++)
        {
            var order = _ropes[r].Order;
            for (var k = 0; k < order.Length; k++)
            {
                _simplexOf[order[k]] = _simplices.Count;
                _simplices.Add(order[k]);
            }
        }

        Version++;
    }

    internal void ActivateParticle(int slot, Rope rope, float radius)
    {
        _ropeOf[slot] = rope.Index;
        _r[slot] = radius;
        _baseW[slot] = 1f;
        _w[slot] = 1f;
        _v[slot] = Vector3.Zero;
    }

    internal void DeactivateParticle(int slot)
    {
        _ropeOf[slot] = -1;
        _simplexOf[slot] = -1;
        _baseW[slot] = 0f;
        _w[slot] = 0f;
        _v[slot] = Vector3.Zero;
    }

    private void EnsureSlots(int count)
    {
        if (_x.Length >= count) return;
        var size = Math.Max(count, _x.Length * 2);
        Array.Resize(ref _x, size);
        Array.Resize(ref _p, size);
        Array.Resize(ref _v, size);
        Array.Resize(ref _w, size);
        Array.Resize(ref _baseW, size);
        Array.Resize(ref _r, size);
        Array.Resize(ref _ropeOf, size);
        Array.Resize(ref _simplexOf, size);
        Array.Resize(ref _snagged, size);
        Array.Resize(ref _touching, size);
        Array.Resize(ref _laneIndex, size);
        // the broad phase's reach per slot, made with the slots instead of at the first step
        if (_reach.Length < size) _reach = new float[size];
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
