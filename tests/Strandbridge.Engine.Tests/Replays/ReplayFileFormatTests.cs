/*
 * Tests the replay format by writing with ReplayWriter and reading back with ReplayReader: exact
 * round trips, size, truncated files, refused files and the older format 1. A file is a four-byte
 * mark and a two-byte version in the clear, then a deflated body of header and records. RoundTrip
 * and Written produce ordinary files, while WithRecords and the format 1 test inflate the body,
 * edit it and deflate it again to get files the writer would not make. Those edits depend on the
 * six-byte prefix and on the sizes of Header's fields.
 */
using System.Numerics;
using Strandbridge.Engine.Replays;

namespace Strandbridge.Engine.Tests.Replays;

public sealed class ReplayFileFormatTests
{
    /// <summary>
    /// Has awkward values of its own: a 64-bit number with the top bit set, a negative number and a
    /// character that takes three bytes in UTF-8. The format 1 test computes an offset from these
    /// fields, so changing them can break it.
    /// </summary>
    private static readonly ReplayHeader Header = new("1.2.3+abc", 0xFEDCBA9876543210UL, -3, "Level ✓", "window", 720, 1280, "X64 (AVX2 FMA AVX SSE4.2), Linux 6, .NET 10");

    public static IEnumerable<object[]> Awkward_values()
    {
        // Bit patterns that an encoder by difference or by steps could get wrong.
        yield return new object[] { -0f, 0f, float.Epsilon };
        // 1e-38 is below the smallest normal float, about 1.18e-38, so it is stored as a
        // subnormal.
        yield return new object[] { 1e-38f, -1e-38f, 1f / 60f };
        yield return new object[] { 123.0625f, 5000.5f, 0.01667f };
        yield return new object[] { 1e9f, -1e9f, 0.1f };
        yield return new object[] { 270.33334f, 611.1f, 0.016666668f };
        yield return new object[] { float.MaxValue, float.MinValue, 0f };
    }

    [Theory]
    [MemberData(nameof(Awkward_values))]
    public void Frames_read_back_bit_for_bit(float x, float y, float delta)
    {
        // Neighbouring frames often differ in little: the second and third only in window size,
        // the last two only in pad buttons. That catches an encoder that misses a lone change. The
        // held keys use bits 1 and 16, and the last buttons value uses bit 31, so narrower storage
        // would lose them.
        var frames = new[]
        {
            new ReplayFrame(1f / 60f, false, new Vector2(270f, 480f), 0, 540, 960),
            new ReplayFrame(delta, true, new Vector2(x, y), 0b1_0000_0000_0000_0010u, 540, 960),
            new ReplayFrame(delta, true, new Vector2(x, y), 0b1_0000_0000_0000_0010u, 1280, 720),
            new ReplayFrame(ReplayFormat.RoundFrameTime(0.0172345f), false, new Vector2(y, x), 2, 1280, 720, new Vector2(x, -1f), 5),
            new ReplayFrame(1f / 60f, true, new Vector2(270.5f, 480.25f), 0, 1280, 720, new Vector2(0.25f, y), 0),
            new ReplayFrame(1f / 60f, true, new Vector2(270.5f, 480.25f), 0, 1280, 720, new Vector2(0.25f, y), 1u << 31),
        };

        var replay = RoundTrip(frames, new ulong[] { 1, ulong.MaxValue, 0 });

        Assert.Equal(Header, replay.Header);
        Assert.True(replay.Complete);
        Assert.Equal(ReplayFormat.Version, replay.FormatVersion);
        Assert.Equal(new ulong[] { 1, ulong.MaxValue, 0 }, replay.SecondHashes);
        Assert.Equal(frames.Length, replay.Frames.Count);
        for (var i = 0; i < frames.Length; i++)
        {
            // Compared as bits because float equality takes -0 and 0 as the same.
            Assert.Equal(Bits(frames[i]), Bits(replay.Frames[i]));
        }
    }

