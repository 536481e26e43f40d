using Strandbridge.Engine.Rendering;

namespace Strandbridge.Engine.Ui;

/// <summary>
/// A rounded button with an optional label. <see cref="Clicked"/> is raised in the frame the pointer is
/// released inside the button after it went down inside it (sliding off and back on still counts; going down
/// outside never does). Reads the host's input in <c>OnFrame</c>; a hidden or non-interactable button ignores
/// the pointer and forgets a press in progress. Each handler of <see cref="Clicked"/> runs as its own unit:
/// an exception is logged and the others still run.
/// </summary>
public sealed class UiButton : UiElement
{
    private bool _pressedInside;

    public UiButton() => Size = new(320f, 110f);

    public Color Color { get; set; } = new(0.25f, 0.78f, 0.42f);

    /// <summary>Reference pixels.</summary>
    public float CornerRadius { get; set; } = 40f;

    public string Label { get; set; } = string.Empty;

    /// <summary>Reference pixels.</summary>
    public float LabelFontSize { get; set; } = 48f;

    public Color LabelColor { get; set; } = Color.White;

    public bool Interactable { get; set; } = true;

    /// <summary>Chosen for a gamepad or keyboard press; the window draws a ring round it.</summary>
    public bool Focused { get; set; }

    /// <summary>Pressed inside and still held: the window draws it pushed in.</summary>
    public bool IsPressed => _pressedInside && Input.PointerHeld;

    public event Action? Clicked;

    protected override void OnFrame()
    {
        if (!IsVisible || !Interactable)
        {
            _pressedInside = false;
            return;
        }

        var input = Input;
        if (input.PointerPressed) _pressedInside = ContainsScreenPoint(input.PointerPosition);
        if (!input.PointerReleased) return;
        var wasInside = _pressedInside;
        _pressedInside = false;
        if (wasInside && ContainsScreenPoint(input.PointerPosition)) RaiseClicked();
    }

    protected override void OnDeactivate() => _pressedInside = false;

    /// <summary>Raises <see cref="Clicked"/> as a real click would (keyboard shortcuts, the autopilot).</summary>
    public void Click()
    {
        if (IsVisible && Interactable) RaiseClicked();
    }

    private void RaiseClicked()
    {
        var handlers = Clicked;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
