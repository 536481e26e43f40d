/*
 * Drives a FloatingJoystick through a HeadlessHost: a test scripts a press, drag or release, runs
 * a frame so the stick sees it, then reads the axes. Make builds the usual scene with radius 100
 * and dead zone 0.1, so on a 540 x 960 window a drag of 50 pixels reads 0.5. StickReader stands in
 * for game code that polls the stick from its own frame hook.
 */
using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Ui;

namespace Strandbridge.Engine.Tests.Ui;

public sealed class FloatingJoystickTests
{
    private static (HeadlessHost Headless, FloatingJoystick Stick) Make(int width = 540, int height = 960)
    {
        var headless = new HeadlessHost();
        headless.Host.Screen.Width = width;
        headless.Host.Screen.Height = height;
        var scene = headless.Host.Scenes.LoadEmpty();
        var stick = scene.CreateObject("Joystick").AddComponent<FloatingJoystick>();
        stick.Radius = 100f;
        stick.DeadZone = 0.1f;
        headless.Frame();
        return (headless, stick);
    }

    /// <summary>
    /// The axes are the drag divided by the radius, with y flipped, and the dead zone cuts without
    /// rescaling: 8 / 100 = 0.08 is under 0.1 and reads 0, while 50 still reads 0.5. Clamping
    /// shortens the whole vector and keeps its direction, so (300, -400), 500 long, becomes (0.6,
    /// 0.8).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(8f, 0f, 0f, 0f)] // inside the dead zone
    [InlineData(0f, -9f, 0f, 0f)]
    [InlineData(50f, 0f, 0.5f, 0f)]
    [InlineData(-30f, 0f, -0.3f, 0f)]
    [InlineData(0f, -50f, 0f, 0.5f)] // dragging up the screen is positive
    [InlineData(0f, 70f, 0f, -0.7f)]
    [InlineData(250f, 0f, 1f, 0f)] // clamped to the radius
    [InlineData(300f, -400f, 0.6f, 0.8f)]
    [InlineData(-60f, 80f, -0.6f, -0.8f)]
    public void Axes_follow_the_drag_with_dead_zone_and_clamp(float dx, float dy, float h, float v)
    {
        var (headless, stick) = Make();
        var start = new Vector2(200f, 600f);
        headless.Script.Press(start);
        // The press gets a frame of its own so the origin is fixed at the start point before the
        // finger moves.
        headless.Frame();
        headless.Script.DragTo(start + new Vector2(dx, dy));
        headless.Frame();

        Assert.True(stick.IsHeld);
        Assert.Equal(h, stick.Horizontal, 4);
        Assert.Equal(v, stick.Vertical, 4);
        Assert.True(stick.Direction.Length() <= 1f + 1e-5f);
    }

    /// <summary>
    /// At 1080 x 1920 one reference pixel covers two window pixels, so the radius of 100 spans 200
    /// and a drag of 100 reads 0.5.
    /// </summary>
    [Fact]
    public void Radius_is_in_reference_pixels_so_a_bigger_window_needs_a_longer_drag()
    {
        var (headless, stick) = Make(1080, 1920);
        headless.Script.Press(new Vector2(500f, 1200f));
        headless.Frame();
        headless.Script.DragTo(new Vector2(600f, 1200f));
        headless.Frame();

        Assert.Equal(0.5f, stick.Horizontal, 4);
    }

    [Fact]
    public void Appears_where_pressed_and_hides_on_release()
    {
        var (headless, stick) = Make();
        Assert.False(stick.IsVisible);
        Assert.False(stick.IsHeld);

        headless.Script.Press(new Vector2(100f, 800f));
        headless.Frame();
        Assert.True(stick.IsVisible);
        Assert.Equal(new Vector2(100f, 800f), stick.Origin);

        // The drag is 300 long, but the knob stops one radius from the origin: 100 + 100 = 200.
        headless.Script.DragTo(new Vector2(400f, 800f));
        headless.Frame();
        Assert.Equal(new Vector2(200f, 800f), stick.KnobPosition); // knob stays on the ring

        headless.Script.Release();
        headless.Frame();
        Assert.False(stick.IsVisible);
        Assert.Equal(Vector2.Zero, stick.Direction);

        // A second press elsewhere must move the origin and start from zero, with nothing left of
        // the earlier drag.
        headless.Script.Press(new Vector2(300f, 300f));
        headless.Frame();
        Assert.Equal(new Vector2(300f, 300f), stick.Origin);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void Readers_get_this_frames_input_whatever_their_order()
    {
        var headless = new HeadlessHost();
        var scene = headless.Host.Scenes.LoadEmpty();
        // A reader created before the stick runs its frame hook first.
        var reader = scene.CreateObject("Player").AddComponent<StickReader>();
        var stick = scene.CreateObject("Joystick").AddComponent<FloatingJoystick>();
        stick.Radius = 100f;
        // The reader dereferences Stick in its frame hook, so it has to be set before the first
        // frame runs.
        reader.Stick = stick;
        headless.Frame();

        headless.Script.Press(new Vector2(200f, 500f));
        headless.Frame();
        headless.Script.DragTo(new Vector2(260f, 500f));
        headless.Frame();

        // The drag of 60 arrived in the last frame, and the reader's hook ran ahead of the
        // stick's. A stick that refreshed its axes only in its own hook would still give the
        // reader 0 here.
        Assert.Equal(0.6f, reader.LastHorizontal, 4);
    }

    [Fact]
    public void External_input_drives_the_stick_and_hands_back()
    {
        var (headless, stick) = Make();
        // The vector (1, 1) is about 1.41 long, so it is cut to length 1. Positive y means up
        // here, unlike a drag in screen pixels.
        stick.SetExternalInput(true, new Vector2(1f, 1f));
        headless.Frame();
        Assert.True(stick.IsHeld);
        Assert.Equal(1f, stick.Direction.Length(), 4);
        Assert.True(stick.Horizontal > 0f && stick.Vertical > 0f);

        stick.SetExternalInput(false, Vector2.Zero);
        headless.Frame();
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void A_hidden_stick_reads_zero()
    {
        var (headless, stick) = Make();
        headless.Script.Press(new Vector2(200f, 500f));
        headless.Frame();
        headless.Script.DragTo(new Vector2(300f, 500f));
        headless.Frame();
        Assert.Equal(1f, stick.Horizontal, 4);

        // No frame runs between hiding and reading, so the zero must come from the getters
        // themselves and not from a later update.
        stick.SceneObject.SetActive(false);
        Assert.False(stick.IsHeld);
        Assert.Equal(0f, stick.Horizontal);
    }

    private sealed class StickReader : Strandbridge.Engine.Scenes.Component
    {
        public FloatingJoystick? Stick { get; set; }

        public float LastHorizontal { get; private set; }

        protected override void OnFrame() => LastHorizontal = Stick!.Horizontal;
    }
}