    [Fact]
    public void A_still_minute_at_an_even_frame_rate_takes_a_few_hundred_bytes()
    {
        // 60 seconds at 60 frames a second.
        var frames = new ReplayFrame[3600];
        for (var i = 0; i < frames.Length; i++) frames[i] = new ReplayFrame(1f / 60f, false, new Vector2(10f, 20f), 0, 540, 960);
        using var stream = new MemoryStream();
        using (var writer = new ReplayWriter(stream, Header))
        {
            foreach (var f in frames) writer.WriteFrame(f);
            writer.Finish();
        }

        // Even at one byte a frame this would be 3600 bytes, so the limit holds only if the
        // repeated frames also compress well.
        Assert.InRange(stream.ToArray().Length, 1, 400);
    }

    [Fact]
    public void A_file_cut_off_mid_run_plays_up_to_its_last_flush()
    {
        using var stream = new MemoryStream();
        // Not in a using block: the writer is neither finished nor disposed, as in a crash.
        var writer = new ReplayWriter(stream, Header);
        // The pointer is held for 3 frames in 7 and keeps moving, so the frames vary.
        for (var i = 0; i < 100; i++) writer.WriteFrame(new ReplayFrame(1f / 60f, i % 7 < 3, new Vector2(i * 3.3f, 500f - i), 0, 540, 960));
        writer.WriteSecondHash(1, 42);
        writer.Flush();
        var flushed = stream.ToArray();
        // The process dies here: no end mark, no close.
        for (var cut = flushed.Length; cut > flushed.Length - 3; cut--)
        {
            // Tries the full length, then one and two bytes less. A torn tail may cost up to ten
            // frames, but the header must survive and the replay must read as incomplete.
            var replay = ReplayReader.Read(new MemoryStream(flushed[..cut]));
            Assert.False(replay.Complete);
            Assert.Equal(Header, replay.Header);
            Assert.InRange(replay.Frames.Count, 90, 100);
        }

        // With no bytes missing, a flush alone is enough to keep the 100 frames and the hash.
        var whole = ReplayReader.Read(new MemoryStream(flushed));
        Assert.Equal(100, whole.Frames.Count);
        Assert.Equal(new ulong[] { 42 }, whole.SecondHashes);
    }

