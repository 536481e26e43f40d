namespace Strandbridge.Engine.Services;

/// <summary>Counts pulses; the desktop listens to <see cref="Pulsed"/> to shake the camera.</summary>
public sealed class CountingHaptics : IHaptics
{
    public int LightCount { get; private set; }

    public int SuccessCount { get; private set; }

    /// <summary>Raised with the strength of the pulse (0.3 light, 1 success).</summary>
    public event Action<float>? Pulsed;

    public void LightPulse()
    {
        LightCount++;
        Pulsed?.Invoke(0.3f);
    }

    public void SuccessPulse()
    {
        SuccessCount++;
        Pulsed?.Invoke(1f);
    }
}
