/*
 * Turns the bytes of an inflated replay into numbers, floats and short strings, walking forward
 * through one span. Each read starts at Position and moves it past what it took, so callers must
 * ask for values in the order the writer put them. Changes to floats are rebuilt from a previous
 * value that the caller supplies.
 */
using System.Buffers.Binary;
using System.Text;

namespace Strandbridge.Engine.Replays;

/// <summary>Reads the records of an inflated replay; running out of bytes is an <see cref="EndOfStreamException"/>.</summary>
internal ref struct ReplayCursor
{
    private readonly ReadOnlySpan<byte> _data;

    public ReplayCursor(ReadOnlySpan<byte> data)
    {
        _data = data;
        Position = 0;
    }

    public int Position { get; private set; }

    public readonly bool AtEnd => Position >= _data.Length;

    public byte Byte()
    {
        if (AtEnd) throw new EndOfStreamException();
        return _data[Position++];
    }

    /// <summary>
    /// Seven bits a byte, lowest first, a set high bit meaning more follow: 0xAC 0x02 gives 44 + (2
    /// &lt;&lt; 7) = 300. At most ten bytes are taken.
    /// </summary>
    public ulong Varint()
    {
        ulong value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = Byte();
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return value;
        }

        throw new ReplayFormatException($"the replay is damaged: a number runs on past byte {Position}.");
    }

    public ulong UInt64()
    {
        if (Position + 8 > _data.Length) throw new EndOfStreamException();
        var value = BinaryPrimitives.ReadUInt64LittleEndian(_data.Slice(Position, 8));
        Position += 8;
        return value;
    }

    public float FloatChange(float previous)
    {
        // The addition wraps on 32 bits, undoing the writer's wrapped subtraction exactly.
        var change = (int)ReplayFormat.UnZigZag(Varint());
        return BitConverter.UInt32BitsToSingle(BitConverter.SingleToUInt32Bits(previous) + (uint)change);
    }

    public float StepChange(float previous, float step)
    {
        // Must pick the same base as the writer: 10.5 in sixteenths is 168, and a change of 2
        // gives 170, or 10.625.
        var from = ReplayFormat.TryToSteps(previous, step, out var p) ? p : 0;
        var steps = from + ReplayFormat.UnZigZag(Varint());
        if (steps is > int.MaxValue or < int.MinValue) throw new ReplayFormatException($"the replay is damaged: a value out of range before byte {Position}.");
        return ReplayFormat.FromSteps((int)steps, step);
    }

    public string Text()
    {
        var length = Varint();
        if (length > ReplayFormat.MaxTextBytes) throw new ReplayFormatException("the replay is damaged: a text in its header is too long.");
        // The limit check above keeps this cast from overflowing.
        if (Position + (int)length > _data.Length) throw new EndOfStreamException();
        var text = Encoding.UTF8.GetString(_data.Slice(Position, (int)length));
        Position += (int)length;
        return text;
    }
}