    /// <summary>
    /// A row holds a label, the file's bytes and a piece of text the refusal must contain. Most
    /// rows spoil one thing in an otherwise valid file, so that the reader gets as far as the check
    /// being tested.
    /// </summary>
    public static IEnumerable<object[]> Unreadable_files()
    {
        var good = Written();
        yield return new object[] { "empty", Array.Empty<byte>(), "not a Strandbridge replay" };
        yield return new object[] { "text", "{\"frames\": []}"u8.ToArray(), "not a Strandbridge replay" };
        var newer = (byte[])good.Clone();
        // Byte 4 is the low byte of the version, right after the four-byte mark.
        newer[4] = 9;
        yield return new object[] { "newer format", newer, "format version 9" };
        // Keeps the mark and version but none of the deflated body.
        yield return new object[] { "mark only", good[..6], "header is missing" };
        var junk = (byte[])good.Clone();
        // Starts at 6 so that mark and version still pass and the damage is met in the body.
        for (var i = 6; i < junk.Length; i++) junk[i] = (byte)(i * 37);
        yield return new object[] { "junk after the mark", junk, "damaged" };
        yield return new object[] { "a record kind it does not know", WithRecords(new byte[] { 0x9F, 1, 2 }), "unknown record" };
        yield return new object[] { "a frame flag it does not know", WithRecords(new byte[] { 0x40, 0x80 }), "unknown record" };
        // Second 5 comes with no earlier second, where numbering starts at 1.
        yield return new object[] { "seconds out of order", WithRecords(new byte[] { 0x81, 5, 0, 0, 0, 0, 0, 0, 0, 0 }), "unknown record" };
        // The end mark claims 7 frames, but the file holds one.
        yield return new object[] { "an end mark with the wrong frame count", WithRecords(new byte[] { 0x82, 7 }), "unknown record" };
        yield return new object[] { "a header window of 2^31 - 1", Written(Header with { ScreenWidth = int.MaxValue }, default), "header gives a window side of 2147483647" };
        yield return new object[] { "a header window of 0", Written(Header with { ScreenHeight = 0 }, default), "header gives a window side of 0" };
        // The message counts frames from 1, so the first frame written is frame 1.
        yield return new object[] { "a frame's window of 100000", Written(Header, new ReplayFrame(1f / 60f, false, Vector2.Zero, 0, 100000, 100000)), "frame 1 gives a window side of 100000" };
        yield return new object[] { "a frame's window below 0", Written(Header, new ReplayFrame(1f / 60f, false, Vector2.Zero, 0, 540, -1)), "frame 1 gives a window side of -1" };
        // Empty frames are one byte each and pack to almost nothing: millions of them fit a small file.
        yield return new object[] { "more frames than six hours", WithRecords(new byte[ReplayFormat.MaxFrames]), $"more than {ReplayFormat.MaxFrames} frames" };
        var seconds = new List<byte>();
        // Runs one past the limit. The seconds are in order from 1, so the count is refused and
        // not the order.
        for (var second = 1; second <= ReplayFormat.MaxSeconds + 1; second++)
        {
            seconds.Add(0x81);
            // Writes the number seven bits at a time, lowest first, with the high bit set while
            // more follow: 300 becomes 0xAC, 0x02.
            for (var v = (uint)second; ; v >>= 7)
            {
                seconds.Add((byte)(v < 0x80 ? v : (v & 0x7F) | 0x80));
                if (v < 0x80) break;
            }

            // Eight zero bytes stand as the second's hash.
            seconds.AddRange(new byte[8]);
        }

        yield return new object[] { "more seconds than six hours", WithRecords(seconds.ToArray()), $"more than {ReplayFormat.MaxSeconds} seconds" };
    }

