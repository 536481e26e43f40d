/*
 * Checks which tutorial lesson is shown, when, and where on the screen. Finished steps are kept as
 * bits in one preference value, and TutorialStepsController shows a step that is not yet done, but
 * only between the start of the race and the finish. The tests move it along by marking steps,
 * raising game events or pressing the screen, then run frames before reading Current, the hint
 * object or its place. The last two hold a touch low on the screen to see the lesson make room for
 * it.
 */
using System.Numerics;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Content.Interface;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Tests.Support;
using Strandbridge.Game.Text;

namespace Strandbridge.Game.Tests.GameFlow;

public sealed class TutorialStepsTests
{
    [Fact]
    public void Steps_are_remembered_one_bit_each_and_forgotten_together()
    {
        var prefs = new MemoryPreferences();
        Assert.False(GameSettings.IsStepDone(prefs, TutorialStep.Collect));

        GameSettings.MarkStepDone(prefs, TutorialStep.Collect);
        GameSettings.MarkStepDone(prefs, TutorialStep.Scissors);
        // Collect is marked a second time on purpose: setting a bit again changes nothing, whereas
        // adding its value again would spoil the sum compared below.
        GameSettings.MarkStepDone(prefs, TutorialStep.Collect);

        Assert.True(GameSettings.IsStepDone(prefs, TutorialStep.Collect));
        Assert.True(GameSettings.IsStepDone(prefs, TutorialStep.Scissors));
        Assert.False(GameSettings.IsStepDone(prefs, TutorialStep.Bridges));
        Assert.Equal((int)(TutorialStep.Collect | TutorialStep.Scissors), prefs.GetInt(GameSettings.TutorialStepsDoneKey));

        GameSettings.ForgetTutorial(prefs);
        Assert.False(GameSettings.IsStepDone(prefs, TutorialStep.Collect));
        Assert.False(GameSettings.IsStepDone(prefs, TutorialStep.Scissors));
    }

    [Fact]
    public void The_first_lesson_waits_for_the_start_and_a_done_lesson_is_not_shown_again()
    {
        using var game = new GameFixture();
        var prefs = game.Host.Preferences;
        game.Build(scene => InterfaceBuilder.Build(scene));
        var steps = game.Scene.FindComponent<TutorialStepsController>(includeInactive: true)!;
        game.Frames(2);
        Assert.Equal(TutorialStep.None, steps.Current);
        Assert.False(steps.hint!.ActiveSelf);

        // The press starts the race and also completes the Drag step, so the first lesson to
        // appear is Collect.
        game.Headless.Script.Press(new Vector2(270f, 500f));
        game.Frames(2);
        game.Headless.Script.Release();
        game.Frames(1);
        Assert.True(GameSettings.IsStepDone(prefs, TutorialStep.Drag));
        Assert.Equal(TutorialStep.Collect, steps.Current);
        Assert.True(steps.hint.ActiveSelf);
        Assert.Equal(TutorialStepsController.TextFor(Language.English, TutorialStep.Collect), steps.hintText!.Text);

        // Done elsewhere (a pick-up in an earlier run): the next lesson takes its place.
        GameSettings.MarkStepDone(prefs, TutorialStep.Collect);
        // The step was marked straight in the preferences with no event raised, so the controller
        // has to notice the change there by itself within a frame.
        game.Frames(1);
        Assert.Equal(TutorialStep.Bridges, steps.Current);
        Assert.Equal(TutorialStepsController.TextFor(Language.English, TutorialStep.Bridges), steps.hintText.Text);

        // The scissors lesson waits for a scissor on a stage; with none, nothing is shown.
        GameSettings.MarkStepDone(prefs, TutorialStep.Bridges);
        game.Frames(1);
        Assert.Equal(TutorialStep.None, steps.Current);
        Assert.False(steps.hint.ActiveSelf);
    }

    [Fact]
    public void No_lesson_stays_up_over_the_finish()
    {
        using var game = new GameFixture();
        game.Build(scene => InterfaceBuilder.Build(scene));
        var steps = game.Scene.FindComponent<TutorialStepsController>(includeInactive: true)!;
        game.Frames(1);
        // The event alone starts the lessons here, with no touch on the screen.
        EventManager.GameStartedEvent.Raise();
        game.Frames(1);
        Assert.Equal(TutorialStep.Collect, steps.Current);

        // Collect is still not done at this point, so it is the finish that takes the lesson down,
        // not its completion.
        EventManager.OnFinishButtonTriggered.Raise();
        game.Frames(1);

        Assert.Equal(TutorialStep.None, steps.Current);
        Assert.False(steps.hint!.ActiveSelf);
    }

