namespace Strandbridge.Engine.Services;

/// <summary>Keeps the events in memory only (tests, headless runs).</summary>
public sealed class MemoryAnalytics : AnalyticsBase
{
    public MemoryAnalytics(Action<Action> postToMainThread)
        : base(postToMainThread)
    {
    }
}
