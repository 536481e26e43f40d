using Strandbridge.Engine.Input;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Ui;

namespace Strandbridge.Game.GameFlow;

/// <summary>
/// Buttons without a finger: on the open panel the D-pad (or the up and down keys) moves the focus between its
/// buttons and A (or Enter) presses the focused one. Panels are tried in the order added; the first one open
/// takes the pad, so the pause panel, added first, wins over an end panel under it. The focus shows only once
/// the pad or the keys are used on the panel: a mouse player sees no ring, and A with nothing chosen yet presses
/// the first button.
/// </summary>
public sealed class PanelFocus : Component
{
    private readonly List<(SceneObject Panel, UiButton[] Buttons)> _panels = new();
    private SceneObject? _current;
    private int _focus;
    private bool _shown;

    /// <summary>The button the pad would press, or null when no panel is open.</summary>
    public UiButton? Focused { get; private set; }

    public void Add(SceneObject panel, params UiButton[] buttons) => _panels.Add((panel, buttons));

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
        // The first move only shows where the focus is.
        if (_shown && down) _focus = (_focus + 1) % buttons.Length;
        if (_shown && up) _focus = (_focus + buttons.Length - 1) % buttons.Length;
        _shown |= down || up || press;
        SetFocused(_shown ? buttons[_focus] : null);
        if (press) buttons[_focus].Click();
    }

    private SceneObject? OpenPanel(out UiButton[] buttons)
    {
        for (var i = 0; i < _panels.Count; i++)
        {
            if (!_panels[i].Panel.Exists() || !_panels[i].Panel.ActiveInHierarchy) continue;
            buttons = _panels[i].Buttons;
            return _panels[i].Panel;
        }

        buttons = Array.Empty<UiButton>();
        return null;
    }

    private void SetFocused(UiButton? button)
    {
        if (ReferenceEquals(button, Focused)) return;
        if (Focused != null) Focused.Focused = false;
        Focused = button;
        if (button != null) button.Focused = true;
    }
}
