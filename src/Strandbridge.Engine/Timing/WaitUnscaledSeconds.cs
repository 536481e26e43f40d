namespace Strandbridge.Engine.Timing;

/// <summary>Yielded by a routine to wait this many seconds of real (unscaled) time.</summary>
public sealed class WaitUnscaledSeconds
{
    public WaitUnscaledSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
