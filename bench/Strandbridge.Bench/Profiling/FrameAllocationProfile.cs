using System.Globalization;
using Strandbridge.Bench.Game;
using Strandbridge.Engine.Hosting;
using Strandbridge.Game.Autopilot;

namespace Strandbridge.Bench.Profiling;

/// <summary>
/// Bytes allocated per frame on all threads over frames 360 to 3360 of each shipped level played headless by the
/// expert bot: `profile-allocations [levels...]` (every level by default). The game's steady state must allocate
/// nothing; a level ended before frame 3360 is measured up to its end.
/// </summary>
public static class FrameAllocationProfile
{
    private const int FirstFrame = 360;
    private const int LastFrame = 3360;

    public static void Run(string[] args)
    {
        var levels = new List<int>();
        for (var i = 1; i < args.Length; i++) levels.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
        if (levels.Count == 0) levels.AddRange(LevelFrameBenchmark.Levels);
        foreach (var level in levels)
        {
            var (headless, bot) = ShippedLevelRun.Start(level);
            for (var f = 0; f < FirstFrame; f++) Frame(headless, bot);
            var before = GC.GetTotalAllocatedBytes(precise: true);
            var mainBefore = GC.GetAllocatedBytesForCurrentThread();
            var frames = 0;
            for (var f = FirstFrame; f < LastFrame; f++, frames++) Frame(headless, bot);
            var all = GC.GetTotalAllocatedBytes(precise: true) - before;
            var main = GC.GetAllocatedBytesForCurrentThread() - mainBefore;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {level}: {all} B on all threads over {frames} frames ({(double)all / frames:F1} B a frame), {main} B on the game's thread"));
        }
    }

    private static void Frame(HeadlessHost headless, PlayerBot bot)
    {
        bot.Update();
        headless.Frame(HeadlessHost.DefaultFrameDelta);
    }
}
