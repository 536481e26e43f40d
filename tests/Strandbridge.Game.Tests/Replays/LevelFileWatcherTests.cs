/*
 * Drives LevelFileWatcher against a private copy of the shipped levels while an autoplay session
 * without a bot runs the first one. The test saves a good edit, a broken one and then the original
 * text, calling Poll after each save and running frames so that a reload can take effect. Scene
 * loads, the current level, the error count and the on-screen output show what the game made of
 * each save.
 */
using Strandbridge.Engine.Services;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Content;
using Strandbridge.Game.Content.Levels;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Tests.Autopilot;

namespace Strandbridge.Game.Tests.Replays;

/// <summary>A level designer edits the file of the level being played while the game runs.</summary>
public sealed class LevelFileWatcherTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), $"strandbridge-watch-{Environment.ProcessId}-{Guid.NewGuid():N}");
    /// <summary>
    /// Set far ahead of the copied files' own times and moved on by Write, so each save is seen as
    /// newer than the last.
    /// </summary>
    private DateTime _written = new(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit creates a new instance for each test, so every test edits a folder of its own.
    /// </summary>
    public LevelFileWatcherTests()
    {
        var levels = Path.Combine(_content, "levels");
        Directory.CreateDirectory(levels);
        foreach (var file in Directory.GetFiles(ShippedContent.LevelsFolder)) File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
    }

    private string LevelFile => Path.Combine(_content, "levels", "level01.json");

    [Fact]
    public void A_good_edit_restarts_the_level_with_it_and_a_broken_one_keeps_the_last_good_level_and_shows_why()
    {
        var setup = DefaultContent.CreateSetup(_content, new GameLog());
        using var session = new AutoplaySession(setup, new AutoplayOptions { Level = 0, Bot = null });
        var watcher = new LevelFileWatcher(session.Host, setup);
        Assert.True(session.RunUntil(() => LevelManager.IsLevelInitialized, 5f));
        // Nothing has been saved yet, so neither the first look nor a repeated one may report a
        // change.
        Assert.Equal(LevelWatchOutcome.Unchanged, watcher.Poll());
        Assert.Equal(LevelWatchOutcome.Unchanged, watcher.Poll());
        var original = File.ReadAllText(LevelFile);

        Write(original.Replace("\"First Bridge\"", "\"First Bridge, edited\"", StringComparison.Ordinal));
        Assert.Equal(LevelWatchOutcome.Reloaded, watcher.Poll());
        session.RunFrames(2);

        // One load for the start and one for the reload.
        Assert.Equal(2, session.GameSceneLoads);
        Assert.Equal("First Bridge, edited", LevelManager.currentLevel!.Name);
        Assert.Equal(LevelFile, LevelManager.currentLevel.SourceFile);
        var good = LevelManager.currentLevel;

        var errorsBefore = session.Host.Log.ErrorCount;
        Write(original.Replace("\"moveSpeed\": 6", "\"moveSpeed\": -6", StringComparison.Ordinal));
        Assert.Equal(LevelWatchOutcome.Refused, watcher.Poll());
        // Thirty frames leave time for an unwanted reload to show up before the load count is
        // checked again.
        session.RunFrames(30);

        Assert.Equal(2, session.GameSceneLoads);
        Assert.Same(good, LevelManager.currentLevel);
        // More than one above the old count means at least two new errors, so a single summary
        // line would not be enough.
        Assert.True(session.Host.Log.ErrorCount > errorsBefore + 1, "the checker's messages were not logged");
        var overlay = session.Host.Scenes.ActiveScene!.FindComponent<DEB>()!;
        Assert.Contains("does not pass the check", overlay.output, StringComparison.Ordinal);
        Assert.Contains("moveSpeed", overlay.output, StringComparison.Ordinal);
        // Said once per change, not at every look.
        Assert.Equal(LevelWatchOutcome.Unchanged, watcher.Poll());

        // Going back to the original text must count as a change, even though the save before it
        // was refused.
        Write(original);
        Assert.Equal(LevelWatchOutcome.Reloaded, watcher.Poll());
        session.RunFrames(2);
        Assert.Equal(3, session.GameSceneLoads);
        Assert.Equal("First Bridge", LevelManager.currentLevel!.Name);
        Assert.True(LevelManager.IsLevelInitialized);
    }

    public void Dispose()
    {
        // A folder that is still in use must not fail the test. Only IOException is swallowed;
        // other exceptions still surface.
        try
        {
            Directory.Delete(_content, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // Each save gets a later write time, as an editor's would, however fast the test writes.
    private void Write(string text)
    {
        File.WriteAllText(LevelFile, text);
        _written = _written.AddSeconds(1);
        File.SetLastWriteTimeUtc(LevelFile, _written);
    }
}
