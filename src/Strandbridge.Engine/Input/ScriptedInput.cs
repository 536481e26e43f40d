using System.Numerics;

namespace Strandbridge.Engine.Input;

/// <summary>
/// Input that tests and bots set directly: the pointer stays where it was put until changed, and a key tap is
/// held for one frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _held = new();
    private readonly List<Key> _taps = new();
    private readonly List<Key> _releaseNext = new();
    private readonly HashSet<PadButton> _padHeld = new();
    private readonly List<PadButton> _padTaps = new();

    public bool PointerHeld { get; set; }

    public Vector2 PointerPosition { get; set; }

    public void Press(Vector2 position)
    {
        PointerHeld = true;
        PointerPosition = position;
    }

    public void DragTo(Vector2 position) => PointerPosition = position;

    public void Release() => PointerHeld = false;

    /// <summary>The gamepad's left stick, held until changed.</summary>
    public Vector2 LeftStick { get; set; }

    public void HoldPadButton(PadButton button) => _padHeld.Add(button);

    public void ReleasePadButton(PadButton button) => _padHeld.Remove(button);

    /// <summary>The pad button is down for the next frame only.</summary>
    public void TapPadButton(PadButton button) => _padTaps.Add(button);

    public void HoldKey(Key key) => _held.Add(key);

    public void ReleaseKey(Key key)
    {
        // The input state keeps a key down until it is told otherwise.
        if (_held.Remove(key)) _releaseNext.Add(key);
    }

    /// <summary>The key is down for the next frame only.</summary>
    public void TapKey(Key key) => _taps.Add(key);

    public void Sample(InputState state)
    {
        state.SetPointer(PointerHeld, PointerPosition);
        for (var i = 0; i < _releaseNext.Count; i++)
        {
            if (!_held.Contains(_releaseNext[i])) state.SetKey(_releaseNext[i], false);
        }

        _releaseNext.Clear();
        foreach (var key in _held) state.SetKey(key, true);
        for (var i = 0; i < _taps.Count; i++)
        {
            state.SetKey(_taps[i], true);
            _releaseNext.Add(_taps[i]);
        }

        _taps.Clear();

        state.SetLeftStick(LeftStick);
        for (var b = PadButton.A; b <= PadButton.DPadRight; b++) state.SetPadButton(b, _padHeld.Contains(b) || _padTaps.Contains(b));
        _padTaps.Clear();
    }
}
