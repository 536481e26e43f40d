/*
 * Checks the slider through scripted pointer input and through direct calls. Make builds a slider
 * in an empty scene, records what its Changed event reports and plays one frame. Each press, move
 * or release is then followed by a frame, because the slider takes in the pointer while a frame
 * runs.
 */
using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Ui;

namespace Strandbridge.Engine.Tests.Ui;

public sealed class UiSliderTests
{
    // The bar: 400 x 60 reference pixels centred on a 540 x 960 window, from x 70 to 470.
    private static (HeadlessHost Headless, UiSlider Slider, List<float> Changes) Make()
    {
        var headless = new HeadlessHost();
        var scene = headless.Host.Scenes.LoadEmpty();
        var slider = scene.CreateObject("Slider").AddComponent<UiSlider>();
        slider.Size = new Vector2(400f, 60f);
        var changes = new List<float>();
        slider.Changed += changes.Add;
        headless.Frame();
        return (headless, slider, changes);
    }

    /// <summary>
    /// The value is (x - 70) / 400, snapped to tenths and held within 0 to 1: x 185 gives 0.2875
    /// and so 0.3, x 300 gives 0.575 and so 0.6, and x 900 stops at 1.
    /// </summary>
    [Theory]
    [InlineData(70f, 0f)]
    [InlineData(185f, 0.3f)]
    [InlineData(300f, 0.6f)]
    [InlineData(470f, 1f)]
    [InlineData(900f, 1f)]
    public void A_press_inside_sets_the_value_where_the_pointer_is_snapped_to_the_step_even_off_the_bar(float dragToX, float value)
    {
        var (headless, slider, changes) = Make();
        headless.Script.Press(new Vector2(270f, 480f));
        headless.Frame();
        Assert.True(slider.IsDragging);
        // At y 700 the pointer is far below the bar, which ends at 510; a drag that began inside
        // goes on by x alone.
        headless.Script.DragTo(new Vector2(dragToX, 700f));
        headless.Frame();
        headless.Script.Release();
        headless.Frame();
        Assert.False(slider.IsDragging);
        Assert.Equal(value, slider.Value, 3);
        Assert.Equal(value, changes[^1], 3);
    }

    [Fact]
    public void A_press_outside_moves_nothing_and_a_hidden_slider_drops_its_drag()
    {
        var (headless, slider, changes) = Make();
        headless.Script.Press(new Vector2(270f, 800f));
        headless.Frame();
        // The pointer now crosses the bar while held, but the press began outside, so no drag may
        // start.
        headless.Script.DragTo(new Vector2(100f, 480f));
        headless.Frame();
        headless.Script.Release();
        headless.Frame();
        Assert.Empty(changes);

        headless.Script.Press(new Vector2(300f, 480f));
        headless.Frame();
        slider.SceneObject.SetActive(false);
        headless.Frame();
        slider.SceneObject.SetActive(true);
        // The pointer was never released. Had the drag outlived the hidden frame, this move would
        // take the value from 0.6 to 1.
        headless.Script.DragTo(new Vector2(470f, 480f));
        headless.Frame();
        Assert.False(slider.IsDragging);
        Assert.Equal(0.6f, slider.Value, 3);
    }

    [Fact]
    public void Steps_stay_between_0_and_1_and_a_non_finite_value_is_ignored()
    {
        var (_, slider, changes) = Make();
        // Adds nothing to the list of changes: the two entries counted below belong to the steps
        // to 0.3 and to 1.
        slider.Value = 0.5f;
        slider.StepBy(-2);
        Assert.Equal(0.3f, slider.Value, 3);
        slider.StepBy(20);
        Assert.Equal(1f, slider.Value, 3);
        slider.StepBy(1);
        Assert.Equal(2, changes.Count); // already at the top: no change raised
        slider.Value = float.NaN;
        Assert.Equal(1f, slider.Value, 3);
        slider.Value = -4f;
        Assert.Equal(0f, slider.Value);
    }
}
