/*
 * Runs one of two profiles or the BenchmarkDotNet switcher, chosen by the first argument.
 */
using BenchmarkDotNet.Running;
using Strandbridge.Bench.Profiling;

namespace Strandbridge.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // The profile name stays in the array, so profiles read options from index 1.
        if (args.Length > 0 && args[0] == "profile-ropes") RopeStepProfile.Run(args);
        else if (args.Length > 0 && args[0] == "profile-allocations") FrameAllocationProfile.Run(args);
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
