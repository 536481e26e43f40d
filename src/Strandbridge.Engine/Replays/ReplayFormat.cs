namespace Strandbridge.Engine.Replays;

/// <summary>
/// The replay file: the magic "SBRP", the format version as two bytes (little-endian), then a deflated stream of
/// records. A frame record is one flag byte (high bit clear) and the fields that changed since the last frame;
/// numbers are variable-length, floats go in as the difference of their bit patterns, so a still pointer or an
/// even frame rate costs nothing. Records with the high bit set are the header, a second's hash and the end mark.
/// </summary>
public static class ReplayFormat
{
    public const int Version = 1;

    /// <summary>A replay is refused when its records inflate to more than this (hours of play fit many times over).</summary>
    public const int MaxInflatedBytes = 64 * 1024 * 1024;

    public const int MaxTextBytes = 1024;

    public static ReadOnlySpan<byte> Magic => "SBRP"u8;

    internal const byte PointerHeld = 1;
    internal const byte PointerMoved = 2;
    internal const byte KeysChanged = 4;
    internal const byte DeltaChanged = 8;
    internal const byte ScreenChanged = 16;
    internal const byte FrameFlagMask = 31;

    internal const byte HeaderRecord = 0x80;
    internal const byte SecondHashRecord = 0x81;
    internal const byte EndRecord = 0x82;

    internal static ulong ZigZag(long value) => (ulong)((value << 1) ^ (value >> 63));

    internal static long UnZigZag(ulong value) => (long)(value >> 1) ^ -(long)(value & 1);
}
