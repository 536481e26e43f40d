using System.Numerics;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// Holds a group of particles to a target pose. The first particle of the group goes to the target position;
/// the others keep the offset they had from it (turned with the target) when the attachment bound them, which
/// happens on the first step after it is enabled or given another group. Set the target before each step;
/// within a step the target moves smoothly from its last pose to the new one.
/// </summary>
public sealed class ParticleAttachment
{
    private ParticleGroup? _group;
    private bool _enabled = true;
    private Vector3[] _offsets = new Vector3[4];
    private int _boundCount;
    private bool _bound;
    private Vector3 _targetPosition;
    private Quaternion _targetRotation = Quaternion.Identity;

    internal ParticleAttachment(RopeSolver solver, ParticleGroup? group, ParticleAttachmentMode mode)
    {
        Solver = solver;
        _group = group;
        Mode = mode;
    }

    public RopeSolver Solver { get; }

    public ParticleAttachmentMode Mode { get; set; }

    /// <summary>While false the particles move freely (a pinned particle gets its mass back).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _bound = false;
        }
    }

    /// <summary>The particles held; replacing the group rebinds on the next step.</summary>
    public ParticleGroup? Group
    {
        get => _group;
        set
        {
            _group = value;
            _bound = false;
        }
    }

    /// <summary>Where the group's first particle is held. Non-finite values are ignored.</summary>
    public Vector3 TargetPosition
    {
        get => _targetPosition;
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)) _targetPosition = value;
        }
    }

    /// <summary>Turns the offsets of the other particles. Non-finite or zero values are ignored.</summary>
    public Quaternion TargetRotation
    {
        get => _targetRotation;
        set
        {
            var lengthSquared = value.LengthSquared();
            if (float.IsFinite(lengthSquared) && lengthSquared > 1e-8f) _targetRotation = Quaternion.Normalize(value);
        }
    }

    /// <summary>Pull mode: rate (1/s) at which the gap to the target closes; 35 closes about half of it per 0.02 s.</summary>
    public float PullRate { get; set; } = 35f;

    // The share of the way pulled per substep, kept for the rate and substep it was worked out for: the same
    // exponential would otherwise be taken for every attachment on every substep.
    private float _pullRateSeen = float.NaN, _pullSubstepSeen = float.NaN, _pull;

    internal float PullPerSubstep(float h)
    {
        var rate = PullRate;
        if (rate.Equals(_pullRateSeen) && h.Equals(_pullSubstepSeen)) return _pull;
        _pullRateSeen = rate;
        _pullSubstepSeen = h;
        var clamped = float.IsFinite(rate) ? MathF.Max(rate, 0f) : 0f;
        _pull = 1f - PortableMath.Exp(-clamped * h);
        return _pull;
    }

    /// <summary>
    /// Pin mode, when the group's first particle is a rope's root: also pin the particle after the root, the
    /// root segment's rest length away along this direction in the target's frame, so the rope leaves its root
    /// in a set direction (a hair's follicle). Zero (the default) or non-finite leaves that particle free.
    /// </summary>
    public Vector3 FollicleDirection
    {
        get => _follicleDirection;
        set
        {
            var length = value.Length();
            _follicleDirection = float.IsFinite(length) && length > 1e-6f ? value / length : Vector3.Zero;
        }
    }

    private Vector3 _follicleDirection;

    /// <summary>The particle pinned along <see cref="FollicleDirection"/> this step, or -1.</summary>
    internal int FollicleParticle = -1;

    /// <summary>Its distance from the root this step.</summary>
    internal float FollicleDistance;

    internal Vector3 PreviousPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity;

    internal ReadOnlySpan<Vector3> Offsets => new(_offsets, 0, _boundCount);

    public void SetTarget(Vector3 position, Quaternion rotation)
    {
        TargetPosition = position;
        TargetRotation = rotation;
    }

    /// <summary>Binds offsets if needed; returns false when there is nothing to hold this step.</summary>
    internal bool PrepareStep()
    {
        var group = _group;
        if (!_enabled || group is null || group.ParticleIndices.Count == 0)
        {
            _bound = false;
            return false;
        }

        var indices = group.ParticleIndices;
        if (_bound && _boundCount == indices.Count) return true;

        if (_offsets.Length < indices.Count) _offsets = new Vector3[Math.Max(indices.Count, _offsets.Length * 2)];
        _boundCount = indices.Count;
        var inverse = Quaternion.Conjugate(_targetRotation);
        var first = indices[0];
        var hasFirst = Solver.IsParticleActive(first);
        var x = Solver.PositionArray;
        for (var k = 0; k < indices.Count; k++)
        {
            var i = indices[k];
            _offsets[k] = hasFirst && k > 0 && Solver.IsParticleActive(i)
                ? Vector3.Transform(x[i] - x[first], inverse)
                : Vector3.Zero;
        }

        PreviousPosition = _targetPosition;
        PreviousRotation = _targetRotation;
        _bound = true;
        return true;
    }

    internal void EndStep()
    {
        PreviousPosition = _targetPosition;
        PreviousRotation = _targetRotation;
    }
}
