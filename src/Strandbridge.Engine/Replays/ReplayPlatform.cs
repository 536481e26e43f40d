using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.Arm;
using System.Runtime.Intrinsics.X86;

namespace Strandbridge.Engine.Replays;

/// <summary>
/// Where a run was played: the processor, the instruction sets the runtime uses on it, the OS and the runtime.
/// A replay that parts from its recording names both, so a report shows whether the machines differed.
/// </summary>
public static class ReplayPlatform
{
    public static string Current { get; } = Describe();

    private static string Describe()
    {
        var sets = new List<string>();
        if (Avx512F.IsSupported) sets.Add("AVX-512");
        if (Avx2.IsSupported) sets.Add("AVX2");
        if (Fma.IsSupported) sets.Add("FMA");
        if (Avx.IsSupported) sets.Add("AVX");
        if (Sse42.IsSupported) sets.Add("SSE4.2");
        else if (Sse2.IsSupported) sets.Add("SSE2");
        if (AdvSimd.IsSupported) sets.Add("AdvSIMD");
        var instructions = sets.Count > 0 ? string.Join(' ', sets) : "no vector instructions";
        return $"{RuntimeInformation.ProcessArchitecture} ({instructions}), {RuntimeInformation.OSDescription}, {RuntimeInformation.FrameworkDescription}";
    }
}
