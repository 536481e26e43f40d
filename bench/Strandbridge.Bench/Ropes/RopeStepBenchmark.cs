using System.Numerics;
using BenchmarkDotNet.Attributes;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Bench.Ropes;

/// <summary>
/// One fixed step of a race's hair: 4 characters x 7 strands of 40 particles, each strand its own solver,
/// over four stages (floor and walls each) with 150 sphere and box proxies (the stages' pick-ups, scissors and
/// bridge blocks), roots running, contact reports delivered.
/// </summary>
[MemoryDiagnoser]
public class RopeStepBenchmark
{
    private const int Characters = 4;
    private const int StrandsPerCharacter = 7;
    private const int Stages = 4;
    private const float StageLength = 25f;
    private readonly List<RopeSolver> _solvers = new();
    private readonly List<ParticleAttachment> _roots = new();
    private RopeColliderRegistry _registry = null!;
    private RopeStepWorkers? _workers;
    private int _step;

    [Params(8, 12)]
    public int Substeps { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _registry = new RopeColliderRegistry();
        // Four stages of 12 x 20 along z, each with its floor, two side walls and a 6 x 6 grid of pick-ups.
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

        var material = new RopeCollisionMaterial { DynamicFriction = 0f, Stickiness = 0.001f };
        for (var c = 0; c < Characters; c++)
        for (var s = 0; s < StrandsPerCharacter; s++)
        {
            var solver = new RopeSolver(_registry) { Substeps = Substeps };
            var root = RootOf(c, s, 0);
            var rope = solver.AddRope(root, -Vector3.UnitY, 9.75f, 0.25f, 40f);
            rope.CollisionMaterial = material;
            var pin = solver.AddAttachment(new ParticleGroup(rope.RootParticle), ParticleAttachmentMode.Pin);
            pin.TargetPosition = root;
            _solvers.Add(solver);
            _roots.Add(pin);
        }

        // Let the hair settle onto the ground so the measured steps carry real contacts.
        for (var i = 0; i < 150; i++) StepAll();
    }

    [Benchmark(Description = "28 ropes x 40 particles, floors, walls, 150 pick-up and block proxies, one fixed step")]
    public void FixedStep() => StepAll(parallel: false);

    [Benchmark(Description = "same, solvers spread over the rope worker threads")]
    public void FixedStepParallel() => StepAll(parallel: true);

    private void StepAll(bool parallel = false)
    {
        _step++;
        for (var k = 0; k < _roots.Count; k++) _roots[k].TargetPosition = RootOf(k / StrandsPerCharacter, k % StrandsPerCharacter, _step);
        _registry.Prepare();
        if (parallel)
        {
            _workers ??= new RopeStepWorkers(Math.Clamp(Environment.ProcessorCount - 1, 1, 7));
            _workers.Simulate(_solvers, RopeSolver.FixedStepLength);
        }
        else
        {
            for (var k = 0; k < _solvers.Count; k++) _solvers[k].Simulate(RopeSolver.FixedStepLength);
        }

        for (var k = 0; k < _solvers.Count; k++) _solvers[k].DeliverReport();
    }

    // Characters run forward and weave a little; the course loops so the roots stay over the floor boxes.
    private static Vector3 RootOf(int character, int strand, int step)
    {
        var t = step * RopeSolver.FixedStepLength;
        var z = 5f * t % (Stages * StageLength);
        var x = -3f + character * 2f + 0.8f * MathF.Sin(t * 1.3f + character) + (strand - 3) * 0.03f;
        return new Vector3(x, 1.6f, z);
    }
}
