using Strandbridge.Engine.Rendering;

namespace Strandbridge.Engine.Ui;

/// <summary>
/// A bar the player sets from 0 to 1: pressed inside, it follows the pointer across its width until the pointer
/// is let go (sliding off keeps the drag); <see cref="StepBy"/> moves it by <see cref="Step"/> for keys and pads.
/// <see cref="Changed"/> is raised each time the value moves, in the frame it moved. Reads the host's input in
/// <c>OnFrame</c>; a hidden slider ignores the pointer and drops a drag in progress.
/// </summary>
public sealed class UiSlider : UiElement
{
    private float _value;
    private bool _dragging;

    public UiSlider() => Size = new(440f, 64f);

    /// <summary>0 to 1; a value out of range is clamped, a non-finite one ignored.</summary>
    public float Value
    {
        get => _value;
        set
        {
            if (float.IsFinite(value)) _value = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>What one key press moves, and what a drag snaps to.</summary>
    public float Step { get; set; } = 0.1f;

    public Color FillColor { get; set; } = new(0.35f, 0.55f, 0.95f);

    public Color TrackColor { get; set; } = new(0.12f, 0.14f, 0.25f, 0.35f);

    /// <summary>Reference pixels.</summary>
    public float CornerRadius { get; set; } = 26f;

    /// <summary>Chosen for a gamepad or keyboard press; the window draws a ring round it.</summary>
    public bool Focused { get; set; }

    public bool IsDragging => _dragging;

    public event Action<float>? Changed;

    /// <summary>Moves by <paramref name="steps"/> times <see cref="Step"/>, snapped to the step.</summary>
    public void StepBy(int steps)
    {
        if (!IsVisible || steps == 0) return;
        Set(Snap(_value + steps * Step));
    }

    protected override void OnFrame()
    {
        if (!IsVisible)
        {
            _dragging = false;
            return;
        }

        var input = Input;
        if (input.PointerPressed && ContainsScreenPoint(input.PointerPosition)) _dragging = true;
        if (!_dragging) return;
        if (!input.PointerHeld && !input.PointerReleased)
        {
            _dragging = false;
            return;
        }

        var rect = GetScreenRect();
        if (rect.Width > 0f) Set(Snap((input.PointerPosition.X - rect.X) / rect.Width));
        if (input.PointerReleased) _dragging = false;
    }

    protected override void OnDeactivate() => _dragging = false;

    private float Snap(float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        return Step > 0f ? Math.Clamp(MathF.Round(value / Step) * Step, 0f, 1f) : value;
    }

    private void Set(float value)
    {
        if (MathF.Abs(value - _value) < 1e-5f) return;
        _value = value;
        var handlers = Changed;
        if (handlers == null) return;
        try
        {
            handlers(value);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
