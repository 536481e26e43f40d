using Strandbridge.Engine.Timing;

namespace Strandbridge.Engine.Services;

/// <summary>
/// Counts cues and passes each on through <see cref="Played"/>, at most once per cue per frame: ten pick-ups
/// taken in one frame are one pop, not ten stacked ones. The desktop listens to <see cref="Played"/>.
/// </summary>
public sealed class CountingSoundCues : ISoundCues
{
    private readonly GameTime _time;
    private readonly int[] _counts = new int[ISoundCues.MaxCue];
    private readonly long[] _lastFrame = new long[ISoundCues.MaxCue];

    public CountingSoundCues(GameTime time)
    {
        _time = time;
        Array.Fill(_lastFrame, -1L);
    }

    /// <summary>Raised on the main thread for each cue that passes the once-a-frame gate.</summary>
    public event Action<int>? Played;

    /// <summary>How often <paramref name="cue"/> passed the gate.</summary>
    public int Count(int cue) => (uint)cue < ISoundCues.MaxCue ? _counts[cue] : 0;

    public void Play(int cue)
    {
        if ((uint)cue >= ISoundCues.MaxCue) return;
        var frame = _time.FrameCount;
        if (_lastFrame[cue] == frame) return;
        _lastFrame[cue] = frame;
        _counts[cue]++;
        Played?.Invoke(cue);
    }
}
