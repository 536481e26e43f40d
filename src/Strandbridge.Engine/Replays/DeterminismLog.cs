using Strandbridge.Engine.Hosting;

namespace Strandbridge.Engine.Replays;

/// <summary>
/// Takes the world hash at the end of the first frame that reaches each whole second of the run's clock
/// (unscaled, so slow motion does not stretch the seconds) and folds the hashes in order into one value.
/// </summary>
public sealed class DeterminismLog : IFrameObserver
{
    // Room for a quarter of an hour before the list grows.
    private readonly List<ulong> _seconds = new(1024);
    private HashAccumulator _folded = new(0);

    /// <summary>The hash of second n + 1 at index n.</summary>
    public IReadOnlyList<ulong> SecondHashes => _seconds;

    /// <summary>All second hashes so far, folded in order.</summary>
    public ulong FoldedHash => _folded.Value;

    /// <summary>Told the second number (from 1) and its hash as each is taken.</summary>
    public event Action<int, ulong>? SecondHashed;

    public static string Format(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    public static ulong Fold(IReadOnlyList<ulong> secondHashes)
    {
        var folded = new HashAccumulator(0);
        for (var i = 0; i < secondHashes.Count; i++) folded.Add(secondHashes[i]);
        return folded.Value;
    }

    public void InputSampled(GameHost host, float realDeltaSeconds)
    {
    }

    public void FrameEnded(GameHost host)
    {
        var now = host.Time.UnscaledTotalTime;
        if (now < _seconds.Count + 1) return;
        var hash = WorldHash.Of(host);
        // A frame can be at most a tenth of a second, but a host may be handed any clock: every second passed gets a hash.
        while (now >= _seconds.Count + 1)
        {
            _seconds.Add(hash);
            _folded.Add(hash);
            SecondHashed?.Invoke(_seconds.Count, hash);
        }
    }
}
