using BenchmarkDotNet.Attributes;

namespace Strandbridge.Bench.Ropes;

/// <summary>
/// One fixed step of a race's hair (<see cref="RopeGameLoadScene"/>) at the game's 12 substeps: on the calling
/// thread, on the worker pool, without colliders, and the same strands as Jitter2 chains (compare those two).
/// The largest stretch of each side over the same steps is printed at set-up.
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

        Console.WriteLine($"// largest stretch over {StretchSteps} steps without colliders: ours {oursMax:P2}, Jitter2 (1, 0) {theirsMax:P2}; " +
                          $"candidate pairs with colliders {_withColliders.CandidatePairs}");
    }

    [Benchmark(Description = "28 ropes x 40 particles, floors, walls, 150 proxies, one step, calling thread")]
    public void Serial() => _withColliders.Step(pooled: false);

    [Benchmark(Description = "same, chunks of lane groups on the worker pool")]
    public void Pooled() => _pooled.Step(pooled: true);

    [Benchmark(Baseline = true, Description = "same ropes, no colliders, calling thread")]
    public void SerialNoColliders() => _noColliders.Step(pooled: false);

    [Benchmark(Description = "same strands as Jitter2 ball-socket chains, iterations (1, 0), no colliders")]
    public void Jitter2Chains() => _jitter.Step();
}
