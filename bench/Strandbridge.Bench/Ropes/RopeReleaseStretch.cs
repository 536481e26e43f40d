using Strandbridge.Engine.Ropes;

namespace Strandbridge.Bench.Ropes;

/// <summary>
/// The accuracy half of the rope comparison: each side released from the horizontal and stepped a fixed number of
/// times, keeping the worst segment stretch seen. Deterministic, so the host and the benchmark process agree.
/// </summary>
public static class RopeReleaseStretch
{
    public const int Steps = 500;

    private static readonly Dictionary<string, float> Cache = new();

    /// <summary>Worst stretch over the run for the scene behind a benchmark method of <see cref="RopeVersusJitterBenchmark"/>.</summary>
    public static float For(string benchmarkMethod)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(benchmarkMethod, out var known)) return known;
            var value = benchmarkMethod switch
            {
                nameof(RopeVersusJitterBenchmark.Ours) => Run(new ReleasedRopeScene()),
                GameDampingKey => Run(new ReleasedRopeScene(new RopeSolver().Damping)),
                nameof(RopeVersusJitterBenchmark.Jitter2Defaults) => Run(new JitterChainScene()),
                nameof(RopeVersusJitterBenchmark.Jitter2OneIteration) => Run(new JitterChainScene((1, 0))),
                _ => throw new ArgumentOutOfRangeException(nameof(benchmarkMethod), benchmarkMethod, null),
            };
            Cache[benchmarkMethod] = value;
            return value;
        }
    }

    /// <summary>Ours again at the solver's own damping, which the game uses, for reference.</summary>
    public static float ForOursAtGameDamping() => For(GameDampingKey);

    private const string GameDampingKey = "OursAtGameDamping";

    private static float Run(ReleasedRopeScene scene)
    {
        var max = float.NegativeInfinity;
        for (var s = 0; s < Steps; s++)
        {
            scene.Step();
            max = MathF.Max(max, scene.CurrentMaxStretch());
        }

        return max;
    }

    private static float Run(JitterChainScene scene)
    {
        var max = float.NegativeInfinity;
        for (var s = 0; s < Steps; s++)
        {
            scene.Step();
            max = MathF.Max(max, scene.CurrentMaxStretch());
        }

        return max;
    }
}
