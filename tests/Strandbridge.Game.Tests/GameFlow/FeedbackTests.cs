/*
 * Checks the short messages the player gets during a level: the plus-one label on a pick-up and
 * the too-short notice with its sound. Each test starts level 0 with no bot, sets off the cause
 * directly through an event or a player call, then runs frames and looks at the labels. Durations
 * are turned into frames at 60 a second.
 */
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Tests.Autopilot;
using Strandbridge.Game.Text;

namespace Strandbridge.Game.Tests.GameFlow;

public sealed class FeedbackTests
{
    /// <summary>
    /// The rival's pick-up is raised first, while no label is showing, so any label that appears
    /// after it must be the rival's. Raising the event by hand means nobody has to walk to the
    /// collectable.
    /// </summary>
    [Fact]
    public void A_pick_up_pops_plus_one_in_the_players_colour_and_a_rivals_pick_up_pops_nothing()
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = 0, Seed = 5, Bot = null });
        Assert.True(session.RunUntil(() => PlayerMovementController.Instance.Exists() && LevelManager.IsLevelInitialized, 5f));
        session.Frame();
        var feedback = session.Host.Scenes.ActiveScene!.FindComponent<FeedbackController>(includeInactive: true)!;
        var player = PlayerMovementController.Instance!;
        var hair = (PlayerHairController)player.hairControllerBase!;
        var rival = session.Host.Scenes.ActiveScene!.FindComponent<EnemyHairController>()!;
        var pickup = session.Host.Scenes.ActiveScene!.FindComponent<HairCollectable>(includeInactive: true)!;

        EventManager.OnHairCollected.Raise(pickup, rival);
        session.Frame();
        Assert.All(feedback.plusOnes, l => Assert.False(l.SceneObject.ActiveSelf));

        EventManager.OnHairCollected.Raise(pickup, hair);
        session.Frame();
        // Single also fails if one pick-up lights two labels.
        var shown = Assert.Single(feedback.plusOnes, l => l.SceneObject.ActiveSelf);
        Assert.Equal(FeedbackController.PlusOneText, shown.Text);
        // Both sides get full alpha, so the label's transparency at this moment does not affect
        // the colour check.
        Assert.Equal(hair.hairColor.WithAlpha(1f), shown.Color.WithAlpha(1f));
        var firstHeight = shown.Offset.Y;
        session.RunFrames(20);
        Assert.True(shown.Offset.Y > firstHeight, "the pop rises");
        // The 20 frames above have already used part of the label's time, so running its whole
        // duration again ends well past it.
        session.RunFrames((int)(FeedbackController.PlusOneSeconds * 60f));
        Assert.False(shown.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The notice belongs to the start of the pull-back, not to the refusal: nothing after 20
    /// frames, then one sound and the label by frame 40.
    /// </summary>
    [Fact]
    public void Hair_too_short_shows_too_short_with_the_low_sound_as_the_pull_back_starts()
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = 0, Seed = 5, Bot = null });
        Assert.True(session.RunUntil(() => PlayerMovementController.Instance.Exists() && LevelManager.IsLevelInitialized, 5f));
        session.Frame();
        var feedback = session.Host.Scenes.ActiveScene!.FindComponent<FeedbackController>(includeInactive: true)!;
        var sounds = (CountingSoundCues)session.Host.Sounds;
        var player = PlayerMovementController.Instance!;
        var target = Game.Stages.BridgePathsManager.bridgePaths[0][0].BridgeEnterTrigger!.attachTargetTransform!;

        player.SetCanPassBridgeToFalse(1f, target);
        session.RunFrames(20);
        Assert.Equal(0, sounds.Count(GameSound.TooShort));
        Assert.False(feedback.tooShort!.SceneObject.ActiveSelf);

        session.RunFrames(20);
        Assert.Equal(1, sounds.Count(GameSound.TooShort));
        Assert.True(feedback.tooShort.SceneObject.ActiveSelf);
        Assert.Equal(GameText.Get(Language.English, TextKey.TooShort), feedback.tooShort.Text);

        // The label came on somewhere between frames 21 and 40, so its full time plus 5 frames
        // from here is past its end.
        session.RunFrames((int)(FeedbackController.TooShortSeconds * 60f) + 5);
        Assert.False(feedback.tooShort.SceneObject.ActiveSelf);
    }
}
