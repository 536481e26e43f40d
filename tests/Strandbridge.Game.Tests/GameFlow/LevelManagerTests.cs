/*
 * Checks how a stored level number becomes a playable level, in which order a level starts, and
 * what is reported to analytics. GameRun starts the real scenes with small made-up levels, and
 * each test calls Boot before it raises events or reads LevelManager's statics. A probe component
 * inside each level writes its hooks to a journal, which makes the start order visible.
 */
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Content;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Tests.GameFlow;

public class LevelManagerTests
{
    /// <summary>
    /// The sign has to be corrected because % in C# keeps that of the left operand: -6 % 5 is -1,
    /// and adding 5 gives 4. A stored 7 with 5 levels gives index 2.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0)]
    [InlineData(7, 5, 2)]
    [InlineData(5, 5, 0)]
    [InlineData(-1, 5, 4)]
    [InlineData(-6, 5, 4)]
    [InlineData(int.MaxValue, 3, 1)]
    public void The_level_index_is_the_non_negative_remainder(int stored, int count, int expected) =>
        Assert.Equal(expected, LevelManager.LevelIndexFor(stored, count));

    [Fact]
    public void Five_levels_and_stored_seven_plays_index_two_and_every_report_carries_seven()
    {
        using var run = new GameRun(levelCount: 5, storedLevel: 7);
        run.Boot();

        Assert.Equal("level 2", LevelManager.currentLevel!.Name);
        EventManager.WinGame.Raise(4);
        // The win has already emptied both events, so this loss reaches nobody and no
        // "level_failed" follows the completed report. Both reports carry the stored 7, not the
        // index 2.
        EventManager.LoseGame.Raise();

        Assert.Equal(new[] { new AnalyticsEvent("level_started", 7), new AnalyticsEvent("level_completed", 7) }, run.Analytics.Events);
    }

    [Fact]
    public void No_stored_level_plays_the_first_and_reports_zero_and_a_loss_reports_failure_once()
    {
        using var run = new GameRun(levelCount: 3, storedLevel: null);
        run.Boot();

        Assert.Equal("level 0", LevelManager.currentLevel!.Name);
        EventManager.LoseGame.Raise();
        EventManager.LoseGame.Raise();
        // The first loss settled the game, so neither the second loss nor this win may add a
        // report.
        EventManager.WinGame.Raise(2);

        Assert.Equal(new[] { new AnalyticsEvent("level_started", 0), new AnalyticsEvent("level_failed", 0) }, run.Analytics.Events);
    }

    [Fact]
    public void Level_objects_are_created_then_level_initialized_is_raised_then_they_begin()
    {
        using var run = new GameRun(levelCount: 1, storedLevel: 0);
        run.Boot();

        Assert.Equal(new[] { "level object created", "LevelInitialized", "level object begins" }, run.Journal);
        Assert.True(LevelManager.IsLevelInitialized);
    }

    [Fact]
    public void A_restart_reloads_the_game_scene_with_the_same_level_and_the_flag_already_set()
    {
        using var run = new GameRun(levelCount: 4, storedLevel: 6);
        run.Boot();
        var firstScene = run.Host.Host.Scenes.ActiveScene;
        var flagBeforeLevel = false;
        // Set after the first boot, so it samples the flag only while the restarted level is being
        // created. The flag is still true from the first run, which means code in the new scene
        // can't take it as proof that its own level is ready.
        run.OnLevelObjectCreated = () => flagBeforeLevel = LevelManager.IsLevelInitialized;

        run.Host.Host.Scenes.ActiveScene!.FindComponent<LevelManager>()!.RestartScene();
        run.Host.Frames(2);

        Assert.NotSame(firstScene, run.Host.Host.Scenes.ActiveScene);
        Assert.Equal("level 2", LevelManager.currentLevel!.Name);
        Assert.True(flagBeforeLevel);
        // Two start reports in all: one from the boot and one from the restart.
        Assert.Equal(2, run.Analytics.Events.FindAll(e => e.Kind == "level_started").Count);
    }

    [Fact]
    public void An_empty_level_list_is_reported_clearly_and_the_game_keeps_running()
    {
        using var run = new GameRun(levelCount: 0, storedLevel: 0);
        run.Boot();
        run.Host.Frames(5);

        // The failure shows up as StartError and one logged error, not as an exception, and no
        // level start is reported.
        Assert.NotNull(LevelManager.StartError);
        Assert.Equal(1, run.Host.Host.Log.ErrorCount);
        Assert.Equal(0, run.Host.Host.Log.ExceptionCount);
        Assert.Empty(run.Analytics.Events);
    }

    /// <summary>The real boot and game scenes over a list of tiny levels that log their hooks.</summary>
    private sealed class GameRun : IDisposable
    {
        private readonly int _levelCount;

        public GameRun(int levelCount, int? storedLevel)
        {
            _levelCount = levelCount;
            // Clears the events and the level state that are current before the new host is made.
            EventManager.ClearAll();
            LevelManager.ResetStatics();
            var prefs = new MemoryPreferences();
            // A null leaves the key unwritten, which is how a first launch looks. That is a
            // different case from a stored 0.
            if (storedLevel.HasValue) prefs.SetInt(LevelManager.PlayerLevelKey, storedLevel.Value);
            Host = new HeadlessHost(new HostOptions { Preferences = prefs });
            Analytics = (MemoryAnalytics)Host.Host.Analytics;
        }

        public HeadlessHost Host { get; }

        public MemoryAnalytics Analytics { get; }

        /// <summary>
        /// Kept across restarts, so a second load adds its lines after those of the first.
        /// </summary>
        public List<string> Journal { get; } = new();

        public Action? OnLevelObjectCreated { get; set; }

        public void Boot()
        {
            var levels = new List<LevelData>();
            for (var i = 0; i < _levelCount; i++)
            {
                // The name carries the index, which lets a test read from currentLevel.Name which
                // entry was chosen. The factory runs again on each load and gives every level
                // object a new probe.
                levels.Add(new LevelData(new Template($"level {i}", (scene, parent) =>
                {
                    var root = scene.CreateObject("level", parent);
                    root.AddComponent(new LevelProbe(this));
                    return root;
                }), HairColors.Blue));
            }

            var setup = new GameSetup(new GameData(levels), new HairColorData()) { DebugOverlay = false };
            GameScenes.Start(Host.Host, setup);
            // Boot scene, analytics ready, game scene built, level begins.
            Host.Frames(3);
        }

        public void Dispose()
        {
            // The scene goes first and the events are cleared last, so handlers added by the
            // level's probes don't stay behind.
            Host.Host.Scenes.LoadEmpty();
            EventManager.ClearAll();
        }

        private sealed class LevelProbe : Component
        {
            private readonly GameRun _run;

            public LevelProbe(GameRun run) => _run = run;

            protected override void OnCreate()
            {
                _run.Journal.Add("level object created");
                _run.OnLevelObjectCreated?.Invoke();
                // Subscribing during creation is essential: the event is raised after the level's
                // objects are created and before they begin, so a subscription in OnBegin would
                // miss it.
                EventManager.LevelInitialized.Subscribe(() => _run.Journal.Add("LevelInitialized"));
            }

            protected override void OnBegin() => _run.Journal.Add("level object begins");
        }
    }
}
