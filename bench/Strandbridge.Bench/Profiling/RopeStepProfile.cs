using System.Diagnostics;
using Strandbridge.Bench.Ropes;

namespace Strandbridge.Bench.Profiling;

/// <summary>
/// Steps the rope game load for a while outside BenchmarkDotNet, for a sampling profiler or an instruction
/// counter to look at: `profile-ropes [serial|pooled|bare|pooled-bare] [steps] [chunks]` (bare: no colliders, a
/// cheaper step, for how the pool holds up when the contacts cost less) `[paced]` (two steps a 60 Hz frame, as a
/// window runs them, instead of back to back: the workers are asleep when a frame's first step comes). Prints the mean step time and CPU
/// time, which are only a rough guide on a busy machine.
/// </summary>
public static class RopeStepProfile
{
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(2);
    private const double FrameMilliseconds = 1000.0 / 60.0;

    public static void Run(string[] args)
    {
        var mode = args.Length > 1 ? args[1] : "serial";
        var steps = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 5000;
        var chunks = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 0;
        var scene = new RopeGameLoadScene(colliders: !mode.EndsWith("bare", StringComparison.Ordinal));
        var pooled = mode.StartsWith("pooled", StringComparison.Ordinal);
        // Past tiered compilation before anything is timed: a fixed number of steps was not enough, the hot methods
        // were still being instrumented and recompiled a few hundred milliseconds in, which read as a slow pool.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < WarmUp) scene.Step(pooled, chunks);
        var paced = args.Length > 4 && args[4] == "paced";
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var stepping = TimeSpan.Zero;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++)
        {
            if (paced && i % 2 == 0)
            {
                // The rest of a frame: drawing, the game's own work.
                while (clock.Elapsed.TotalMilliseconds < (i / 2 + 1) * FrameMilliseconds) Thread.Sleep(1);
            }

            var start = clock.Elapsed;
            scene.Step(pooled, chunks);
            stepping += clock.Elapsed - start;
        }

        clock.Stop();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
        Console.WriteLine($"{mode}: {stepping.TotalMicroseconds / steps:F1} us per step over {steps} steps, " +
                          $"{cpu.TotalMicroseconds / steps:F1} us of CPU, {scene.CandidatePairs} pairs");
    }
}
