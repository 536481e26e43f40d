/*
 * Runs whole game sessions without a human player and checks that they move on, repeat and report
 * bad positions. One test lets the monkey leave an end panel, one compares complete soak summaries
 * by seed, and one feeds WorldScan a scene with broken transforms. The first two start from a
 * fresh GameRun each time, so no run inherits the state of another.
 */
using System.Numerics;
using Strandbridge.Engine.Services;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Soak;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Robustness;

public class SoakSessionTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_monkey_taps_the_end_panel_button_and_the_next_attempt_starts(bool won)
    {
        var prefs = new MemoryPreferences();
        // Starts from a saved level 2, so a win must store 3 and a loss must leave 2.
        prefs.SetInt(LevelManager.PlayerLevelKey, 2);
        using var run = new GameRun(_ => prefs);
        Assert.True(run.StartLevel());
        var first = LevelManager.currentLevel;
        var monkey = new MonkeyPlayer(run.Headless.Script, 5) { HitchChance = 0f, ZeroRunChance = 0f };
        if (won) EventManager.WinGame.Raise(3);
        else EventManager.LoseGame.Raise();
        var scene = run.Host.Scenes.ActiveScene;

        // The scene changing is the sign that a new attempt began. The limit of 600 frames ends
        // the loop if it never does, and the next assertion then fails.
        for (var i = 0; i < 600 && run.Host.Scenes.ActiveScene == scene; i++)
        {
            run.Headless.Frame(monkey.NextFrame(run.Host, run.Canvas));
        }

        Assert.NotSame(scene, run.Host.Scenes.ActiveScene);
        Assert.Equal(1, monkey.PanelTaps);
        // The change must come from the single tap on the panel, not from a forced click.
        Assert.Equal(0, monkey.ForcedClicks);
        Assert.Equal(won ? 3 : 2, prefs.GetInt(LevelManager.PlayerLevelKey));
        run.Headless.Frames(2);
        Assert.Same(run.Setup.GameData.levels[won ? 3 : 2], LevelManager.currentLevel);
        Assert.Equal(!won, ReferenceEquals(first, LevelManager.currentLevel));
    }

    [Fact]
    public void A_soak_run_repeats_exactly_with_the_same_seed_and_restarts_levels_that_do_not_end()
    {
        string Soak(ulong seed)
        {
            using var run = new GameRun(seed: seed);
            var session = new SoakSession(run.Host, run.Headless.Script, seed) { MaxLevelSeconds = 15f };
            var summary = session.Run(2);
            Assert.Equal(2, summary.LevelsPlayed);
            // Each level played must be counted under exactly one outcome.
            Assert.Equal(summary.LevelsPlayed, summary.Wins + summary.Losses + summary.Timeouts);
            Assert.True(summary.Presses > 5, $"{summary.Presses} presses");
            Assert.True(summary.IsClean, summary.ToJson());
            Assert.True(summary.ManagedMemoryStartBytes > 0 && summary.ManagedMemoryEndBytes > 0);
            // Memory figures depend on the collector, not the run; everything else must repeat.
            summary.ManagedMemoryStartBytes = summary.ManagedMemoryEndBytes = 0;
            return summary.ToJson();
        }

        var first = Soak(11);
        Assert.Equal(first, Soak(11));
        // A different seed must change the summary, or the equality above would prove nothing
        // about the seed.
        Assert.NotEqual(first, Soak(12));
    }

    [Fact]
    public void The_scan_finds_an_object_at_a_position_that_is_not_a_number()
    {
        using var f = new GameFixture();
        f.Build(scene =>
        {
            scene.CreateObject("Fine", new Vector3(1f, 2f, 3f));
            scene.CreateObject("Lost", new Vector3(0f, float.NaN, 0f));
            scene.CreateObject("Far", new Vector3(float.PositiveInfinity, 0f, 0f));
        });
        var scan = new WorldScan();

        scan.ScanTransforms(f.Scene);

        // "Fine" is the control: NaN and infinity each count once, and an ordinary position does
        // not.
        Assert.Equal(2, scan.NonFiniteTransforms);
        Assert.Contains(scan.Findings, s => s.Contains("'Lost'", StringComparison.Ordinal));
        Assert.Contains(scan.Findings, s => s.Contains("'Far'", StringComparison.Ordinal));
    }
}
