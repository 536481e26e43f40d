namespace Strandbridge.Engine.Services;

/// <summary>Counts pulses: the headless default, and what tests read.</summary>
public sealed class CountingHaptics : IHaptics
{
    public int LightCount { get; private set; }

    public int SuccessCount { get; private set; }

    public void LightPulse() => LightCount++;

    public void SuccessPulse() => SuccessCount++;
}
