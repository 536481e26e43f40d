/*
 * Packs a run into the replay format while it is played. The constructor writes the mark and
 * version uncompressed, opens the deflate stream over the same output and writes the header into
 * it; WriteFrame and WriteSecondHash then append records in the order they are called. Each frame
 * is stored as its difference from the one before, which has to match what ReplayReader has
 * rebuilt by that point. Records are put together in one shared scratch buffer and written in one
 * go. Finish adds the end mark and closes, while Dispose alone leaves the file unfinished.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Strandbridge.Engine.Replays;

/// <summary>
/// Writes a replay as the run goes. <see cref="Flush"/> pushes what is written to the file, so a run that is
/// killed leaves a file that plays up to its last flush; <see cref="Finish"/> adds the end mark.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    /// <summary>
    /// Owns the output: disposing this also closes the stream the caller passed in.
    /// </summary>
    private readonly DeflateStream _body;
    /// <summary>
    /// Has to hold the longest record. A frame takes at most 47 bytes: two flag bytes and nine
    /// numbers of up to five bytes each. A new field has to fit as well.
    /// </summary>
    private readonly byte[] _scratch = new byte[64];
    /// <summary>
    /// All zeros before the first frame, as in the reader, so a first frame stores only what
    /// differs from zero.
    /// </summary>
    private ReplayFrame _last;
    private bool _closed;

    public ReplayWriter(Stream output, ReplayHeader header)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(header);
        Span<byte> start = stackalloc byte[6];
        ReplayFormat.Magic.CopyTo(start);
        BinaryPrimitives.WriteUInt16LittleEndian(start[4..], ReplayFormat.Version);
        output.Write(start);
        _body = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: false);

        using var head = new MemoryStream();
        head.WriteByte(ReplayFormat.HeaderRecord);
        WriteText(head, header.ProgramVersion);
        WriteText(head, header.Source);
        WriteText(head, header.LevelName);
        var n = 0;
        // The reader takes these numbers back in this same order, between the three texts and the
        // platform.
        n = WriteVarint(_scratch, n, header.Seed);
        n = WriteVarint(_scratch, n, ReplayFormat.ZigZag(header.StoredLevel));
        n = WriteVarint(_scratch, n, ReplayFormat.ZigZag(header.ScreenWidth));
        n = WriteVarint(_scratch, n, ReplayFormat.ZigZag(header.ScreenHeight));
        head.Write(_scratch, 0, n);
        WriteText(head, header.Platform);
        // The buffer behind a MemoryStream can be longer than its content, so Length says how much
        // of it is the header.
        _body.Write(head.GetBuffer(), 0, (int)head.Length);
    }

    public int FramesWritten { get; private set; }

    public void WriteFrame(in ReplayFrame frame)
    {
        // The held state goes into every frame as it is; the other flags mark changes or how a
        // change is coded.
        var flags = frame.PointerHeld ? ReplayFormat.PointerHeld : (byte)0;
        byte more = 0;
        if (frame.ScreenWidth != _last.ScreenWidth || frame.ScreenHeight != _last.ScreenHeight) more |= ReplayFormat.ScreenChanged;
        if (!SameBits(frame.PadStick.X, _last.PadStick.X) || !SameBits(frame.PadStick.Y, _last.PadStick.Y)) more |= ReplayFormat.PadStickChanged;
        if (frame.PadButtons != _last.PadButtons) more |= ReplayFormat.PadButtonsChanged;
        if (more != 0) flags |= ReplayFormat.MoreFlags;

        // Fields follow the flag bytes in the order of their bits.
        var n = more != 0 ? 2 : 1;
        if (!SameBits(frame.PointerPosition.X, _last.PointerPosition.X) || !SameBits(frame.PointerPosition.Y, _last.PointerPosition.Y))
        {
            flags |= ReplayFormat.PointerMoved;
            const float step = 1f / ReplayFormat.PointerStepsPerPixel;
            // One flag covers both coordinates, so both have to be whole sixteenths. 10.5 is 168
            // steps; 10.53 is not a whole number of steps and sends both through the bit form.
            if (ReplayFormat.TryToSteps(frame.PointerPosition.X, step, out var x) && ReplayFormat.TryToSteps(frame.PointerPosition.Y, step, out var y))
            {
                flags |= ReplayFormat.PointerInSteps;
                n = WriteStepChange(_scratch, n, _last.PointerPosition.X, x, step);
                n = WriteStepChange(_scratch, n, _last.PointerPosition.Y, y, step);
            }
            else
            {
                n = WriteFloatChange(_scratch, n, _last.PointerPosition.X, frame.PointerPosition.X);
                n = WriteFloatChange(_scratch, n, _last.PointerPosition.Y, frame.PointerPosition.Y);
            }
        }

        if (frame.HeldKeys != _last.HeldKeys)
        {
            flags |= ReplayFormat.KeysChanged;
            n = WriteVarint(_scratch, n, frame.HeldKeys);
        }

        if (!SameBits(frame.DeltaSeconds, _last.DeltaSeconds))
        {
            flags |= ReplayFormat.DeltaChanged;
            // Lengths that went through RoundFrameTime land here. From 1660 steps to 1667 the
            // change is 7, stored as 14 in a single byte.
            if (ReplayFormat.TryToSteps(frame.DeltaSeconds, ReplayFormat.FrameTimeStep, out var steps))
            {
                flags |= ReplayFormat.DeltaInSteps;
                n = WriteStepChange(_scratch, n, _last.DeltaSeconds, steps, ReplayFormat.FrameTimeStep);
            }
            else
            {
                n = WriteFloatChange(_scratch, n, _last.DeltaSeconds, frame.DeltaSeconds);
            }
        }

        if ((more & ReplayFormat.ScreenChanged) != 0)
        {
            n = WriteVarint(_scratch, n, ReplayFormat.ZigZag(frame.ScreenWidth));
            n = WriteVarint(_scratch, n, ReplayFormat.ZigZag(frame.ScreenHeight));
        }

        if ((more & ReplayFormat.PadStickChanged) != 0)
        {
            n = WriteFloatChange(_scratch, n, _last.PadStick.X, frame.PadStick.X);
            n = WriteFloatChange(_scratch, n, _last.PadStick.Y, frame.PadStick.Y);
        }

        if ((more & ReplayFormat.PadButtonsChanged) != 0) n = WriteVarint(_scratch, n, frame.PadButtons);

        // The flags are known only once the fields are done, so their one or two bytes were left
        // free at the front and are filled in now.
        _scratch[0] = flags;
        if (more != 0) _scratch[1] = more;
        _body.Write(_scratch, 0, n);
        _last = frame;
        FramesWritten++;
    }

    /// <summary>
    /// The reader accepts seconds only as 1, 2, 3 and so on, so the caller has to pass them in that
    /// order. The hash takes eight fixed bytes, as a variable-length number could need ten.
    /// </summary>
    public void WriteSecondHash(int second, ulong hash)
    {
        _scratch[0] = ReplayFormat.SecondHashRecord;
        var n = WriteVarint(_scratch, 1, (ulong)second);
        BinaryPrimitives.WriteUInt64LittleEndian(_scratch.AsSpan(n), hash);
        _body.Write(_scratch, 0, n + 8);
    }

    public void Flush() => _body.Flush();

    /// <summary>Adds the end mark and closes the file.</summary>
    public void Finish()
    {
        // A second call, or one after Dispose, adds nothing. The frame count written below lets
        // the reader check that no frame is missing.
        if (_closed) return;
        _scratch[0] = ReplayFormat.EndRecord;
        var n = WriteVarint(_scratch, 1, (ulong)FramesWritten);
        _body.Write(_scratch, 0, n);
        Dispose();
    }

    /// <summary>Closes without the end mark: the file reads as cut off.</summary>
    public void Dispose()
    {
        if (_closed) return;
        // Set before the stream is disposed, so if closing throws, a later call does not try
        // again.
        _closed = true;
        _body.Dispose();
    }

    /// <summary>
    /// Writes seven bits a byte, lowest first, with the high bit set on all but the last: 300
    /// becomes AC 02. Returns the index after the last byte, where the next field starts. The
    /// largest values take ten bytes.
    /// </summary>
    internal static int WriteVarint(byte[] buffer, int at, ulong value)
    {
        while (value >= 0x80)
        {
            buffer[at++] = (byte)(value | 0x80);
            value >>= 7;
        }

        buffer[at++] = (byte)value;
        return at;
    }

    /// <summary>
    /// With == a NaN would differ from itself and count as changed every frame, and a switch
    /// between 0 and -0 would be lost.
    /// </summary>
    private static bool SameBits(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);

    // The change from the previous value counted in steps; a previous value that is not a whole number of steps counts from 0.
    private static int WriteStepChange(byte[] buffer, int at, float previous, int steps, float step)
    {
        var from = ReplayFormat.TryToSteps(previous, step, out var p) ? p : 0;
        // ZigZag keeps small negative changes short: from 10.5 to 10.25 pixels is 168 to 164
        // steps, a change of -4, stored as 7.
        return WriteVarint(buffer, at, ReplayFormat.ZigZag((long)steps - from));
    }

    private static int WriteFloatChange(byte[] buffer, int at, float previous, float value)
    {
        // The unsigned subtraction wraps, so any two floats have a change that leads exactly from
        // one to the other. Neighbouring floats differ by 1, while 0 to 1 takes five bytes.
        var change = (int)(BitConverter.SingleToUInt32Bits(value) - BitConverter.SingleToUInt32Bits(previous));
        return WriteVarint(buffer, at, ReplayFormat.ZigZag(change));
    }

    /// <summary>
    /// The length in front counts UTF-8 bytes after the cut, not characters. 1500 ASCII letters are
    /// stored as 1024 bytes behind the length 80 08.
    /// </summary>
    private static void WriteText(MemoryStream stream, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > ReplayFormat.MaxTextBytes) bytes = bytes[..ReplayFormat.MaxTextBytes];
        var length = new byte[10];
        stream.Write(length, 0, WriteVarint(length, 0, (ulong)bytes.Length));
        stream.Write(bytes);
    }
}
