using Strandbridge.Engine.Input;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Ui;

namespace Strandbridge.Game.GameFlow;

/// <summary>
/// Buttons without a finger: on the open panel the D-pad (or the up and down keys) moves the focus between its
/// buttons and sliders and A (or Enter) presses the focused button; left and right move a focused slider a step,
/// or are handed to <see cref="Adjusted"/> for a button that offers a choice. Panels are tried in the order added; the first one open
/// takes the pad, so the pause panel, added first, wins over an end panel under it. The focus shows only once
/// the pad or the keys are used on the panel: a mouse player sees no ring, and A with nothing chosen yet presses
/// the first button.
/// </summary>
public sealed class PanelFocus : Component
{
    private readonly List<(SceneObject Panel, UiElement[] Buttons)> _panels = new();
    private SceneObject? _current;
    private int _focus;
    private bool _shown;

    /// <summary>The button or slider the pad would work, or null when no panel is open.</summary>
    public UiElement? Focused { get; private set; }

    /// <summary>Left (-1) or right (+1) on a focused button: the owner of a choice steps through it.</summary>
    public event Action<UiElement, int>? Adjusted;

    /// <summary>Buttons and sliders, top to bottom.</summary>
    public void Add(SceneObject panel, params UiElement[] buttons) => _panels.Add((panel, buttons));

    protected override void OnFrame()
    {
        var open = OpenPanel(out var buttons);
        if (!ReferenceEquals(open, _current))
        {
            _current = open;
            _focus = 0;
            _shown = false;
        }

        if (open == null || buttons.Length == 0)
        {
            SetFocused(null);
            return;
        }

        var input = Input;
        var down = input.WasPadButtonPressed(PadButton.DPadDown) || input.WasKeyPressed(Key.Down);
        var up = input.WasPadButtonPressed(PadButton.DPadUp) || input.WasKeyPressed(Key.Up);
        var press = input.WasPadButtonPressed(PadButton.A) || input.WasKeyPressed(Key.Enter);
        var side = (input.WasPadButtonPressed(PadButton.DPadRight) || input.WasKeyPressed(Key.Right) ? 1 : 0)
            - (input.WasPadButtonPressed(PadButton.DPadLeft) || input.WasKeyPressed(Key.Left) ? 1 : 0);
        // The first move only shows where the focus is.
        if (_shown && down) _focus = (_focus + 1) % buttons.Length;
        if (_shown && up) _focus = (_focus + buttons.Length - 1) % buttons.Length;
        var wasShown = _shown;
        _shown |= down || up || press || side != 0;
        var focused = buttons[_focus];
        SetFocused(_shown ? focused : null);
        if (press && focused is UiButton button) button.Click();
        if (side == 0 || !wasShown) return;
        if (focused is UiSlider slider) slider.StepBy(side);
        else Adjusted?.Invoke(focused, side);
    }

    private SceneObject? OpenPanel(out UiElement[] buttons)
    {
        for (var i = 0; i < _panels.Count; i++)
        {
            if (!_panels[i].Panel.Exists() || !_panels[i].Panel.ActiveInHierarchy) continue;
            buttons = _panels[i].Buttons;
            return _panels[i].Panel;
        }

        buttons = Array.Empty<UiElement>();
        return null;
    }

    private void SetFocused(UiElement? item)
    {
        if (ReferenceEquals(item, Focused)) return;
        if (Focused != null) Mark(Focused, false);
        Focused = item;
        if (item != null) Mark(item, true);
    }

    private static void Mark(UiElement item, bool focused)
    {
        if (item is UiButton button) button.Focused = focused;
        else if (item is UiSlider slider) slider.Focused = focused;
    }
}
