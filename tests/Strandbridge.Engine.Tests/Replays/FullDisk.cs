/*
 * Stands in for a full disk in the recorder tests: a write-only stream that stores nothing and
 * merely counts bytes against a limit. Both Write overloads end in the same check, and reading,
 * seeking and resizing throw.
 */
namespace Strandbridge.Engine.Tests.Replays;

/// <summary>A stream that takes so many bytes and then fails every write, as a full disk does.</summary>
internal sealed class FullDisk : Stream
{
    private readonly int _bytesAllowed;
    private long _written;

    public FullDisk(int bytesAllowed) => _bytesAllowed = bytesAllowed;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => _written;

    public override long Position
    {
        get => _written;
        set => throw new NotSupportedException();
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // Tested before the count moves, so a refused write takes nothing: with 80 allowed and 70
        // taken, 11 bytes throw and the count stays at 70.
        if (_written + buffer.Length > _bytesAllowed) throw new IOException("No space left on device");
        _written += buffer.Length;
    }

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
