using System.Numerics;
using BenchmarkDotNet.Attributes;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Bench.Ropes;

/// <summary>
/// One fixed step of a race's hair: 4 characters x 7 strands of 40 particles, each strand its own solver,
/// around ~50 collider proxies (floor boxes, pick-up spheres, scissor capsules, a few walls), roots running.
/// </summary>
[MemoryDiagnoser]
public class RopeStepBenchmark
{
    private const int Characters = 4;
    private const int StrandsPerCharacter = 7;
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
        for (var i = 0; i < 6; i++)
            _registry.Register(new RopeColliderProxy(RopeColliderShape.Box)
            {
                Position = new Vector3(0f, -0.5f, i * 20f), HalfExtents = new Vector3(6f, 0.5f, 10f),
            });
        for (var i = 0; i < 30; i++)
            _registry.Register(new RopeColliderProxy(RopeColliderShape.Sphere)
            {
                Position = new Vector3(-4f + (i % 5) * 2f, 0.4f, (i / 5) * 3f), Radius = 0.35f, IsTrigger = true,
            });
        for (var i = 0; i < 8; i++)
            _registry.Register(new RopeColliderProxy(RopeColliderShape.Capsule)
            {
                Position = new Vector3(-3f + i, 0.6f, 5f + i * 4f), Radius = 0.2f, HalfSegmentLength = 0.4f,
                Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), IsTrigger = true,
            });
        for (var i = 0; i < 6; i++)
            _registry.Register(new RopeColliderProxy(RopeColliderShape.Box)
            {
                Position = new Vector3(i % 2 == 0 ? -6.5f : 6.5f, 1f, i * 20f), HalfExtents = new Vector3(0.5f, 1f, 10f),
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

    [Benchmark(Description = "28 ropes x 40 particles, ~50 proxies, one fixed step")]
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
        var z = 5f * t % 100f;
        var x = -3f + character * 2f + 0.8f * MathF.Sin(t * 1.3f + character) + (strand - 3) * 0.03f;
        return new Vector3(x, 1.6f, z);
    }
}
