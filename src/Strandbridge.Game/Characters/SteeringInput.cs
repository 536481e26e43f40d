using System.Numerics;
using Strandbridge.Engine.Input;

namespace Strandbridge.Game.Characters;

/// <summary>
/// The steering that stands in for the finger: arrow keys or WASD, the gamepad's D-pad, and its left stick
/// (past a small dead zone, so a resting stick that drifts does not walk the character off).
/// </summary>
public static class SteeringInput
{
    public const float StickDeadZone = 0.25f;

    /// <summary>Steering axes with y forward; zero when nothing steers. The stick wins over keys and D-pad.</summary>
    public static Vector2 Axes(InputState input)
    {
        var stick = input.LeftStick;
        if (stick.LengthSquared() >= StickDeadZone * StickDeadZone) return stick;
        var right = input.IsKeyHeld(Key.Right) || input.IsKeyHeld(Key.D) || input.IsPadButtonHeld(PadButton.DPadRight);
        var left = input.IsKeyHeld(Key.Left) || input.IsKeyHeld(Key.A) || input.IsPadButtonHeld(PadButton.DPadLeft);
        var up = input.IsKeyHeld(Key.Up) || input.IsKeyHeld(Key.W) || input.IsPadButtonHeld(PadButton.DPadUp);
        var down = input.IsKeyHeld(Key.Down) || input.IsKeyHeld(Key.S) || input.IsPadButtonHeld(PadButton.DPadDown);
        return new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));
    }

    /// <summary>Anything steers: a key, the D-pad or the stick past its dead zone.</summary>
    public static bool IsSteering(InputState input) => Axes(input) != Vector2.Zero;

    /// <summary>The player did something this frame: a press, a steering key or pad button going down, a pushed stick.</summary>
    public static bool AnyPress(InputState input)
    {
        if (input.PointerPressed || input.LeftStick.LengthSquared() >= StickDeadZone * StickDeadZone) return true;
        if (input.WasKeyPressed(Key.Up) || input.WasKeyPressed(Key.Down) || input.WasKeyPressed(Key.Left) || input.WasKeyPressed(Key.Right)) return true;
        if (input.WasKeyPressed(Key.W) || input.WasKeyPressed(Key.A) || input.WasKeyPressed(Key.S) || input.WasKeyPressed(Key.D)) return true;
        for (var b = PadButton.A; b <= PadButton.DPadRight; b++)
        {
            if (input.WasPadButtonPressed(b)) return true;
        }

        return false;
    }
}