    [Theory]
    [MemberData(nameof(Unreadable_files))]
    public void A_file_that_is_not_a_replay_is_refused_saying_why(string what, byte[] bytes, string reason)
    {
        // Throws accepts this exact type only, so an exception escaping from the decompressor
        // would fail the test.
        var e = Assert.Throws<ReplayFormatException>(() => ReplayReader.Read(new MemoryStream(bytes)));
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    private static Replay RoundTrip(IEnumerable<ReplayFrame> frames, IEnumerable<ulong> hashes)
    {
        using var stream = new MemoryStream();
        using (var writer = new ReplayWriter(stream, Header))
        {
            foreach (var f in frames) writer.WriteFrame(f);
            // Hashes are numbered from 1 without gaps, as the reader refuses seconds out of order.
            var second = 1;
            foreach (var h in hashes) writer.WriteSecondHash(second++, h);
            writer.Finish();
        }

        return ReplayReader.Read(new MemoryStream(stream.ToArray()));
    }

    private static byte[] Written() => Written(Header, new ReplayFrame(1f / 60f, true, Vector2.Zero, 0, 540, 960));

    private static byte[] Written(ReplayHeader header, ReplayFrame first)
    {
        using var stream = new MemoryStream();
        using (var writer = new ReplayWriter(stream, header))
        {
            writer.WriteFrame(first);
            // Starts at 1 because the given frame is the first, making 50 in total; the format 1
            // test counts on that.
            for (var i = 1; i < 50; i++) writer.WriteFrame(new ReplayFrame(1f / 60f, true, new Vector2(i * 1.7f, i), 0, 540, 960));
            writer.Finish();
        }

        return stream.ToArray();
    }

    [Fact]
    public void A_format_1_file_without_the_platform_still_reads()
    {
        // Format 1 ended the header at the screen height: drop the platform text and mark the file as format 1.
        var v2 = Written(Header with { Platform = string.Empty }, new ReplayFrame(1f / 60f, true, Vector2.Zero, 0, 540, 960));
        // The first six bytes are not compressed, so inflating starts after them.
        var inflated = new MemoryStream();
        using (var inflate = new System.IO.Compression.DeflateStream(new MemoryStream(v2[6..]), System.IO.Compression.CompressionMode.Decompress))
        {
            inflate.CopyTo(inflated);
        }

        var body = inflated.ToArray().ToList();
        // Adds up the encoded header before the platform text. At seven bits a byte, the 64-bit
        // number with its top bit set takes 10 bytes, and 720 and 1280 take 2 each.
        var headerLength = 1 + Text(Header.ProgramVersion) + Text(Header.Source) + Text(Header.LevelName) + 10 + 1 + 2 + 2;
        // An empty text is just a zero length byte. Finding it here confirms the offset before
        // that byte is removed.
        Assert.Equal(0, body[headerLength]);
        body.RemoveAt(headerLength);
        using var output = new MemoryStream();
        // The mark, then version 1 with its low byte first.
        output.Write("SBRP\u0001\u0000"u8);
        using (var deflate = new System.IO.Compression.DeflateStream(output, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        {
            deflate.Write(body.ToArray());
        }

        var replay = ReplayReader.Read(new MemoryStream(output.ToArray()));

        Assert.Equal(1, replay.FormatVersion);
        // The missing platform must read back as an empty string, with the other fields intact.
        Assert.Equal(Header with { Platform = string.Empty }, replay.Header);
        Assert.Equal(50, replay.Frames.Count);
        Assert.True(replay.Complete);
    }

    /// <summary>
    /// One length byte plus the UTF-8 bytes, which holds for texts under 128 bytes. "Level ✓" is 7
    /// characters but 9 bytes, so it counts 10.
    /// </summary>
    private static int Text(string text) => 1 + System.Text.Encoding.UTF8.GetByteCount(text);

    // A valid header and one frame, then the given raw records, deflated like a real file.
    private static byte[] WithRecords(byte[] records)
    {
        using var plain = new MemoryStream();
        using (var writer = new ReplayWriter(plain, Header))
        {
            // This frame counts towards the limits: MaxFrames one-byte frames after it make one
            // too many.
            writer.WriteFrame(new ReplayFrame(1f / 60f, false, Vector2.Zero, 0, 540, 960));
            // Flushed but not finished, so no end mark stands between this frame and the records
            // added below.
            writer.Flush();
        }

        var inflated = new MemoryStream();
        using (var inflate = new System.IO.Compression.DeflateStream(new MemoryStream(plain.ToArray()[6..]), System.IO.Compression.CompressionMode.Decompress))
        {
            inflate.CopyTo(inflated);
        }

        // Records cannot simply be added to the compressed bytes, so they go on the end of the
        // plain body, which is then deflated again.
        inflated.Write(records);
        using var output = new MemoryStream();
        output.Write(plain.ToArray()[..6]);
        // The deflater must be disposed before the result is read, since that writes its last
        // block; leaveOpen keeps output usable afterwards.
        using (var deflate = new System.IO.Compression.DeflateStream(output, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        {
            deflate.Write(inflated.ToArray());
        }

        return output.ToArray();
    }

    /// <summary>
    /// Turns the floats into raw bits so that tuple equality is exact, telling -0 from 0.
    /// </summary>
    private static (uint, bool, uint, uint, uint, int, int, (uint, uint, uint)) Bits(ReplayFrame f) =>
        (BitConverter.SingleToUInt32Bits(f.DeltaSeconds), f.PointerHeld, BitConverter.SingleToUInt32Bits(f.PointerPosition.X),
            BitConverter.SingleToUInt32Bits(f.PointerPosition.Y), f.HeldKeys, f.ScreenWidth, f.ScreenHeight,
            (BitConverter.SingleToUInt32Bits(f.PadStick.X), BitConverter.SingleToUInt32Bits(f.PadStick.Y), f.PadButtons));
}
