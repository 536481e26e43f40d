using Strandbridge.Engine.Timing;

namespace Strandbridge.Engine.Services;

/// <summary>
/// Counts cues and passes each on through <see cref="Played"/>, at most once per cue per frame: ten pick-ups
/// taken in one frame are one pop, not ten stacked ones. The desktop listens to <see cref="Played"/>.
/// </summary>
public sealed class CountingSoundCues : ISoundCues
{
    private static readonly int CueCount = Enum.GetValues<SoundCue>().Length;

    private readonly GameTime _time;
    private readonly int[] _counts = new int[CueCount];
    private readonly long[] _lastFrame = new long[CueCount];

    public CountingSoundCues(GameTime time)
    {
        _time = time;
        Array.Fill(_lastFrame, -1L);
    }

    /// <summary>Raised on the main thread for each cue that passes the once-a-frame gate.</summary>
    public event Action<SoundCue>? Played;

    /// <summary>How often <paramref name="cue"/> passed the gate.</summary>
    public int Count(SoundCue cue) => (uint)cue < (uint)CueCount ? _counts[(int)cue] : 0;

    public void Play(SoundCue cue)
    {
        var index = (int)cue;
        if ((uint)index >= (uint)CueCount) return;
        var frame = _time.FrameCount;
        if (_lastFrame[index] == frame) return;
        _lastFrame[index] = frame;
        _counts[index]++;
        Played?.Invoke(cue);
    }
}
