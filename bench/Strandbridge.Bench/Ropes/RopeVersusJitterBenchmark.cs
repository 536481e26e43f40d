using BenchmarkDotNet.Attributes;

namespace Strandbridge.Bench.Ropes;

/// <summary>
/// One fixed 0.02 s step of a 40-particle rope (39 segments of 0.25 m, root pinned, gravity only, 8 substeps)
/// in our rope solver and as a Jitter2 ball-socket chain. Jitter2 runs with its default solver iterations and,
/// since we do one sweep per substep, with one iteration too; sleeping is off so it keeps simulating.
/// Both ropes lose velocity at the same rate (Jitter2's default damping) and are released from the horizontal
/// again every <see cref="RopeReleaseStretch.Steps"/> steps, so the timed steps are the same ones the stretch
/// column looks at, not a rope long come to rest.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RopeVersusJitterConfig))]
public class RopeVersusJitterBenchmark
{
    private ReleasedRopeScene _ours = null!;
    private JitterChainScene _jitterDefaults = null!;
    private JitterChainScene _jitterOneIteration = null!;
    private int _oursSteps;
    private int _jitterDefaultsSteps;
    private int _jitterOneIterationSteps;

    [GlobalSetup]
    public void Setup()
    {
        _ours = new ReleasedRopeScene();
        _jitterDefaults = new JitterChainScene();
        _jitterOneIteration = new JitterChainScene((1, 0));
        Console.WriteLine(
            $"// stretch over {RopeReleaseStretch.Steps} steps: ours {RopeReleaseStretch.For(nameof(Ours)):P2}, " +
            $"jitter2 defaults {RopeReleaseStretch.For(nameof(Jitter2Defaults)):P2}, " +
            $"jitter2 one iteration {RopeReleaseStretch.For(nameof(Jitter2OneIteration)):P2}; " +
            $"ours at the game's damping {RopeReleaseStretch.ForOursAtGameDamping():P2}");
    }

    [Benchmark(Description = "ours: rope, 40 particles, 8 substeps")]
    public void Ours()
    {
        if (++_oursSteps % RopeReleaseStretch.Steps == 0) _ours.Release();
        _ours.Step();
    }

    [Benchmark(Baseline = true, Description = "Jitter2: ball-socket chain, 40 bodies, 8 substeps, default iterations")]
    public void Jitter2Defaults()
    {
        if (++_jitterDefaultsSteps % RopeReleaseStretch.Steps == 0) _jitterDefaults.Release();
        _jitterDefaults.Step();
    }

    [Benchmark(Description = "Jitter2: same chain, solver iterations (1, 0)")]
    public void Jitter2OneIteration()
    {
        if (++_jitterOneIterationSteps % RopeReleaseStretch.Steps == 0) _jitterOneIteration.Release();
        _jitterOneIteration.Step();
    }
}
