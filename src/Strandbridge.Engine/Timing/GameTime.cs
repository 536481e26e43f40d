namespace Strandbridge.Engine.Timing;

/// <summary>
/// The game's clock, advanced by the host once per frame. Inside a fixed step, <see cref="DeltaTime"/> reads the
/// fixed step length, as physics code expects. Nothing here reads the wall clock.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>The longest frame the game accepts; a longer hitch is played as this much time.</summary>
    public const float MaxFrameDelta = 0.1f;

    private float _timeScale = 1f;

    /// <summary>Scaled frame time (fixed step length inside a fixed step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Multiplies game time; 0 stops it. Negative or non-finite values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>
    /// Game time stands still while paused: scaled frame time is 0, so no fixed step, rope step, tween or timed
    /// wait advances. Unscaled time still runs, for the interface that is open meanwhile.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public double TotalTime { get; private set; }

    public double UnscaledTotalTime { get; private set; }

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        UnscaledDeltaTime = MathF.Min(realDelta, MaxFrameDelta);
        FrameDeltaTime = Paused ? 0f : UnscaledDeltaTime * _timeScale;
        TotalTime += FrameDeltaTime;
        UnscaledTotalTime += UnscaledDeltaTime;
        FrameCount++;
    }
}
