/*
 * Checks the HUD of a running level: the colour card, the hair meter, the stage dots, the level
 * label and the bridge signs. StartStill brings up a level with no bot, and Hud finds the
 * controller in the active scene. Each test then changes one thing, such as the hair, the input or
 * a bridge's holder, and runs a frame before reading the HUD again, because the HUD changes during
 * frames.
 */
using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Tests.Autopilot;
using Strandbridge.Game.Text;

namespace Strandbridge.Game.Tests.GameFlow;

public sealed class HudLevelTests
{
    /// <summary>
    /// Inactive objects are searched too, so the HUD is found even when its object is switched off.
    /// </summary>
    private static HudController Hud(AutoplaySession session) => session.Host.Scenes.ActiveScene!.FindComponent<HudController>(includeInactive: true)!;

    /// <summary>
    /// The wait must succeed within 5 seconds, since the tests use the player, the current level
    /// and the bridges without further checks. The frame after it gives the HUD one pass over the
    /// finished level.
    /// </summary>
    private static AutoplaySession StartStill(int level)
    {
        var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = level, Seed = 5, Bot = null });
        Assert.True(session.RunUntil(() => PlayerMovementController.Instance.Exists() && LevelManager.IsLevelInitialized, 5f));
        session.Frame();
        return session;
    }

    [Fact]
    public void The_colour_card_names_the_level_colour_and_goes_after_two_seconds()
    {
        using var session = StartStill(1);
        var hud = Hud(session);
        var color = LevelManager.currentLevel!.playerHairColor;
        Assert.True(hud.IsCardShown);
        Assert.Equal(HudController.CardTextFor(Language.English, color), hud.cardText!.Text);
        // The expected colour comes from the player's own hair colour table, so the card must
        // match the hair on screen as well as name it.
        Assert.Equal(session.Host.Scenes.ActiveScene!.FindComponent<PlayerMovementController>()!.hairControllerBase!.hairColorsData!.GetColor(color), hud.cardText.Color);
        Assert.NotNull(hud.cardSwatch!.Texture);

        // The two runs close in on the end of the card: still shown 10 frames short of
        // CardSeconds, gone 5 frames past it.
        session.RunFrames((int)(HudController.CardSeconds * 60f) - 10);
        Assert.True(hud.IsCardShown);
        session.RunFrames(15);
        Assert.False(hud.IsCardShown);
        Assert.False(hud.card!.ActiveSelf);
    }

    /// <summary>
    /// The card is known to be up before the press, so its absence one frame later comes from the
    /// press and not from its timer.
    /// </summary>
    [Fact]
    public void The_first_press_takes_the_card_away_at_once()
    {
        using var session = StartStill(0);
        var hud = Hud(session);
        Assert.True(hud.IsCardShown);

        session.Input.Press(new Vector2(270f, 600f));
        session.Frame();

        Assert.False(hud.IsCardShown);
    }

    [Fact]
    public void The_meter_reads_the_players_hair_against_the_easiest_free_bridge_and_the_stage_dot_is_lit()
    {
        using var session = StartStill(0);
        var hud = Hud(session);
        var player = PlayerMovementController.Instance!;
        var hair = player.hairControllerBase!;
        var bridges = BridgePathsManager.bridgePaths[0];
        var easiest = float.MaxValue;
        // The lowest requirement on the stage is the one the meter measures against; no bridge has
        // been taken at this point.
        foreach (var b in bridges) easiest = MathF.Min(easiest, b.TotalHairLengthToPass);

        Assert.True(hud.IsMeterShown);
        var start = HudController.StartLength(hair);
        // No pick-up yet: an empty bar that says so.
        Assert.Equal(0f, hud.meterFill!.FillAmount);
        // The start length matches the present length only because nothing has been picked up yet,
        // so this must come before AddPointToHair.
        Assert.Equal(hair.HairLength, start, 3);
        Assert.Equal(HairMeter.Format(hair.HairLength, easiest, start, hair.hairIncreaseValue), hud.meterText!.Text);
        Assert.StartsWith("0 / ", hud.meterText.Text);
        Assert.Equal(HairMeter.ShortColor, hud.meterFill.Color);
        Assert.Equal(HudController.LitDotColor, hud.stageDots[0].Color);
        Assert.Equal(HudController.DimDotColor, hud.stageDots[1].Color);
        var stages = session.Host.Scenes.ActiveScene!.FindComponent<StagesManager>()!.stageEnterTriggers.Length;
        // The row may hold more dots than the level has stages; the spare ones must be inactive.
        Assert.Equal(stages, hud.stageDots.Count(d => d.SceneObject.ActiveSelf));
        Assert.StartsWith("Level 1", hud.levelLabel!.Text);

        var needed = HairMeter.PickupsNeeded(easiest, start, hair.hairIncreaseValue);
        hair.AddPointToHair();
        session.Frame();
        // The bar fills by pick-ups above the start, not by raw length: on a bridge that needs 4,
        // the first pick-up shows 0.25.
        Assert.Equal(1f / needed, hud.meterFill.FillAmount, 4);
        Assert.StartsWith("1 / ", hud.meterText.Text);

        while (hair.HairLength < easiest) hair.AddPointToHair();
        session.Frame();
        Assert.Equal(1f, hud.meterFill.FillAmount);
        Assert.Equal(HairMeter.EnoughColor, hud.meterFill.Color);

        // Every sign over stage 0's bridges agrees with the meter.
        foreach (var b in bridges)
        {
            var sign = b.GetComponentInChildren<BridgeSign>()!;
            // The hair was grown only as far as the easiest bridge, so signs on harder bridges may
            // rightly still read TooShort.
            Assert.Equal(hair.HairLength >= b.TotalHairLengthToPass ? BridgeSignState.Enough : BridgeSignState.TooShort, sign.State);
            // The sign shows the pick-ups counted from the start, not those still missing, so
            // growing the hair does not change its number.
            Assert.Equal(HairMeter.Whole(HairMeter.PickupsNeeded(b.TotalHairLengthToPass, start, hair.hairIncreaseValue)), sign.label!.Text);
        }

        // Once the finish is triggered there is no bridge left to measure against, so the meter
        // goes.
        EventManager.OnFinishButtonTriggered.Raise();
        session.Frame();
        Assert.False(hud.IsMeterShown);
    }

    /// <summary>
    /// Taken depends on who holds the bridge: a rival sets it, the player does not. With the player
    /// as holder the sign may read Enough or TooShort, so the test only rules out Taken.
    /// </summary>
    [Fact]
    public void A_sign_reads_taken_while_a_rival_holds_its_bridge()
    {
        using var session = StartStill(0);
        var bridge = BridgePathsManager.bridgePaths[0][0];
        var sign = bridge.GetComponentInChildren<BridgeSign>()!;
        var rival = session.Host.Scenes.ActiveScene!.FindComponent<Game.Rivals.EnemyMovementController>()!;

        bridge.SetCharacter(rival);
        session.Frame();
        Assert.Equal(BridgeSignState.Taken, sign.State);
        Assert.Equal(GameText.Get(Language.English, TextKey.BridgeTaken), sign.label!.Text);

        bridge.SetCharacter(PlayerMovementController.Instance);
        session.Frame();
        Assert.NotEqual(BridgeSignState.Taken, sign.State);
    }
}
