namespace Strandbridge.Engine.Tweens;

/// <summary>Easing curves. <see cref="Default"/> is out-quad.</summary>
public enum Ease
{
    Default,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    OutBounce,
    InQuad,
    OutQuad,
    InOutQuad,
    OutBack,
    OutCubic,
}
