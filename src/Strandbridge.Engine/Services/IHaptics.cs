/*
 * Lets game code request a light or success pulse without knowing what delivers it.
 */
namespace Strandbridge.Engine.Services;

public interface IHaptics
{
    void LightPulse();

    void SuccessPulse();
}
