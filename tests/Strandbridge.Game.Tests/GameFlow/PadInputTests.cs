/*
 * Follows pad input from a scripted device up to what it does in the game. The first tests check
 * steering axes and button edges on the input state alone, the next ones drive the pause, settings
 * and win panels built by InterfaceBuilder, and the last walks a player in a real level. Input is
 * set on the script first and only reaches the game when a frame runs or Sample is called, so
 * every check comes after one of those.
 */
using System.Numerics;
using Strandbridge.Engine.Input;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Content.Interface;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Tests.Autopilot;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.GameFlow;

public sealed class PadInputTests
{
    /// <summary>
    /// Each row gives the stick, the held buttons and the axes expected. Opposite D-pad directions
    /// cancel to zero, two neighbouring ones give (1, 1) without being scaled to length one, and a
    /// pushed stick wins over the D-pad: -0.9 with DPadUp stays -0.9 and is not summed to 0.1.
    /// </summary>
    public static TheoryData<Vector2, PadButton[], Vector2> SteeringCases() => new()
    {
        { Vector2.Zero, Array.Empty<PadButton>(), Vector2.Zero },
        { new Vector2(0.6f, -0.3f), Array.Empty<PadButton>(), new Vector2(0.6f, -0.3f) },
        // A resting stick that drifts a little steers nothing.
        { new Vector2(0.1f, 0.15f), Array.Empty<PadButton>(), Vector2.Zero },
        { Vector2.Zero, new[] { PadButton.DPadUp, PadButton.DPadRight }, new Vector2(1f, 1f) },
        { Vector2.Zero, new[] { PadButton.DPadLeft, PadButton.DPadRight }, Vector2.Zero },
        { new Vector2(0f, -0.9f), new[] { PadButton.DPadUp }, new Vector2(0f, -0.9f) },
        { Vector2.Zero, new[] { PadButton.A, PadButton.Start }, Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(SteeringCases))]
    public void The_left_stick_and_the_D_pad_steer_through_the_input_layer(Vector2 stick, PadButton[] held, Vector2 axes)
    {
        var script = new ScriptedInput { LeftStick = stick };
        foreach (var b in held) script.HoldPadButton(b);
        var state = new InputState();
        script.Sample(state);

        Assert.Equal(axes, SteeringInput.Axes(state));
        // IsSteering has to agree with Axes, so the drifting stick, whose axes are zero, must also
        // count as not steering.
        Assert.Equal(axes != Vector2.Zero, SteeringInput.IsSteering(state));
    }

    [Fact]
    public void A_pad_button_is_pressed_in_one_frame_only_and_the_stick_is_clamped()
    {
        using var game = new GameFixture();
        var script = game.Headless.Script;
        var input = game.Host.Input;
        // Both components are out of range on purpose: 3 has to be clamped to 1, and NaN has to
        // become 0, since any arithmetic with NaN would carry it on.
        script.LeftStick = new Vector2(3f, float.NaN);
        script.HoldPadButton(PadButton.A);
        game.Frames(1);
        Assert.True(input.WasPadButtonPressed(PadButton.A));
        Assert.Equal(new Vector2(1f, 0f), input.LeftStick);
        Assert.True(SteeringInput.AnyPress(input));

        // The button is still down from the frame before, so it stays held but no longer counts as
        // pressed; the press marks only the change from up to down.
        game.Frames(1);
        Assert.True(input.IsPadButtonHeld(PadButton.A));
        Assert.False(input.WasPadButtonPressed(PadButton.A));

        script.ReleasePadButton(PadButton.A);
        script.LeftStick = Vector2.Zero;
        game.Frames(1);
        Assert.False(input.IsPadButtonHeld(PadButton.A));
        Assert.False(SteeringInput.AnyPress(input));
    }

