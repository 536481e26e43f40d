/*
 * Checks the analytics service that appends reports to a file, using a temporary folder for each
 * test that Dispose deletes. The posting delegate and the clock are passed in, so a test decides
 * when posted work runs and what time it is.
 */
using Strandbridge.Engine.Services;

namespace Strandbridge.Engine.Tests.Services;

public sealed class FileAnalyticsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("strandbridge-analytics-").FullName;

    [Fact]
    public void Each_report_is_one_json_line_and_ready_arrives_later_on_the_posting_thread()
    {
        var posted = new List<Action>();
        var path = Path.Combine(_folder, "a.jsonl");
        var analytics = new FileAnalytics(path, new GameLog(), posted.Add, () => 1.5);
        var ready = 0;
        analytics.AddReadyListener(() => ready++);

        analytics.Initialize();
        Assert.Equal(0, ready);
        // Initialize only queues the ready call; running the collected actions here stands for the
        // posting thread's turn.
        posted.ForEach(p => p());
        Assert.Equal(1, ready);

        analytics.LevelStarted(7);
        analytics.LevelCompleted(7);
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"event\":\"level_started\"", lines[0]);
        Assert.Contains("\"level\":7", lines[1]);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_turns_analytics_off_with_one_warning()
    {
        // A plain file sits where the log's folder would have to be, so writing below it fails.
        var blocker = Path.Combine(_folder, "file-not-folder");
        File.WriteAllText(blocker, "x");
        var log = new GameLog();
        var analytics = new FileAnalytics(Path.Combine(blocker, "a.jsonl"), log, _ => { }, () => 0);

        analytics.LevelStarted(1);
        analytics.LevelFailed(1);

        Assert.True(analytics.IsDisabled);
        Assert.Equal(1, log.WarningCount);
        // Both reports are still kept in memory, though the second adds no further warning.
        Assert.Equal(2, analytics.Events.Count);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
