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

    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down in this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer went up in this frame.</summary>
    public bool PointerReleased { get; private set; }

    public Vector2 PointerPosition { get; private set; }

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
    }

    public void ReleaseAll()
    {
        SetPointer(false, PointerPosition);
        for (var i = 0; i < _held.Length; i++) SetKey((Key)i, false);
    }
}