    [Fact]
    public void Show_tutorial_again_brings_the_lessons_back_and_the_start_drawing_with_them()
    {
        using var game = new GameFixture();
        var prefs = game.Host.Preferences;
        // All four steps are stored as done before the interface is built, so the start drawing is
        // already hidden after the first frame.
        prefs.SetInt(GameSettings.TutorialStepsDoneKey, (int)(TutorialStep.Drag | TutorialStep.Collect | TutorialStep.Bridges | TutorialStep.Scissors));
        game.Build(scene => InterfaceBuilder.Build(scene));
        game.Frames(1);
        var start = game.Scene.FindComponent<TutorialController>(includeInactive: true)!;
        Assert.False(start.dragDrawing!.ActiveSelf);

        var pause = game.Scene.FindComponent<PauseController>(includeInactive: true)!;
        pause.Pause();
        // No frame runs between the click and the checks, so the click itself must clear the
        // stored bits and change the button's text.
        pause.tutorialButton!.Click();

        Assert.Equal(0, prefs.GetInt(GameSettings.TutorialStepsDoneKey));
        Assert.Equal(GameText.Get(Language.English, TextKey.TutorialWillShow), pause.tutorialButton.Label);
    }

    [Fact]
    public void The_lesson_moves_up_off_a_stick_held_low_and_comes_back_down_once_the_thumb_is_gone()
    {
        using var game = new GameFixture();
        game.Build(scene => InterfaceBuilder.Build(scene));
        var steps = game.Scene.FindComponent<TutorialStepsController>(includeInactive: true)!;
        game.Frames(1);
        EventManager.GameStartedEvent.Raise();
        game.Frames(1);
        Assert.Equal(TutorialStep.Collect, steps.Current);
        Assert.False(steps.IsHigh);

        // the thumb goes down right where the lesson sits
        game.Headless.Script.Press(new Vector2(270f, 840f));
        game.Frames(3);
        Assert.True(steps.IsHigh);
        var panel = steps.hint!.GetComponent<Engine.Ui.UiElement>()!.GetScreenRect();
        // Screen Y grows downwards, so the panel's lower edge must lie above 730, which is 110
        // pixels clear of the touch at 840.
        Assert.True(panel.Y + panel.Height < 840f - 110f, $"the lesson at {panel} still covers the stick");

        game.Headless.Script.Release();
        // The lesson stays up for StaySeconds after the release and does not drop at once, so the
        // wait runs a little past that time.
        game.RunSeconds(TutorialStepsController.StaySeconds + 0.2f);
        Assert.False(steps.IsHigh);
    }

    [Fact]
    public void In_a_wide_window_the_lesson_steps_aside_to_the_sea_instead_of_over_the_way_ahead()
    {
        using var game = new GameFixture();
        game.Host.Screen.Width = 1280;
        game.Host.Screen.Height = 720;
        game.Build(scene => InterfaceBuilder.Build(scene));
        var steps = game.Scene.FindComponent<TutorialStepsController>(includeInactive: true)!;
        game.Frames(1);
        EventManager.GameStartedEvent.Raise();
        // The touch is low and in the middle of the 1280 wide window, so the expected answer is a
        // move to the left at the same low level, not upwards.
        game.Headless.Script.Press(new Vector2(640f, 630f));
        game.Frames(3);

        Assert.Equal(LessonSpot.LowLeft, steps.Spot);
        var panel = steps.hint!.GetComponent<Engine.Ui.UiElement>()!.GetScreenRect();
        // The clear distance is 110 times 0.75, or 82.5 pixels, so the panel's right edge must
        // stay left of 557.5. With the next check it has to fit between there and the window's
        // left edge.
        Assert.True(panel.X + panel.Width < 640f - 110f * 0.75f, $"the lesson at {panel} still covers the stick");
        Assert.True(panel.X >= 0f, $"the lesson at {panel} leaves the window");
    }
}
