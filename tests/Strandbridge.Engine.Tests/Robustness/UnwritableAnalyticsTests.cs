/*
 * Checks that FileAnalytics still reports ready when its folder refuses new files, and that it
 * then turns itself off with a single warning. The actions it posts are collected in a list and
 * run by hand after Initialize, so the test decides when they take effect.
 */
using Strandbridge.Engine.Services;

namespace Strandbridge.Engine.Tests.Robustness;

public sealed class UnwritableAnalyticsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("strandbridge-analytics-off-").FullName;

    private string AnalyticsFolder => Path.Combine(_folder, "data");

    [Fact]
    public void An_analytics_folder_that_refuses_files_still_reports_ready_and_warns_once_in_words()
    {
        UnreadableFile.MakeFolderUnwritable(AnalyticsFolder);
        var log = new GameLog();
        var warnings = new List<string>();
        log.MessageLogged += (m, _, t) => { if (t == LogType.Warning) warnings.Add(m); };
        var posted = new List<Action>();
        var path = Path.Combine(AnalyticsFolder, "analytics.jsonl");
        var analytics = new FileAnalytics(path, log, posted.Add, () => 0);
        var ready = 0;
        analytics.AddReadyListener(() => ready++);

        analytics.Initialize();
        posted.ForEach(p => p());
        for (var i = 0; i < 5; i++)
        {
            analytics.LevelStarted(i);
            analytics.LevelFailed(i);
        }

        // The game leaves its boot scene only on ready, so a dead disk must not keep it there.
        Assert.Equal(1, ready);
        Assert.True(analytics.IsDisabled);
        var warning = Assert.Single(warnings);
        Assert.Contains(path, warning);
        Assert.Contains("analytics are off", warning);
        // Five rounds of two events make ten: they are still kept in Events in memory, although
        // none of them reaches a file.
        Assert.Equal(10, analytics.Events.Count);
        Assert.False(File.Exists(path));
    }

    public void Dispose()
    {
        // Access has to come back first, since the recursive delete must be able to enter the
        // folder and empty it.
        UnreadableFile.Restore(AnalyticsFolder);
        if (File.Exists(AnalyticsFolder)) File.Delete(AnalyticsFolder);
        Directory.Delete(_folder, recursive: true);
    }
}