    [Fact]
    public void Start_pauses_the_D_pad_moves_the_focus_and_A_presses_the_focused_button()
    {
        using var game = new GameFixture();
        game.Build(scene => InterfaceBuilder.Build(scene));
        game.Frames(1);
        // Inactive objects are searched too, so the lookup does not depend on whether the panel is
        // showing.
        var pause = game.Scene.FindComponent<PauseController>(includeInactive: true)!;
        var focus = game.Scene.FindComponent<PanelFocus>(includeInactive: true)!;
        Assert.Null(focus.Focused);

        game.Headless.Script.TapPadButton(PadButton.Start);
        game.Frames(2);
        Assert.True(pause.IsPaused);
        // No ring until the pad is used on the panel; the first press of the D-pad shows it on the first button.
        Assert.Null(focus.Focused);
        game.Headless.Script.TapPadButton(PadButton.DPadDown);
        game.Frames(2);
        Assert.Same(pause.resumeButton, focus.Focused);
        Assert.True(pause.resumeButton!.Focused);

        // Down twice to the settings, up once to restart, down once back to the settings; A opens them.
        foreach (var b in new[] { PadButton.DPadDown, PadButton.DPadDown, PadButton.DPadUp, PadButton.DPadDown })
        {
            game.Headless.Script.TapPadButton(b);
            game.Frames(2);
        }

        Assert.Same(pause.settingsButton, focus.Focused);
        Assert.False(pause.resumeButton.Focused);
        game.Headless.Script.TapPadButton(PadButton.A);
        game.Frames(2);
        Assert.True(pause.settings!.IsOpen);
        Assert.True(pause.IsPaused);

        // Start closes the settings, back on the pause panel with the focus hidden again.
        game.Headless.Script.TapPadButton(PadButton.Start);
        game.Frames(2);
        Assert.False(pause.settings.IsOpen);
        Assert.True(pause.IsPaused);

        // The first press shows the focus on Resume; up from the top wraps to Quit.
        game.Headless.Script.TapPadButton(PadButton.DPadUp);
        game.Frames(2);
        game.Headless.Script.TapPadButton(PadButton.DPadUp);
        game.Frames(2);
        Assert.Same(pause.quitButton, focus.Focused);

        // The settings are already closed here, so the same button that closed them a moment ago
        // now ends the pause itself and clears the focus.
        game.Headless.Script.TapPadButton(PadButton.Start);
        game.Frames(2);
        Assert.False(pause.IsPaused);
        Assert.Null(focus.Focused);
    }

    [Fact]
    public void On_the_win_panel_A_goes_on()
    {
        using var game = new GameFixture();
        CanvasController canvas = null!;
        // The builder's return value is kept, because the test needs the canvas to reach its
        // next-level button.
        game.Build(scene => canvas = InterfaceBuilder.Build(scene));
        game.Frames(1);
        var clicks = 0;
        // Clicks are counted rather than flagged, so one tap that clicked again in the second
        // frame would fail the test.
        canvas.nextLevelButton!.Clicked += () => clicks++;
        // Raising the event brings up the win panel without playing a level; the frame after it
        // runs before A is tapped.
        EventManager.WinGame.Raise(4);
        game.Frames(1);

        game.Headless.Script.TapPadButton(PadButton.A);
        game.Frames(2);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_stick_starts_the_race_and_walks_the_player_the_way_it_is_pushed()
    {
        // With no bot, the stick set by the test is the only thing steering the player.
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = 0, Seed = 5, Bot = null });
        Assert.True(session.RunUntil(() => PlayerMovementController.Instance.Exists() && LevelManager.IsLevelInitialized, 5f));
        session.Frame();
        // The stick stays pushed for 60 frames, and the counter shows that this raises the start
        // only once.
        var started = 0;
        EventManager.GameStartedEvent.Subscribe(() => started++);
        var player = PlayerMovementController.Instance!;
        var start = player.Transform.Position;

        // Up on the stick means +Z in the world: the player must gain more than 2 there and stray
        // at most 0.5 in X. The 30 frames with the stick centred then give him time to fall back
        // to the idle state.
        session.Input.LeftStick = new Vector2(0f, 1f);
        session.RunFrames(60);
        session.Input.LeftStick = Vector2.Zero;
        session.RunFrames(30);

        Assert.Equal(1, started);
        Assert.True(player.Transform.Position.Z - start.Z > 2f, $"moved {player.Transform.Position - start}");
        Assert.InRange(player.Transform.Position.X - start.X, -0.5f, 0.5f);
        Assert.IsType<CharacterMovementIdleState>(player.currentState);
    }
}
