namespace Strandbridge.Engine.Replays;

/// <summary>
/// The replay file: the magic "SBRP", the format version as two bytes (little-endian), then a deflated stream of
/// records. A frame record is one flag byte (high bit clear) and the fields that changed since the last frame;
/// numbers are variable-length, floats go in as the difference of their bit patterns, so a still pointer or an
/// even frame rate costs nothing. Records with the high bit set are the header, a second's hash and the end mark.
/// </summary>
public static class ReplayFormat
{
    /// <summary>Format 2 adds the platform to the header; format 1 files still read.</summary>
    public const int Version = 2;

    public const int OldestReadVersion = 1;

    /// <summary>Window sizes a header or a frame may give, as the command line's --width and --height.</summary>
    public const int MinScreenSide = 64;

    public const int MaxScreenSide = 8192;

    /// <summary>The longest recording: six hours at 144 frames a second (a fast screen's refresh).</summary>
    public const int MaxFrames = 6 * 3600 * 144;

    /// <summary>Six hours of the run's clock, one hash a second.</summary>
    public const int MaxSeconds = 6 * 3600;

    /// <summary>A replay is refused when its records inflate to more than this (hours of play fit many times over).</summary>
    public const int MaxInflatedBytes = 64 * 1024 * 1024;

    public const int MaxTextBytes = 1024;

    public static ReadOnlySpan<byte> Magic => "SBRP"u8;

    internal const byte PointerHeld = 1;
    internal const byte PointerMoved = 2;
    internal const byte KeysChanged = 4;
    internal const byte DeltaChanged = 8;

    /// <summary>The pointer's change is in sixteenths of a pixel (a window's pointer always is).</summary>
    internal const byte PointerInSteps = 16;

    /// <summary>The frame length's change is in steps of <see cref="FrameTimeStep"/> seconds.</summary>
    internal const byte DeltaInSteps = 32;

    /// <summary>A second flag byte follows, for what changes seldom.</summary>
    internal const byte MoreFlags = 64;

    // The second flag byte.
    internal const byte ScreenChanged = 1;
    internal const byte PadStickChanged = 2;
    internal const byte PadButtonsChanged = 4;
    internal const byte MoreFlagMask = 7;

    internal const float PointerStepsPerPixel = 16f;

    /// <summary>Frame lengths in these steps (10 us) are kept in a byte or two instead of four.</summary>
    public const float FrameTimeStep = 1e-5f;

    internal const byte HeaderRecord = 0x80;
    internal const byte SecondHashRecord = 0x81;
    internal const byte EndRecord = 0x82;

    /// <summary>
    /// The frame length in whole steps of <see cref="FrameTimeStep"/>; a window rounds its measured frames to
    /// this, far finer than a frame's length can be told, so its recording stays small.
    /// </summary>
    public static float RoundFrameTime(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f || seconds > 1000f) return seconds;
        return FromSteps((int)MathF.Round(seconds / FrameTimeStep), FrameTimeStep);
    }

    /// <summary>
    /// The value as a whole number of steps when that number gives back exactly the same float, so the change can
    /// be written as a small integer; false for any other value, which is then written by its bits.
    /// </summary>
    internal static bool TryToSteps(float value, float step, out int steps)
    {
        steps = 0;
        if (!float.IsFinite(value) || MathF.Abs(value / step) > 1e8f) return false;
        steps = (int)MathF.Round(value / step);
        return BitConverter.SingleToUInt32Bits(FromSteps(steps, step)) == BitConverter.SingleToUInt32Bits(value);
    }

    internal static float FromSteps(int steps, float step) => (float)(steps * (double)step);

    internal static ulong ZigZag(long value) => (ulong)((value << 1) ^ (value >> 63));

    internal static long UnZigZag(ulong value) => (long)(value >> 1) ^ -(long)(value & 1);
}
