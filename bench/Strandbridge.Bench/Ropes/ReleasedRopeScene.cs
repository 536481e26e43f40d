using System.Numerics;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Bench.Ropes;

/// <summary>Our side of the rope comparison: one 40-particle rope laid out horizontally, root pinned, no colliders,
/// damped as little as Jitter2 damps its bodies.</summary>
public sealed class ReleasedRopeScene : IReleasedChain
{
    public const int Particles = 40;
    public const float SegmentLength = 0.25f;
    public const int Substeps = 8;
    public static readonly float MatchedDamping = -MathF.Log(1f - 0.002f) / RopeSolver.FixedStepLength;
    public static readonly Vector3 Root = new(0f, 10f, 0f);

    private readonly RopeSolver _solver;
    private readonly Rope _rope;
    private readonly RopeElement[] _elements;

    public ReleasedRopeScene() : this(MatchedDamping)
    {
    }

    public ReleasedRopeScene(float damping, int substeps = Substeps, bool tethered = true)
    {
        // Jitter2 keeps 1 - 0.002 of a body's velocity per step by default, about 0.1 per second at 0.02 s steps;
        // our default of 1 per second would calm the rope ten times faster and flatter its stretch.
        _solver = new RopeSolver { Substeps = substeps, Damping = damping };
        var length = (Particles - 1) * SegmentLength;
        _rope = _solver.AddRope(Root, Vector3.UnitX, length, SegmentLength, length);
        _rope.Tethered = tethered;
        if (_rope.ParticleCount != Particles)
            throw new InvalidOperationException($"Expected {Particles} particles, the rope has {_rope.ParticleCount}.");
        var pin = _solver.AddAttachment(new ParticleGroup(_rope.RootParticle), ParticleAttachmentMode.Pin);
        pin.TargetPosition = Root;
        _elements = new RopeElement[_rope.Elements.Count];
        for (var k = 0; k < _elements.Length; k++) _elements[k] = _rope.Elements[k];
    }

    /// <summary>Lays the rope out horizontally again, at rest.</summary>
    public void Release() => _rope.ResetShape(Root, Vector3.UnitX);

    public void Step() => _solver.Step(RopeSolver.FixedStepLength);

    /// <summary>Position of particle <paramref name="index"/> from the root.</summary>
    public Vector3 GetPosition(int index) => _solver.GetParticlePosition(_rope.ParticleIndices[index]);

    /// <summary>Largest (length - rest) / rest over the rope's segments right now.</summary>
    public float CurrentMaxStretch()
    {
        var x = _solver.Positions;
        var max = float.NegativeInfinity;
        for (var k = 0; k < _elements.Length; k++)
        {
            var e = _elements[k];
            max = MathF.Max(max, (Vector3.Distance(x[e.Particle1], x[e.Particle2]) - e.RestLength) / e.RestLength);
        }

        return max;
    }
}
