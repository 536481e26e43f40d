namespace Strandbridge.Engine.Replays;

/// <summary>Checks each second's hash of a replaying run against the one recorded, and keeps the first that differs.</summary>
public sealed class ReplayComparison
{
    private readonly IReadOnlyList<ulong> _recorded;

    public ReplayComparison(Replay replay, DeterminismLog hashes)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(hashes);
        _recorded = replay.SecondHashes;
        hashes.SecondHashed += OnSecondHashed;
    }

    /// <summary>The first second (from 1) whose hash differs from the recording's, or null.</summary>
    public int? FirstPartedSecond { get; private set; }

    /// <summary>Seconds that had a recorded hash to compare with.</summary>
    public int ComparedSeconds { get; private set; }

    public bool Parted => FirstPartedSecond.HasValue;

    private void OnSecondHashed(int second, ulong hash)
    {
        if (second > _recorded.Count) return;
        ComparedSeconds++;
        if (FirstPartedSecond == null && _recorded[second - 1] != hash) FirstPartedSecond = second;
    }
}
