using System.Numerics;

namespace Strandbridge.Engine.Replays;

/// <summary>
/// What the host sampled in one frame: the pointer, the held keys, the screen size, the frame's length, and a
/// gamepad's left stick and held buttons (bit n for button n).
/// </summary>
public readonly record struct ReplayFrame(
    float DeltaSeconds,
    bool PointerHeld,
    Vector2 PointerPosition,
    uint HeldKeys,
    int ScreenWidth,
    int ScreenHeight,
    Vector2 PadStick = default,
    uint PadButtons = 0);
