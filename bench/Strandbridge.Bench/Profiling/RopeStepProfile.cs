using System.Diagnostics;
using Strandbridge.Bench.Ropes;

namespace Strandbridge.Bench.Profiling;

/// <summary>
/// Steps the rope game load for a while outside BenchmarkDotNet, for a sampling profiler or an instruction
/// counter to look at: `profile-ropes [serial|pooled|bare|pooled-bare] [steps] [chunks]` (bare: no colliders, a
/// cheaper step, for how the pool holds up when the contacts cost less). Prints the mean step time and CPU
/// time, which are only a rough guide on a busy machine.
/// </summary>
public static class RopeStepProfile
{
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(2);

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
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++) scene.Step(pooled, chunks);
        clock.Stop();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
        Console.WriteLine($"{mode}: {clock.Elapsed.TotalMicroseconds / steps:F1} us per step over {steps} steps, " +
                          $"{cpu.TotalMicroseconds / steps:F1} us of CPU, {scene.CandidatePairs} pairs");
    }
}
