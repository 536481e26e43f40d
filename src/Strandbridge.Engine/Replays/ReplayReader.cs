/*
 * Turns a replay stream back into a Replay in one pass. Read checks the six plain bytes of mark
 * and version, has Inflate unpack the rest into memory, and walks it with one cursor: the header
 * first, then frame and hash records until the end mark or the end of the data. ReadFrame rebuilds
 * each frame from the one before it, so records can only be decoded in order. Fields have to be
 * read in the order ReplayWriter puts them down, since nothing in the file names them.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Strandbridge.Engine.Replays;

/// <summary>
/// Reads a replay written by <see cref="ReplayWriter"/>. A file cut off mid-run reads up to its last whole
/// record (<see cref="Replay.Complete"/> is false then); anything else that does not fit the format is refused
/// with a <see cref="ReplayFormatException"/> saying why.
/// </summary>
public static class ReplayReader
{
    public static Replay Read(Stream input)
    {
        ArgumentNullException.ThrowIfNull(input);
        Span<byte> start = stackalloc byte[6];
        // With throwOnEndOfStream off, an empty or very short file returns a low count and gets
        // the message below instead of an EndOfStreamException.
        if (input.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) < start.Length || !start[..4].SequenceEqual(ReplayFormat.Magic))
        {
            throw new ReplayFormatException("this is not a Strandbridge replay (it does not start with the replay mark).");
        }

        var version = BinaryPrimitives.ReadUInt16LittleEndian(start[4..]);
        if (version < ReplayFormat.OldestReadVersion || version > ReplayFormat.Version)
        {
            throw new ReplayFormatException($"the replay is in format version {version}; this program reads format versions {ReplayFormat.OldestReadVersion} to {ReplayFormat.Version}.");
        }

        var body = Inflate(input);
        var reader = new ReplayCursor(body);
        // AtEnd is tested first because this read stands outside the try blocks; a body that
        // inflated to nothing is then refused as a missing header.
        if (reader.AtEnd || reader.Byte() != ReplayFormat.HeaderRecord) throw new ReplayFormatException("the replay is damaged: its header is missing.");
        ReplayHeader header;
        try
        {
            // Named arguments are evaluated in the order written here, not in the record's own
            // order, so this order is the file layout: Source comes before LevelName. Moving an
            // argument would read the wrong bytes.
            header = new ReplayHeader(ProgramVersion: reader.Text(), Source: reader.Text(), LevelName: reader.Text(), Seed: reader.Varint(), StoredLevel: (int)ReplayFormat.UnZigZag(reader.Varint()),
                ScreenWidth: ScreenSide(ref reader, ReplayFormat.MinScreenSide, 0), ScreenHeight: ScreenSide(ref reader, ReplayFormat.MinScreenSide, 0));
            // Format 1 has no platform text; reading one would eat into the first records. Its
            // header keeps the empty default.
            if (version >= 2) header = header with { Platform = reader.Text() };
        }
        catch (EndOfStreamException)
        {
            throw new ReplayFormatException("the replay is damaged: its header is cut short.");
        }

        var frames = new List<ReplayFrame>();
        var hashes = new List<ulong>();
        var complete = false;
        // The first frame is a change from an all-zero frame, the same start the writer has. A
        // different start value would shift every field taken from it.
        var last = default(ReplayFrame);
        while (!reader.AtEnd && !complete)
        {
            // Kept from before the kind byte is read, so that a damage message points at the start
            // of the record.
            var at = reader.Position;
            try
            {
                var kind = reader.Byte();
                // A frame has no kind byte of its own: with the high bit clear, this byte is
                // already its first flag byte.
                if (kind < 0x80)
                {
                    // Empty frames pack to almost nothing, so the count is capped, not only the bytes.
                    if (frames.Count >= ReplayFormat.MaxFrames)
                    {
                        throw new ReplayFormatException($"the replay holds more than {ReplayFormat.MaxFrames} frames (six hours at 144 a second), the most this program plays.");
                    }

                    last = ReadFrame(ref reader, kind, last, at, frames.Count + 1);
                    frames.Add(last);
                }
                else if (kind == ReplayFormat.SecondHashRecord)
                {
                    var second = reader.Varint();
                    // The hash is read before the number is judged, so a record cut within its
                    // hash counts as a cut-off file and not as damage.
                    var hash = reader.UInt64();
                    // Seconds come in order from 1; anything else is not something the writer makes.
                    if (second != (ulong)hashes.Count + 1) throw Damaged(at);
                    // Seconds are known to be in order by now, so this refuses exactly second
                    // 21601, the first past the limit of 21600.
                    if (second > ReplayFormat.MaxSeconds)
                    {
                        throw new ReplayFormatException($"the replay holds more than {ReplayFormat.MaxSeconds} seconds (six hours), the most this program plays.");
                    }

                    hashes.Add(hash);
                }
                else if (kind == ReplayFormat.EndRecord)
                {
                    // The end mark repeats the number of frames; a different count means frames
                    // were lost or added, although each record could be read.
                    if (reader.Varint() != (ulong)frames.Count) throw Damaged(at);
                    complete = true;
                }
                else
                {
                    throw Damaged(at);
                }
            }
            catch (EndOfStreamException)
            {
                // The last record was cut off with the file; what came before it plays.
                break;
            }
        }

        // The loop stops at the end mark, so bytes left after it are refused here.
        if (complete && !reader.AtEnd) throw Damaged(reader.Position);
        return new Replay(version, header, frames, hashes, complete);
    }

    /// <summary>
    /// Starts from the last frame and replaces only the fields whose flag is set. The position
    /// passed in as at and the frame number serve error messages only.
    /// </summary>
    private static ReplayFrame ReadFrame(ref ReplayCursor reader, byte flags, ReplayFrame last, int at, int frameNumber)
    {
        var more = (flags & ReplayFormat.MoreFlags) != 0 ? reader.Byte() : (byte)0;
        // An unknown bit would announce a field of unknown length, and everything read after it
        // would be out of place.
        if ((more & ~ReplayFormat.MoreFlagMask) != 0) throw Damaged(at);
        const float step = 1f / ReplayFormat.PointerStepsPerPixel;
        var position = last.PointerPosition;
        if ((flags & ReplayFormat.PointerMoved) != 0)
        {
            position = (flags & ReplayFormat.PointerInSteps) != 0
                ? new Vector2(reader.StepChange(position.X, step), reader.StepChange(position.Y, step))
                : new Vector2(reader.FloatChange(position.X), reader.FloatChange(position.Y));
        }

        var keys = (flags & ReplayFormat.KeysChanged) != 0 ? (uint)reader.Varint() : last.HeldKeys;
        var delta = last.DeltaSeconds;
        if ((flags & ReplayFormat.DeltaChanged) != 0)
        {
            // DeltaInSteps only says how the change is coded, so it is looked at only when
            // DeltaChanged is set.
            delta = (flags & ReplayFormat.DeltaInSteps) != 0 ? reader.StepChange(delta, ReplayFormat.FrameTimeStep) : reader.FloatChange(delta);
        }

        var width = last.ScreenWidth;
        var height = last.ScreenHeight;
        if ((more & ReplayFormat.ScreenChanged) != 0)
        {
            // A minimised window can measure 0.
            width = ScreenSide(ref reader, 0, frameNumber);
            height = ScreenSide(ref reader, 0, frameNumber);
        }

        var stick = last.PadStick;
        // The stick has no coding in steps; its change is in float bits, X before Y.
        if ((more & ReplayFormat.PadStickChanged) != 0) stick = new Vector2(reader.FloatChange(stick.X), reader.FloatChange(stick.Y));
        var buttons = (more & ReplayFormat.PadButtonsChanged) != 0 ? (uint)reader.Varint() : last.PadButtons;
        // Whether the pointer is held is stated in every frame and not as a change, so it comes
        // from the flags and never from the last frame.
        return new ReplayFrame(delta, (flags & ReplayFormat.PointerHeld) != 0, position, keys, width, height, stick, buttons);
    }

    // Frame 0 is the header.
    private static int ScreenSide(ref ReplayCursor reader, int min, int frameNumber)
    {
        var side = ReplayFormat.UnZigZag(reader.Varint());
        // The range is checked while the side is still a long, so a huge number cannot wrap into a
        // valid int. A side of 1280 is stored as 2560 and comes back as 1280.
        if (side < min || side > ReplayFormat.MaxScreenSide)
        {
            var where = frameNumber == 0 ? "header" : $"frame {frameNumber}";
            throw new ReplayFormatException($"the replay is damaged: its {where} gives a window side of {side}, and sides from {min} to {ReplayFormat.MaxScreenSide} are played.");
        }

        return (int)side;
    }

    /// <summary>
    /// Unpacks everything after the version into one array. The input stays open, as it belongs to
    /// the caller.
    /// </summary>
    private static byte[] Inflate(Stream input)
    {
        using var inflated = new MemoryStream();
        var buffer = new byte[81920];
        try
        {
            using var deflate = new DeflateStream(input, CompressionMode.Decompress, leaveOpen: true);
            int read;
            while ((read = deflate.Read(buffer, 0, buffer.Length)) > 0)
            {
                // Checked before the write, so memory use is bounded even when a small file
                // unpacks to a great deal. Exactly 64 MiB still passes.
                if (inflated.Length + read > ReplayFormat.MaxInflatedBytes)
                {
                    throw new ReplayFormatException($"the replay is larger than this program accepts (over {ReplayFormat.MaxInflatedBytes / (1024 * 1024)} MiB of records).");
                }

                inflated.Write(buffer, 0, read);
            }
        }
        catch (InvalidDataException)
        {
            // Damage in the compressed stream: keep what inflated before it. With nothing at all, it is refused below.
            if (inflated.Length == 0) throw new ReplayFormatException("the replay is damaged: its records cannot be unpacked.");
        }

        return inflated.ToArray();
    }

    /// <summary>
    /// The byte counts from the start of the unpacked records, not of the file. Seconds out of
    /// order and a wrong frame count end up here too.
    /// </summary>
    private static ReplayFormatException Damaged(int at) => new($"the replay is damaged: an unknown record at byte {at} of its records.");
}
