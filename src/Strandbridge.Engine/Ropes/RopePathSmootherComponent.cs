using System.Numerics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Ropes;

/// <summary>The smoothed curve of the nearest <see cref="RopeComponent"/>, for gameplay queries and drawing.</summary>
public sealed class RopePathSmootherComponent : Component
{
    private RopeComponent? _rope;
    private RopePathSmoother? _smoother;
    private int _samplesPerSegment = 4;

    /// <summary>The rope to follow; found in the hierarchy when not set.</summary>
    public RopeComponent RopeComponent
    {
        get => _rope ??= RopeComponentLookup.Require<RopeComponent>(this);
        set
        {
            _rope = value;
            _smoother = null;
        }
    }

    /// <summary>The curve of the rope as it is now (made again if the rope was).</summary>
    public RopePathSmoother Smoother
    {
        get
        {
            var rope = RopeComponent.Rope;
            return _smoother is { } smoother && smoother.Rope == rope
                ? smoother
                : _smoother = new RopePathSmoother(rope) { SamplesPerSegment = _samplesPerSegment };
        }
    }

    public int SamplesPerSegment
    {
        get => _samplesPerSegment;
        set
        {
            _samplesPerSegment = value;
            if (_smoother != null) _smoother.SamplesPerSegment = value;
        }
    }

    // The curve's buffers are made before play when the rope is there by then, not at the first query in play;
    // a rope not made yet is left to be made when it is first used.
    protected override void OnBegin()
    {
        var rope = _rope ?? RopeComponentLookup.Find<RopeComponent>(this);
        if (rope is { HasRope: true }) _ = Smoother;
    }

    /// <summary>Point of the smoothed curve at <paramref name="mu"/>: 0 the root, 1 the tip.</summary>
    public Vector3 GetPointAt(float mu) => Smoother.GetPointAt(mu);

    public Vector3 GetTangentAt(float mu) => Smoother.GetTangentAt(mu);

    /// <summary>The sampled curve root to tip.</summary>
    public ReadOnlySpan<Vector3> Samples => Smoother.Samples;
}
