using System.Numerics;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Bench.Ropes;

/// <summary>
/// A race's hair: 4 characters x 7 strands of 40 particles, each strand its own solver (as the game builds
/// them), over four stages (floor and walls each) with 150 sphere and box proxies (the stages' pick-ups,
/// scissors and bridge blocks), or with no colliders at all; roots running, contact reports delivered.
/// </summary>
public sealed class RopeGameLoadScene
{
    public const int Characters = 4;
    public const int StrandsPerCharacter = 7;
    public const int Particles = 40;
    public const float SegmentLength = 0.25f;
    public const int Substeps = 12;
    private const int Stages = 4;
    private const float StageLength = 25f;

    private readonly List<ParticleAttachment> _roots = new();
    private readonly RopeColliderRegistry _registry = new();
    private readonly RopeLaneBatch _batch = new();
    private readonly RopeStepWorkers _workers = new(Math.Clamp(Environment.ProcessorCount - 1, 1, 7));
    private int _step;

    public RopeGameLoadScene(bool colliders)
    {
        if (colliders) AddColliders();
        var material = new RopeCollisionMaterial { DynamicFriction = 0f, Stickiness = 0.001f };
        for (var c = 0; c < Characters; c++)
        for (var s = 0; s < StrandsPerCharacter; s++)
        {
            var solver = new RopeSolver(_registry) { Substeps = Substeps };
            var root = RootOf(c, s, 0);
            var rope = solver.AddRope(root, -Vector3.UnitY, (Particles - 1) * SegmentLength, SegmentLength, 40f);
            rope.CollisionMaterial = material;
            var pin = solver.AddAttachment(new ParticleGroup(rope.RootParticle), ParticleAttachmentMode.Pin);
            pin.TargetPosition = root;
            Solvers.Add(solver);
            _roots.Add(pin);
        }

        // Let the hair settle onto the ground so the measured steps carry real contacts.
        for (var i = 0; i < 150; i++) Step(pooled: false);
    }

    public List<RopeSolver> Solvers { get; } = new();

    public int CandidatePairs
    {
        get
        {
            var pairs = 0;
            foreach (var solver in Solvers) pairs += solver.CandidatePairCount;
            return pairs;
        }
    }

    /// <summary>
    /// One fixed step as the rope world takes it: one lane batch, or chunks on the pool (by default cut as the
    /// world cuts them, the workers woken before the poses are copied in).
    /// </summary>
    public void Step(bool pooled, int chunks = 0)
    {
        _step++;
        if (pooled) _workers.WakeAhead(chunks > 0 ? chunks : ChunksOf(Solvers.Count));
        for (var k = 0; k < _roots.Count; k++) _roots[k].TargetPosition = RootOf(k / StrandsPerCharacter, k % StrandsPerCharacter, _step);
        _registry.Prepare();
        if (pooled) _workers.Simulate(Solvers, RopeSolver.FixedStepLength, chunks > 0 ? chunks : ChunksOf(Solvers.Count));
        else _batch.Step(Solvers, 0, Solvers.Count, RopeSolver.FixedStepLength);
        for (var k = 0; k < Solvers.Count; k++) Solvers[k].DeliverReport();
    }

    private static int ChunksOf(int ropes)
    {
        var perChunk = RopeWorld.RopeGroupsPerChunk * RopeLaneBatch.Width;
        return (ropes + perChunk - 1) / perChunk;
    }

    /// <summary>Largest (segment length - rest) / rest over every strand right now.</summary>
    public float CurrentMaxStretch()
    {
        var max = float.NegativeInfinity;
        foreach (var solver in Solvers)
        foreach (var rope in solver.Ropes)
        foreach (var e in rope.Elements)
            max = MathF.Max(max, (Vector3.Distance(solver.GetParticlePosition(e.Particle1), solver.GetParticlePosition(e.Particle2)) - e.RestLength) / e.RestLength);
        return max;
    }

    private void AddColliders()
    {
        // Four stages of 12 x 25 along z, each with its floor, two side walls and a 6 x 6 grid of pick-ups.
        for (var stage = 0; stage < Stages; stage++)
        {
            var z0 = stage * StageLength;
            _registry.Register(new RopeColliderProxy(RopeColliderShape.Box)
            {
                Position = new Vector3(0f, -0.5f, z0 + StageLength / 2f), HalfExtents = new Vector3(6f, 0.5f, StageLength / 2f),
            });
            for (var side = -1; side <= 1; side += 2)
                _registry.Register(new RopeColliderProxy(RopeColliderShape.Box)
                {
                    Position = new Vector3(side * 6.5f, 1f, z0 + StageLength / 2f), HalfExtents = new Vector3(0.5f, 1f, StageLength / 2f),
                });
            for (var i = 0; i < 36; i++)
                _registry.Register(new RopeColliderProxy(RopeColliderShape.Sphere)
                {
                    Position = new Vector3(-4f + (i % 6) * 1.6f, 0.6f, z0 + 3f + (i / 6) * 2.8f), Radius = 0.35f, IsTrigger = true,
                });
        }

        // Scissors' cut volumes and a few bridge blocks make up the 150 sphere and box proxies.
        for (var i = 0; i < 3; i++)
            _registry.Register(new RopeColliderProxy(RopeColliderShape.Box)
            {
                Position = new Vector3(-2f + i * 2f, 0.4f, (i + 1) * StageLength - 1f), HalfExtents = new Vector3(0.5f, 0.4f, 0.5f),
            });
        for (var i = 0; i < 3; i++)
            _registry.Register(new RopeColliderProxy(RopeColliderShape.Sphere)
            {
                Position = new Vector3(-3f + i * 3f, 0.6f, 10f + i * StageLength), Radius = 0.5f, IsTrigger = true,
            });
    }

    /// <summary>Characters run forward and weave a little; the course loops so the roots stay over the floor boxes.</summary>
    public static Vector3 RootOf(int character, int strand, int step)
    {
        var t = step * RopeSolver.FixedStepLength;
        var z = 5f * t % (Stages * StageLength);
        var x = -3f + character * 2f + 0.8f * MathF.Sin(t * 1.3f + character) + (strand - 3) * 0.03f;
        return new Vector3(x, 1.6f, z);
    }
}
