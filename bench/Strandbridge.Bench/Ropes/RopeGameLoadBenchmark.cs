using BenchmarkDotNet.Attributes;

namespace Strandbridge.Bench.Ropes;

/// <summary>
/// One fixed step of a race's hair (<see cref="RopeGameLoadScene"/>: 28 ropes of 40 particles, floors, walls and
/// 150 proxies) at the game's 12 substeps: <c>Serial</c> on the calling thread, <c>Pooled</c> in chunks of lane
/// groups on the worker pool, <c>SerialNoColliders</c> the same ropes with no colliders, and
/// <c>Jitter2DistanceChains</c> the same strands in Jitter2 like for like with that last one
/// (<see cref="JitterGameLoadScene"/>: distance-limit joints, no shapes, iterations (1, 0), one thread). The
/// largest stretch of both sides over the same steps is printed at set-up, and for <c>Pooled</c> the CPU time
/// of all threads a step against the serial step's.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RopeGameLoadBenchmark
{
    private const int StretchSteps = 500;
    private const int CpuTurns = 10;
    private const int CpuStepsPerTurn = 500;
    private static readonly TimeSpan CpuWarmUp = TimeSpan.FromSeconds(2);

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

    /// <summary>
    /// The common set-up, then the CPU time all threads spend a step, pooled against serial, over the same steps of
    /// two fresh scenes (BenchmarkDotNet times the wall clock only). Both run warm (tiered compilation done) and
    /// in turns of a few hundred steps, so a busy moment on the machine falls on both alike.
    /// </summary>
    [GlobalSetup(Target = nameof(Pooled))]
    public void SetupPooled()
    {
        Setup();
        var serialScene = new RopeGameLoadScene(colliders: true);
        var pooledScene = new RopeGameLoadScene(colliders: true);
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.Elapsed < CpuWarmUp)
        {
            serialScene.Step(pooled: false);
            pooledScene.Step(pooled: true);
        }

        var serial = TimeSpan.Zero;
        var pooled = TimeSpan.Zero;
        for (var turn = 0; turn < CpuTurns; turn++)
        {
            serial += CpuOf(serialScene, pooled: false);
            pooled += CpuOf(pooledScene, pooled: true);
        }

        var steps = CpuTurns * CpuStepsPerTurn;
        Console.WriteLine($"// CPU across threads a step over {steps} steps: pooled {pooled.TotalMicroseconds / steps:F1} us, " +
                          $"serial {serial.TotalMicroseconds / steps:F1} us ({pooled / serial:F2} x)");
    }

    private static TimeSpan CpuOf(RopeGameLoadScene scene, bool pooled)
    {
        var process = System.Diagnostics.Process.GetCurrentProcess();
        process.Refresh();
        var before = process.TotalProcessorTime;
        for (var s = 0; s < CpuStepsPerTurn; s++) scene.Step(pooled);
        process.Refresh();
        return process.TotalProcessorTime - before;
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
