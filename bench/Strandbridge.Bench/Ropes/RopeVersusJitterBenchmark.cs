using BenchmarkDotNet.Attributes;

namespace Strandbridge.Bench.Ropes;

/// <summary>
/// One fixed 0.02 s step of a 40-particle rope (39 segments of 0.25 m, root pinned, gravity only, 8 substeps)
/// as Jitter2 chains and in our rope solver. The like-for-like pair is <c>Jitter2DistanceLimit</c> (bodies without
/// shapes held by distance-limit joints, one solver iteration and no relaxation: our one sweep per substep) against
/// <c>OursWithoutTethers</c>. Jitter2 also runs as a ball-socket chain of small spheres, with one iteration and
/// with two; ours runs with its long-range tethers and
/// without them (Jitter2's chain has nothing like them); Jitter2's default iterations come last. Sleeping is
/// off so Jitter2 keeps simulating. Both ropes lose velocity at the same rate (Jitter2's default damping) and
/// are released from the horizontal again every <see cref="RopeReleaseStretch.Steps"/> steps, so the timed
/// steps are the same ones the stretch and error columns look at, not a rope long come to rest.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RopeVersusJitterConfig))]
public class RopeVersusJitterBenchmark
{
    private JitterChainScene _jitterOneIteration = null!;
    private JitterChainScene _jitterTwoIterations = null!;
    private ReleasedRopeScene _ours = null!;
    private ReleasedRopeScene _oursWithoutTethers = null!;
    private JitterChainScene _jitterDefaults = null!;
    private JitterDistanceChainScene _jitterDistance = null!;
    private int _jitterDistanceSteps;
    private int _jitterOneIterationSteps;
    private int _jitterTwoIterationsSteps;
    private int _oursSteps;
    private int _oursWithoutTethersSteps;
    private int _jitterDefaultsSteps;

    [GlobalSetup]
    public void Setup()
    {
        _jitterOneIteration = new JitterChainScene((1, 0));
        _jitterTwoIterations = new JitterChainScene((2, 0));
        _ours = new ReleasedRopeScene();
        _oursWithoutTethers = new ReleasedRopeScene(ReleasedRopeScene.MatchedDamping, tethered: false);
        _jitterDefaults = new JitterChainScene();
        _jitterDistance = new JitterDistanceChainScene((1, 0));
        Console.WriteLine(
            $"// over {RopeReleaseStretch.Steps} steps, stretch / error vs {RopeReleaseStretch.ReferenceSubsteps} substeps (m): " +
            $"jitter2 distance limits (1,0) {Both(nameof(Jitter2DistanceLimit))}, " +
            $"jitter2 (1,0) {Both(nameof(Jitter2OneIteration))}, jitter2 (2,0) {Both(nameof(Jitter2TwoIterations))}, " +
            $"ours {Both(nameof(Ours))}, ours without tethers {Both(nameof(OursWithoutTethers))}, " +
            $"jitter2 defaults {Both(nameof(Jitter2Defaults))}; ours at the game's damping {RopeReleaseStretch.ForOursAtGameDamping():P2}");
    }

    [Benchmark]
    public void Jitter2OneIteration()
    {
        if (++_jitterOneIterationSteps % RopeReleaseStretch.Steps == 0) _jitterOneIteration.Release();
        _jitterOneIteration.Step();
    }

    [Benchmark]
    public void Jitter2TwoIterations()
    {
        if (++_jitterTwoIterationsSteps % RopeReleaseStretch.Steps == 0) _jitterTwoIterations.Release();
        _jitterTwoIterations.Step();
    }

    [Benchmark]
    public void Ours()
    {
        if (++_oursSteps % RopeReleaseStretch.Steps == 0) _ours.Release();
        _ours.Step();
    }

    [Benchmark]
    public void OursWithoutTethers()
    {
        if (++_oursWithoutTethersSteps % RopeReleaseStretch.Steps == 0) _oursWithoutTethers.Release();
        _oursWithoutTethers.Step();
    }

    [Benchmark]
    public void Jitter2Defaults()
    {
        if (++_jitterDefaultsSteps % RopeReleaseStretch.Steps == 0) _jitterDefaults.Release();
        _jitterDefaults.Step();
    }

    [Benchmark(Baseline = true)]
    public void Jitter2DistanceLimit()
    {
        if (++_jitterDistanceSteps % RopeReleaseStretch.Steps == 0) _jitterDistance.Release();
        _jitterDistance.Step();
    }

    private static string Both(string method) => $"{RopeReleaseStretch.For(method):P2} / {RopeReleaseStretch.ErrorFor(method):F3}";
}
