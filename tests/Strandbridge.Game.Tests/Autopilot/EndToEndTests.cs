using Strandbridge.Game.Core;
using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Content.Levels;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Rivals;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.Tests.Autopilot;

/// <summary>Whole games headless, from the boot scene on, with the shipped levels.</summary>
public sealed class EndToEndTests
{
    private const ulong Seed = 7;

    [Fact]
    public void A_player_who_never_moves_loses_once_rivals_have_taken_every_bridge()
    {
        // The busiest shipped level (three rivals) with the first stage cut down to two bridges asking the same.
        var (setup, file) = ShippedContent.WithFirstStageBridges(ShippedContent.Files.Count - 1, 2);
        const int level = 0;
        using var session = new AutoplaySession(setup, new AutoplayOptions { Level = level, Seed = Seed, Bot = null });
        Assert.True(session.RunUntil(() => PlayerMovementController.Instance.Exists() && LevelManager.IsLevelInitialized, 5f));
        Assert.Equal(2, BridgePathsManager.bridgePaths[0].Count);
        Assert.True(file.Rivals.Count > 2);
        var player = PlayerMovementController.Instance!;
        var start = player.Transform.Position;

        // One tap starts the race; the finger never steers.
        var centre = new Vector2(session.Host.Screen.Width * 0.5f, session.Host.Screen.Height * 0.7f);
        session.Input.Press(centre);
        session.Frame();
        session.Input.Release();
        double? allTakenAt = null;
        var bridges = BridgePathsManager.bridgePaths[0];
        Assert.True(session.RunUntil(() =>
        {
            if (allTakenAt == null && BridgePathsManager.GetAvailableBridgePath(0, player) == null) allTakenAt = session.Host.Time.TotalTime;
            return session.Ended;
        }, 200f), "the level never ended");
        var lostAt = session.Host.Time.TotalTime;
        session.RunFrames(60 * 8);

        Assert.Equal(0, session.Wins);
        Assert.Equal(1, session.Losses);
        Assert.NotNull(allTakenAt);
        // The countdown starts once the last bridge is taken and runs 6 s of frame time (give or take a frame).
        Assert.InRange(lostAt - allTakenAt!.Value, PlayerMovementController.EmptyBridgeSecondsToLose - 0.05, PlayerMovementController.EmptyBridgeSecondsToLose + 0.05);
        for (var i = 0; i < bridges.Count; i++) Assert.IsType<EnemyMovementController>(bridges[i].EnteredBridgeCharacter);
        Assert.InRange(Vector3.Distance(start, player.Transform.Position), 0f, 0.5f);

        var canvas = session.Host.Scenes.ActiveScene!.FindComponent<CanvasController>(includeInactive: true)!;
        Assert.True(canvas.losePanel!.ActiveSelf);
        Assert.False(canvas.winPanel!.ActiveSelf);
        Assert.Equal(1, CountActive(session.Host.Scenes.ActiveScene!, "LosePanel"));
        Assert.Equal(new[] { ("level_started", (long)level), ("level_failed", (long)level) }, Reports(session));
        var sounds = (CountingSoundCues)session.Host.Sounds;
        Assert.Equal(1, sounds.Count(GameSound.Lose));
        Assert.Equal(0, sounds.Count(GameSound.Win));
    }

    [Fact]
    public void A_fallen_bridge_without_a_holder_does_not_count_the_player_down_beside_a_free_one()
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = 0, Seed = Seed, Bot = null });
        Assert.True(session.RunUntil(() => PlayerMovementController.Instance.Exists() && LevelManager.IsLevelInitialized, 5f));
        var player = PlayerMovementController.Instance!;
        var bridges = BridgePathsManager.bridgePaths[0];
        Assert.True(bridges.Count >= 2);

        // A crossed bridge whose holder was cleared (someone walked through its entry) falls and is destroyed.
        var fallen = bridges[0];
        fallen.SetCharacter(null);
        session.Host.Scenes.ActiveScene!.Destroy(fallen.SceneObject);
        session.RunFrames(60 * 8);

        Assert.Same(bridges[1], BridgePathsManager.GetAvailableBridgePath(0, player));
        Assert.Equal(0f, player.EmptyBridgeTimer);
        Assert.Equal(0, session.Losses);
    }

    [Fact]
    public void A_win_reports_the_stored_level_number_and_the_next_level_button_plays_the_following_level()
    {
        var levels = ShippedContent.Setup.GameData.levels;
        // A stored number past the end of the list wraps to a level index; the reports carry the number itself.
        var stored = levels.Count + 1;
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = stored, Seed = Seed, MaxSeconds = 200f });
        var result = session.Run();

        Assert.True(result.Won, result.ToString());
        Assert.Equal(levels[1].Name, result.LevelName);
        Assert.Equal(new[] { ("level_started", (long)stored), ("level_completed", (long)stored) }, Reports(session));

        // A person lifts the finger and taps the button on the win panel.
        session.BotEnabled = false;
        session.Input.Release();
        session.Frame();
        var canvas = session.Host.Scenes.ActiveScene!.FindComponent<CanvasController>(includeInactive: true)!;
        Assert.True(canvas.winPanel!.ActiveSelf);
        var button = canvas.nextLevelButton!.GetScreenRect().Center;
        session.Input.Press(button);
        session.Frame();
        session.Input.Release();
        session.RunFrames(2);

        Assert.Equal(2, session.GameSceneLoads);
        Assert.Equal(stored + 1, session.Preferences.GetInt(LevelManager.PlayerLevelKey, 0));
        Assert.Same(levels[(stored + 1) % levels.Count], LevelManager.currentLevel);
        Assert.Equal(("level_started", (long)(stored + 1)), Reports(session)[^1]);

        // The bot picks the new level up with a fresh press and plays it to the end as well.
        session.BotEnabled = true;
        Assert.True(session.RunUntil(() => session.Ended && session.Wins + session.Losses == 2, 200f));
        Assert.Equal(2, session.Bot!.Presses);
        Assert.Equal(2, session.Wins);
    }

    private static (string, long)[] Reports(AutoplaySession session)
    {
        var events = session.Analytics!.Events;
        var reports = new (string, long)[events.Count];
        for (var i = 0; i < events.Count; i++) reports[i] = (events[i].Kind, events[i].LevelNumber);
        return reports;
    }

    private static int CountActive(Scene scene, string name)
    {
        var count = 0;
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].Name == name && objects[i].ActiveInHierarchy) count++;
        }

        return count;
    }
}
