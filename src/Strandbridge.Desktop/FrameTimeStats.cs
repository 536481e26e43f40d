namespace Strandbridge.Desktop;

/// <summary>
/// Frame times of a run, kept in one array sized up front so recording a frame allocates nothing. The first
/// frames are skipped: shaders, meshes and the JIT are still warming up then and would skew the figures.
/// </summary>
public sealed class FrameTimeStats
{
    private readonly double[] _milliseconds;
    private readonly int _warmUpFrames;
    private int _seen;
    private int _count;
    private bool _sorted;

    public FrameTimeStats(int capacity, int warmUpFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(warmUpFrames);
        _milliseconds = new double[capacity];
        _warmUpFrames = warmUpFrames;
    }

    /// <summary>Frames recorded (warm-up frames and frames past the capacity are not).</summary>
    public int Count => _count;

    /// <summary>Frames past the capacity that were dropped.</summary>
    public int Dropped => Math.Max(0, _seen - _warmUpFrames - _count);

    public void Add(double milliseconds)
    {
        _seen++;
        if (_seen <= _warmUpFrames || _count == _milliseconds.Length) return;
        _milliseconds[_count++] = milliseconds;
        _sorted = false;
    }

    /// <summary>
    /// The frame time below which <paramref name="percent"/> of the recorded frames fall, interpolated between
    /// the two nearest ranks (so the 50th of an even count is the mean of the middle two). NaN when empty.
    /// </summary>
    public double Percentile(double percent)
    {
        if (!(percent >= 0 && percent <= 100)) throw new ArgumentOutOfRangeException(nameof(percent), percent, "must be 0 to 100");
        if (_count == 0) return double.NaN;
        if (!_sorted)
        {
            Array.Sort(_milliseconds, 0, _count);
            _sorted = true;
        }

        var rank = percent / 100.0 * (_count - 1);
        var below = (int)Math.Floor(rank);
        var above = Math.Min(below + 1, _count - 1);
        return _milliseconds[below] + (_milliseconds[above] - _milliseconds[below]) * (rank - below);
    }

    /// <summary>Median and 95th percentile in milliseconds (and the frames a second they mean), on one line.</summary>
    public string Summary(bool withFps = true)
    {
        if (_count == 0) return FormattableString.Invariant($"no frames measured (the first {_warmUpFrames} are warm-up)");
        double median = Percentile(50), p95 = Percentile(95);
        var medianFps = withFps ? FormattableString.Invariant($" ({1000.0 / median:0.0} fps)") : "";
        var p95Fps = withFps ? FormattableString.Invariant($" ({1000.0 / p95:0.0} fps)") : "";
        var dropped = Dropped > 0 ? FormattableString.Invariant($", {Dropped} later frames not kept") : "";
        return FormattableString.Invariant(
            $"median {median:0.00} ms{medianFps}, 95th percentile {p95:0.00} ms{p95Fps}, max {Percentile(100):0.00} ms over {_count} frames (first {_warmUpFrames} skipped{dropped})");
    }
}
