using System.Numerics;
using Raylib_cs;
using Strandbridge.Engine.Input;

namespace Strandbridge.Desktop;

/// <summary>Reads mouse, touch, keys and the first gamepad from the window once per frame.</summary>
internal sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// A key missing from this table never reaches the game through Sample; adding a pair is enough
    /// to pass it on.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    {
        (Key.G, KeyboardKey.G), (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D), (Key.R, KeyboardKey.R),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F12, KeyboardKey.F12), (Key.P, KeyboardKey.P),
    };

    private static readonly (PadButton Button, GamepadButton Raylib)[] PadMap =
    {
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
    };

    private readonly ShortPressLatch _shortPresses = new();

    // Opened at the first frame, once the window is up; the process's end closes it.
    private X11ClickWatch? _clicks;
    private bool _clicksTried;

    public void Sample(InputState state)
    {
        var touching = Raylib.GetTouchPointCount() > 0;
        var held = Raylib.IsMouseButtonDown(MouseButton.Left) || touching;
        if (!_clicksTried)
        {
            _clicksTried = true;
            _clicks = X11ClickWatch.TryOpen();
        }

        // A press released before this frame's read never shows as down in raylib: the server's count of presses catches it.
        var presses = _clicks?.TakePresses() ?? 0;
        held = _shortPresses.Sample(held, presses, presses > 0 && Raylib.IsCursorOnScreen());
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        state.SetPointer(held, new Vector2(position.X, position.Y));
        for (var i = 0; i < KeyMap.Length; i++) state.SetKey(KeyMap[i].Key, Raylib.IsKeyDown(KeyMap[i].Raylib));

        var pad = Raylib.IsGamepadAvailable(0);
        // raylib's stick y grows downward; the game's pushed-away is +1.
        state.SetLeftStick(pad ? new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)) : Vector2.Zero);
        for (var i = 0; i < PadMap.Length; i++) state.SetPadButton(PadMap[i].Button, pad && Raylib.IsGamepadButtonDown(0, PadMap[i].Raylib));
    }
}
