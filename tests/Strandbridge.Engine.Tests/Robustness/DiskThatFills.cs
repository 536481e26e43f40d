namespace Strandbridge.Engine.Tests.Robustness;

/// <summary>A file on a disk with little room left: a write stores what fits, then fails as a full disk does.</summary>
internal sealed class DiskThatFills : MemoryStream
{
    private int _room;

    public DiskThatFills(byte[] content, int room)
    {
        base.Write(content, 0, content.Length);
        _room = room;
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        var fits = Math.Min(_room, count);
        base.Write(buffer, offset, fits);
        _room -= fits;
        if (fits < count) throw new IOException("No space left on device");
    }

    public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
}
