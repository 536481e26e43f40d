using System.Buffers.Binary;

namespace Strandbridge.Desktop.Audio;

/// <summary>A mono 16-bit WAV file in memory, for raylib's streamed music (which reads a file's bytes).</summary>
public static class WaveFile
{
    public const int HeaderBytes = 44;

    /// <summary>
    /// The file, in an array pinned for its whole life: raylib streams straight from the memory it is given,
    /// long after the call that opened it returns.
    /// </summary>
    public static byte[] Build(short[] samples, int sampleRate)
    {
        var dataBytes = samples.Length * 2;
        var file = GC.AllocateArray<byte>(HeaderBytes + dataBytes, pinned: true);
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderBytes + i * 2)..], samples[i]);
        return file;
    }
}
