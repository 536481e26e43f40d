using System.Numerics;

namespace Strandbridge.Engine.Input;

/// <summary>
/// Input for the current frame, sampled once at the start of the frame. The pointer is the primary mouse
/// button or the first touch; positions are in window pixels from the top-left corner.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;
    private readonly bool[] _padHeld = new bool[PadButtonCount];
    private readonly bool[] _padPressed = new bool[PadButtonCount];

    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down in this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer went up in this frame.</summary>
    public bool PointerReleased { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The first gamepad's left stick, each axis -1..1 with y up (pushed away is +1); zero without a pad.</summary>
    public Vector2 LeftStick { get; private set; }

    public bool IsPadButtonHeld(PadButton button) => _padHeld[(int)button];

    public bool WasPadButtonPressed(PadButton button) => _padPressed[(int)button];

    /// <summary>Sets the stick; values outside -1..1 or not finite are clamped to it or read as 0.</summary>
    public void SetLeftStick(Vector2 axes) => LeftStick = new Vector2(Axis(axes.X), Axis(axes.Y));

    public void SetPadButton(PadButton button, bool held)
    {
        var i = (int)button;
        _padPressed[i] = held && !_padHeld[i];
        _padHeld[i] = held;
    }

    public bool IsKeyHeld(Key key) => _held[(int)key];

    public bool WasKeyPressed(Key key) => _pressed[(int)key];

    /// <summary>Sets the pointer for this frame; pressed and released follow from the change.</summary>
    public void SetPointer(bool held, Vector2 position)
    {
        PointerPressed = held && !PointerHeld;
        PointerReleased = !held && PointerHeld;
        PointerHeld = held;
        PointerPosition = position;
    }

    /// <summary>The held keys as bits, bit n for the key of value n; a replay stores and restores them this way.</summary>
    public uint HeldKeyMask
    {
        get
        {
            var mask = 0u;
            for (var i = 0; i < _held.Length; i++)
            {
                if (_held[i]) mask |= 1u << i;
            }

            return mask;
        }
    }

    /// <summary>Sets every key from a mask of <see cref="HeldKeyMask"/>; pressed follows from the change.</summary>
    public void SetHeldKeys(uint mask)
    {
        for (var i = 0; i < _held.Length; i++) SetKey((Key)i, (mask & (1u << i)) != 0);
    }

    /// <summary>The held pad buttons as bits, bit n for the button of value n, as a replay keeps them.</summary>
    public uint HeldPadButtonMask
    {
        get
        {
            var mask = 0u;
            for (var i = 0; i < _padHeld.Length; i++)
            {
                if (_padHeld[i]) mask |= 1u << i;
            }

            return mask;
        }
    }

    /// <summary>Sets every pad button from a mask of <see cref="HeldPadButtonMask"/>; pressed follows from the change.</summary>
    public void SetHeldPadButtons(uint mask)
    {
        for (var i = 0; i < _padHeld.Length; i++) SetPadButton((PadButton)i, (mask & (1u << i)) != 0);
    }

    public void SetKey(Key key, bool held)
    {
        var i = (int)key;
        _pressed[i] = held && !_held[i];
        _held[i] = held;
    }

    /// <summary>Clears the one-frame flags; the source then sets this frame's state.</summary>
    internal void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        Array.Clear(_pressed);
        Array.Clear(_padPressed);
    }

    public void ReleaseAll()
    {
        SetPointer(false, PointerPosition);
        for (var i = 0; i < _held.Length; i++) SetKey((Key)i, false);
        for (var i = 0; i < _padHeld.Length; i++) SetPadButton((PadButton)i, false);
        LeftStick = Vector2.Zero;
    }

    private static float Axis(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
}
