/*
 * Checks when a UiButton raises Clicked, using scripted pointer gestures on a HeadlessHost. Make
 * places one button and records its clicks in a list, and the tests run a frame after each pointer
 * step so the button sees press, drag and release one at a time. The three shared points are tied
 * to the size set in Make and must change with it.
 */
using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Ui;

namespace Strandbridge.Engine.Tests.Ui;

public sealed class UiButtonTests
{
    // The button: 200 x 100 reference pixels centred at (270, 480) on a 540 x 960 window.
    private static readonly Vector2 Inside = new(270f, 480f);
    /// <summary>
    /// The button covers x 170 to 370 and y 430 to 530, so this point lies 5 pixels from the right
    /// edge and 10 from the bottom.
    /// </summary>
    private static readonly Vector2 InsideEdge = new(365f, 520f);
    /// <summary>
    /// Only y is off the button: 600 is past its lower edge at 530.
    /// </summary>
    private static readonly Vector2 Outside = new(270f, 600f);

    private static (HeadlessHost Headless, UiButton Button, List<int> Clicks) Make()
    {
        var headless = new HeadlessHost();
        var scene = headless.Host.Scenes.LoadEmpty();
        var button = scene.CreateObject("Button").AddComponent<UiButton>();
        button.Size = new Vector2(200f, 100f);
        var clicks = new List<int>();
        // This handler is subscribed first, so its 1 comes ahead of whatever a test's own handlers
        // add.
        button.Clicked += () => clicks.Add(1);
        headless.Frame();
        return (headless, button, clicks);
    }

    /// <summary>
    /// Columns are the press point, a point on the way, the release point and the expected clicks.
    /// Where the finger goes in between does not matter, but a press that began outside never
    /// clicks, even when released inside.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, int> Gestures => new()
    {
        { Inside, Inside, Inside, 1 },
        { Inside, InsideEdge, InsideEdge, 1 },
        { Inside, Outside, Inside, 1 }, // slid off and back on
        { Inside, Outside, Outside, 0 },
        { Outside, Inside, Inside, 0 },
        { Outside, Outside, Outside, 0 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Clicks_only_when_pressed_and_released_inside(Vector2 down, Vector2 via, Vector2 up, int expected)
    {
        var (headless, _, clicks) = Make();
        headless.Script.Press(down);
        headless.Frame();
        headless.Script.DragTo(via);
        headless.Frame();
        headless.Script.DragTo(up);
        headless.Frame();
        // The click belongs to the release, so nothing may have been raised yet.
        Assert.Empty(clicks);

        headless.Script.Release();
        headless.Frame();
        // Extra frames after the release would show a click that was raised twice.
        headless.Frames(3);

        Assert.Equal(expected, clicks.Count);
    }

    [Fact]
    public void Holding_raises_nothing_and_is_pressed_shows_it()
    {
        var (headless, button, clicks) = Make();
        headless.Script.Press(Inside);
        headless.Frames(10);
        Assert.True(button.IsPressed);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Hidden_or_disabled_buttons_forget_a_press_in_progress()
    {
        var (headless, button, clicks) = Make();
        headless.Script.Press(Inside);
        headless.Frame();
        button.SceneObject.SetActive(false);
        // The button needs a frame while hidden, with the pointer still down, before it is shown
        // again. The later release then happens over a visible button and must still not click.
        headless.Frame();
        button.SceneObject.SetActive(true);
        headless.Frame();
        headless.Script.Release();
        headless.Frame();
        Assert.Empty(clicks);

        button.Interactable = false;
        headless.Script.Press(Inside);
        headless.Frame();
        headless.Script.Release();
        headless.Frame();
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_throwing_handler_does_not_stop_the_others()
    {
        var (headless, button, clicks) = Make();
        // The throwing handler sits between two good ones. A plain delegate call would stop at the
        // exception and leave only 1 in the list, so handlers have to be called one by one, with
        // the failure logged once.
        button.Clicked += () => throw new InvalidOperationException("boom");
        button.Clicked += () => clicks.Add(2);
        headless.Script.Press(Inside);
        headless.Frame();
        headless.Script.Release();
        headless.Frame();

        Assert.Equal(new[] { 1, 2 }, clicks);
        Assert.Equal(1, headless.Host.Log.ExceptionCount);
    }
}
