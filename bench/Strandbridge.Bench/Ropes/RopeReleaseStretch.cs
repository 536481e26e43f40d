using System.Numerics;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Bench.Ropes;

/// <summary>
/// The accuracy half of the rope comparison: each side released from the horizontal and stepped a fixed number of
/// times, keeping the worst segment stretch seen, and the farthest any particle got, in the first
/// <see cref="ErrorSteps"/> steps, from where the same engine puts it at <see cref="ReferenceSubsteps"/> substeps. Deterministic, so the host and the benchmark process agree.
/// </summary>
public static class RopeReleaseStretch
{
    public const int Steps = 500;

    /// <summary>Substeps of each engine's own reference run.</summary>
    public const int ReferenceSubsteps = 64;

    /// <summary>
    /// Steps after the release over which the error is taken: a second. A swinging chain is chaotic, so later on
    /// any two runs drift apart by the rope's own size, whatever their accuracy.
    /// </summary>
    public const int ErrorSteps = 50;

    private const string GameDampingKey = "OursAtGameDamping";

    private static readonly Dictionary<string, (float Stretch, float Error)> Cache = new();

    /// <summary>
    /// Worst stretch over the run for the scene behind a benchmark method of <see cref="RopeVersusJitterBenchmark"/>;
    /// NaN for any other method (benchmarks run together share the columns).
    /// </summary>
    public static float For(string benchmarkMethod) => Measure(benchmarkMethod).Stretch;

    /// <summary>
    /// Largest distance (m) of a particle over the first <see cref="ErrorSteps"/> steps from the same engine's run
    /// at <see cref="ReferenceSubsteps"/> substeps; NaN for a method that is not one of the comparison's.
    /// </summary>
    public static float ErrorFor(string benchmarkMethod) => Measure(benchmarkMethod).Error;

    /// <summary>Ours again at the solver's own damping, which the game uses, for reference.</summary>
    public static float ForOursAtGameDamping() => For(GameDampingKey);

    private static (float Stretch, float Error) Measure(string benchmarkMethod)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(benchmarkMethod, out var known)) return known;
            var value = benchmarkMethod switch
            {
                nameof(RopeVersusJitterBenchmark.Ours) => Run(new ReleasedRopeScene(ReleasedRopeScene.MatchedDamping),
                    new ReleasedRopeScene(ReleasedRopeScene.MatchedDamping, ReferenceSubsteps)),
                nameof(RopeVersusJitterBenchmark.OursWithoutTethers) => Run(new ReleasedRopeScene(ReleasedRopeScene.MatchedDamping, tethered: false),
                    new ReleasedRopeScene(ReleasedRopeScene.MatchedDamping, ReferenceSubsteps, tethered: false)),
                GameDampingKey => Run(new ReleasedRopeScene(new RopeSolver().Damping), null),
                nameof(RopeVersusJitterBenchmark.Jitter2Defaults) => Run(new JitterChainScene(), new JitterChainScene(null, ReferenceSubsteps)),
                nameof(RopeVersusJitterBenchmark.Jitter2OneIteration) => Run(new JitterChainScene((1, 0)), new JitterChainScene((1, 0), ReferenceSubsteps)),
                nameof(RopeVersusJitterBenchmark.Jitter2TwoIterations) => Run(new JitterChainScene((2, 0)), new JitterChainScene((2, 0), ReferenceSubsteps)),
                nameof(RopeVersusJitterBenchmark.Jitter2DistanceLimit) => Run(new JitterDistanceChainScene((1, 0)),
                    new JitterDistanceChainScene((1, 0), ReferenceSubsteps)),
                _ => (float.NaN, float.NaN),
            };
            Cache[benchmarkMethod] = value;
            return value;
        }
    }

    private static (float, float) Run(IReleasedChain scene, IReleasedChain? reference)
    {
        var max = float.NegativeInfinity;
        var error = 0f;
        for (var s = 0; s < Steps; s++)
        {
            scene.Step();
            reference?.Step();
            max = MathF.Max(max, scene.CurrentMaxStretch());
            for (var i = 0; reference != null && s < ErrorSteps && i < ReleasedRopeScene.Particles; i++)
                error = MathF.Max(error, Vector3.Distance(scene.GetPosition(i), reference.GetPosition(i)));
        }

        return (max, error);
    }
}
