using BenchmarkDotNet.Attributes;

namespace Strandbridge.Bench.Ropes;

/// <summary>
/// One fixed step of a race's hair (<see cref="RopeGameLoadScene"/>: 28 ropes of 40 particles, floors, walls and
/// 150 proxies) at the game's 12 substeps: <c>Serial</c> on the calling thread, <c>Pooled</c> in chunks of lane
/// groups on the worker pool, <c>SerialNoColliders</c> the same ropes with no colliders, and
/// <c>Jitter2DistanceChains</c> the same strands in Jitter2 like for like with that last one
/// (<see cref="JitterGameLoadScene"/>: distance-limit joints, no shapes, iterations (1, 0), one thread). The
/// largest stretch of both sides over the same steps is printed at set-up.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RopeGameLoadBenchmark
{
    private const int StretchSteps = 500;

    private RopeGameLoadScene _withColliders = null!;
    private RopeGameLoadScene _pooled = null!;
    private RopeGameLoadScene _noColliders = null!;
    private JitterGameLoadScene _jitter = null!;

    [GlobalSetup]
    public void Setup()
    {
        _withColliders = new RopeGameLoadScene(colliders: true);
        _pooled = new RopeGameLoadScene(colliders: true);
        _noColliders = new RopeGameLoadScene(colliders: false);
        _jitter = new JitterGameLoadScene();
        var ours = new RopeGameLoadScene(colliders: false);
        var theirs = new JitterGameLoadScene();
        float oursMax = float.NegativeInfinity, theirsMax = float.NegativeInfinity;
        for (var s = 0; s < StretchSteps; s++)
        {
            ours.Step(pooled: false);
            theirs.Step();
            oursMax = MathF.Max(oursMax, ours.CurrentMaxStretch());
            theirsMax = MathF.Max(theirsMax, theirs.CurrentMaxStretch());
        }

        Console.WriteLine($"// largest stretch over {StretchSteps} steps without colliders: ours {oursMax:P2}, Jitter2 distance chains (1, 0) {theirsMax:P2}; " +
                          $"candidate pairs with colliders {_withColliders.CandidatePairs}");
    }

    [Benchmark]
    public void Serial() => _withColliders.Step(pooled: false);

    [Benchmark]
    public void Pooled() => _pooled.Step(pooled: true);

    [Benchmark(Baseline = true)]
    public void SerialNoColliders() => _noColliders.Step(pooled: false);

    [Benchmark]
    public void Jitter2DistanceChains() => _jitter.Step();
}
