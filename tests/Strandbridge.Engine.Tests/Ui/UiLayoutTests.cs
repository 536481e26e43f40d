/*
 * Checks where UI elements land on screen and in what order they are drawn. Scenes are built in a
 * HeadlessHost and queried without running a frame, so rectangles, visibility, fade and draw order
 * have to be worked out on demand from the current properties. Expected numbers are in window
 * pixels with y growing downwards, while sizes and offsets are set in reference pixels, where 540
 * x 960 has scale 1.
 */
using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Ui;

namespace Strandbridge.Engine.Tests.Ui;

public sealed class UiLayoutTests
{
    /// <summary>
    /// Position is window size times anchor, plus the scaled offset, minus pivot times the scaled
    /// size. In the fourth row the scale is 2, so the width is 200 * 2 = 400, x is 1080 * 0.5 - 400
    /// * 0.5 = 340 and y is 40 * 2 = 80.
    /// </summary>
    [Theory]
    // window, anchor, pivot, offset, size -> rect in window pixels
    [InlineData(540, 960, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 220f, 455f, 100f, 50f)]
    [InlineData(540, 960, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(540, 960, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 430f, 900f, 100f, 50f)]
    [InlineData(1080, 1920, 0.5f, 0f, 0.5f, 0f, 0f, 40f, 200f, 100f, 340f, 80f, 400f, 200f)]
    // A wide window: the reference screen fits its height (scale 1), anchors still span the whole width.
    [InlineData(1920, 960, 1f, 0.5f, 1f, 0.5f, 0f, 0f, 100f, 100f, 1820f, 430f, 100f, 100f)]
    public void Elements_are_anchored_in_the_window_and_scaled_from_reference_pixels(
        int width, int height, float ax, float ay, float px, float py, float ox, float oy, float sx, float sy,
        float x, float y, float w, float h)
    {
        var headless = new HeadlessHost();
        headless.Host.Screen.Width = width;
        headless.Host.Screen.Height = height;
        var scene = headless.Host.Scenes.LoadEmpty();
        var e = scene.CreateObject("E").AddComponent<UiElement>();
        e.Anchor = new Vector2(ax, ay);
        e.Pivot = new Vector2(px, py);
        e.Offset = new Vector2(ox, oy);
        e.Size = new Vector2(sx, sy);

        Assert.Equal(new UiRect(x, y, w, h), e.GetScreenRect());
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_and_share_its_visibility_and_fade()
    {
        var headless = new HeadlessHost();
        var scene = headless.Host.Scenes.LoadEmpty();
        var panelObject = scene.CreateObject("Panel");
        var panel = panelObject.AddComponent<UiPanel>();
        panel.Size = new Vector2(400f, 300f);
        panel.Alpha = 0.5f;
        // Passing the panel's transform as parent makes the label anchor to the panel's rectangle
        // instead of the window.
        var text = scene.CreateObject("Label", panelObject.Transform).AddComponent<UiText>();
        text.Anchor = new Vector2(0.5f, 0f);
        text.Pivot = new Vector2(0.5f, 0f);
        text.Size = new Vector2(300f, 60f);
        text.Offset = new Vector2(0f, 20f);
        text.Alpha = 0.5f;

        // The panel is centred and spans x 70 to 470 and y 330 to 630. The label's top centre sits
        // on the panel's top centre, moved down by 20: x = 270 - 150 = 120 and y = 330 + 20 = 350.
        Assert.Equal(new UiRect(120f, 350f, 300f, 60f), text.GetScreenRect());
        // Fades multiply down the tree: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, text.EffectiveAlpha, 5);

        panelObject.SetActive(false);
        Assert.False(text.IsVisible);
    }

    /// <summary>
    /// The full image covers (100, 200) to (200, 220). The side the fill starts from stays put, so
    /// at one half RightToLeft keeps the right edge at 200 and moves x to 150, and BottomToTop
    /// keeps the lower edge at 220 and moves y to 210.
    /// </summary>
    [Theory]
    [InlineData(UiFillDirection.LeftToRight, 100f, 200f, 50f, 20f)]
    [InlineData(UiFillDirection.RightToLeft, 150f, 200f, 50f, 20f)]
    [InlineData(UiFillDirection.BottomToTop, 100f, 210f, 100f, 10f)]
    [InlineData(UiFillDirection.TopToBottom, 100f, 200f, 100f, 10f)]
    public void Fill_amount_shrinks_the_image_from_its_origin(UiFillDirection direction, float x, float y, float w, float h)
    {
        var headless = new HeadlessHost();
        var scene = headless.Host.Scenes.LoadEmpty();
        var image = scene.CreateObject("Bar").AddComponent<UiImage>();
        image.Anchor = Vector2.Zero;
        image.Pivot = Vector2.Zero;
        image.Offset = new Vector2(100f, 200f);
        image.Size = new Vector2(100f, 20f);
        image.FillDirection = direction;
        image.FillAmount = 0.5f;

        Assert.Equal(new UiRect(x, y, w, h), image.GetFilledRect());

        image.FillAmount = 1.7f;
        Assert.Equal(1f, image.FillAmount);
        // NaN has to be caught by itself, since Math.Clamp would pass it through. It counts as
        // empty.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void Draw_order_is_parent_first_then_siblings_by_sort_order_skipping_hidden()
    {
        var headless = new HeadlessHost();
        var scene = headless.Host.Scenes.LoadEmpty();
        // The canvas object carries no UI element, so it is missing from the result, but its
        // children are still visited and sorted.
        var canvas = scene.CreateObject("Canvas");
        var win = scene.CreateObject("Win", canvas.Transform);
        // Win is created before Hud but has the higher sort order, so it comes later, and its
        // children move with it: Bar is drawn before Win although it sits deeper in the tree.
        win.AddComponent<UiPanel>().SortOrder = 5;
        var title = scene.CreateObject("Title", win.Transform).AddComponent<UiText>();
        title.SortOrder = 2;
        var button = scene.CreateObject("Button", win.Transform).AddComponent<UiButton>();
        button.SortOrder = 1;
        var hud = scene.CreateObject("Hud", canvas.Transform).AddComponent<UiImage>();
        var bar = scene.CreateObject("Bar", hud.Transform).AddComponent<UiImage>();
        var lose = scene.CreateObject("Lose", canvas.Transform);
        lose.AddComponent<UiPanel>();
        scene.CreateObject("Retry", lose.Transform).AddComponent<UiButton>();
        // Hiding the parent must also drop Retry, which is itself still switched on.
        lose.SetActive(false);
        scene.CreateObject("Joystick").AddComponent<FloatingJoystick>(); // hidden until held

        var order = new List<UiElement>();
        UiDrawOrder.Collect(scene, order);

        var names = order.ConvertAll(e => e.SceneObject.Name);
        Assert.Equal(new[] { "Hud", "Bar", "Win", "Button", "Title" }, names);
    }

    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(800, 960, 1f, 0f)]
    public void Placing_at_a_screen_point_puts_the_pivot_there(int width, int height, float ax, float ay)
    {
        var headless = new HeadlessHost();
        headless.Host.Screen.Width = width;
        headless.Host.Screen.Height = height;
        var scene = headless.Host.Scenes.LoadEmpty();
        var parent = scene.CreateObject("Canvas").AddComponent<UiElement>();
        parent.Size = new Vector2(300f, 300f);
        var bar = scene.CreateObject("Bar", parent.Transform).AddComponent<UiImage>();
        bar.Anchor = new Vector2(ax, ay);
        // The pivot is the bottom centre, which is why the checks below use the middle of the
        // width and the lower edge.
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.Size = new Vector2(80f, 16f);

        // The offset has to make up for window scale, parent rectangle and anchor, so the same
        // point is expected in all three rows. In the 1080 x 1920 row the bar is 160 x 32 window
        // pixels and still ends at y 456.
        bar.PlaceAtScreenPoint(new Vector2(123f, 456f));
        var rect = bar.GetScreenRect();

        Assert.Equal(123f, rect.X + rect.Width * 0.5f, 3);
        Assert.Equal(456f, rect.Y + rect.Height, 3);

        // One coordinate that is not a number rejects the whole call, and the bar stays where it
        // was.
        bar.PlaceAtScreenPoint(new Vector2(float.NaN, 1f));
        Assert.Equal(rect, bar.GetScreenRect());
    }
}
