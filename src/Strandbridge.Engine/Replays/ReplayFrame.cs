using System.Numerics;

namespace Strandbridge.Engine.Replays;

/// <summary>What the host sampled in one frame: the pointer, the held keys, the screen size and the frame's length.</summary>
public readonly record struct ReplayFrame(float DeltaSeconds, bool PointerHeld, Vector2 PointerPosition, uint HeldKeys, int ScreenWidth, int ScreenHeight);
