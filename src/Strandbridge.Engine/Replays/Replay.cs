namespace Strandbridge.Engine.Replays;

/// <summary>A recorded run as read back: how it started, every frame's input and the hash of every second.</summary>
public sealed class Replay
{
    public Replay(int formatVersion, ReplayHeader header, List<ReplayFrame> frames, List<ulong> secondHashes, bool complete)
    {
        FormatVersion = formatVersion;
        Header = header;
        Frames = frames;
        SecondHashes = secondHashes;
        Complete = complete;
    }

    public int FormatVersion { get; }

    public ReplayHeader Header { get; }

    public IReadOnlyList<ReplayFrame> Frames { get; }

    /// <summary>The hash of second n + 1 at index n, as the recording run took them.</summary>
    public IReadOnlyList<ulong> SecondHashes { get; }

    /// <summary>False when the file stops short of its end mark (the program was killed mid-run).</summary>
    public bool Complete { get; }

    public ulong FoldedHash => DeterminismLog.Fold(SecondHashes);
}
