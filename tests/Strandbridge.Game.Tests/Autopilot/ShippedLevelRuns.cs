using Strandbridge.Game.Autopilot;

namespace Strandbridge.Game.Tests.Autopilot;

/// <summary>
/// The expert's whole run of every shipped level with every seed, all started together on the thread pool when
/// the class that asks for them first runs: a theory's rows run one after another, and these runs are the
/// longest in the suite.
/// </summary>
public sealed class ShippedLevelRuns
{
    private readonly Dictionary<(int Level, ulong Seed), Task<AutoplayResult>> _runs = new();

    public ShippedLevelRuns()
    {
        var setup = ShippedContent.Setup;
        foreach (var row in ShippedContent.LevelIndicesAndSeeds())
        {
            var (level, seed) = ((int)row[0], (ulong)row[1]);
            _runs[(level, seed)] = Task.Run(() => AutoplayRun.Run(setup, new AutoplayOptions { Level = level, Seed = seed, MaxSeconds = ShippedContent.LevelSeconds + 20f }));
        }
    }

    public Task<AutoplayResult> Of(int level, ulong seed) => _runs[(level, seed)];
}
