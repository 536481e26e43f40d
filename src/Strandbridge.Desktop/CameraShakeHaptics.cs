using Strandbridge.Engine.Services;

namespace Strandbridge.Desktop;

/// <summary>A desktop has no motor: a haptic pulse becomes a short camera shake, small for light pulses.</summary>
public sealed class CameraShakeHaptics : IHaptics
{
    public const float LightStrength = 0.3f;
    public const float SuccessStrength = 1f;

    /// <summary>Set once the host exists; until then pulses are dropped.</summary>
    public Action<float>? Shake { get; set; }

    public void LightPulse() => Shake?.Invoke(LightStrength);

    public void SuccessPulse() => Shake?.Invoke(SuccessStrength);
}
