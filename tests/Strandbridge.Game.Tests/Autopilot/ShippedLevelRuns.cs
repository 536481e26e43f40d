using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Autopilot;

/// <summary>The expert's whole run of every shipped level with every seed, all started together.</summary>
public sealed class ShippedLevelRuns() : ParallelRows<(int Level, ulong Seed), AutoplayResult>(Rows(), Play)
{
    private static IEnumerable<(int, ulong)> Rows()
    {
        foreach (var row in ShippedContent.LevelIndicesAndSeeds()) yield return ((int)row[0], (ulong)row[1]);
    }

    private static AutoplayResult Play((int Level, ulong Seed) run) =>
        AutoplayRun.Run(ShippedContent.Setup, new AutoplayOptions { Level = run.Level, Seed = run.Seed, MaxSeconds = ShippedContent.LevelSeconds + 20f });
}
