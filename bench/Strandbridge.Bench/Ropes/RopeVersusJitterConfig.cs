using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace Strandbridge.Bench.Ropes;

/// <summary>A short job is enough for steps this even; the stretch column comes from a separate fixed run.</summary>
public sealed class RopeVersusJitterConfig : ManualConfig
{
    public RopeVersusJitterConfig()
    {
        AddJob(Job.Default.WithLaunchCount(1).WithWarmupCount(5).WithIterationCount(15));
        AddColumn(new RopeStretchColumn());
        AddColumn(new RopeReferenceErrorColumn());
    }
}
