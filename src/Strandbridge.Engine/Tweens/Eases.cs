/*
 * Turns linear progress into eased progress with one switch over the curve, and values of Ease
 * without a case of their own get out-quad.
 */
namespace Strandbridge.Engine.Tweens;

/// <summary>Penner's easing functions on t in [0, 1].</summary>
public static class Eases
{
    public static float Evaluate(Ease ease, float t)
    {
        // Both ends return exact values before a curve runs, so rounding in a formula cannot leave
        // a finished tween short of its end.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - PortableMath.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return PortableMath.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(PortableMath.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InQuad: return t * t;
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - PortableMath.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.OutBack:
                const float c1 = 1.70158f;
                const float c3 = c1 + 1f;
                // Overshoots before settling: t = 0.5 gives 1 - 0.3377 + 0.4254, about 1.088.
                return 1f + c3 * PortableMath.Pow(t - 1f, 3f) + c1 * PortableMath.Pow(t - 1f, 2f);
            case Ease.OutCubic: return 1f - PortableMath.Pow(1f - t, 3f);
            case Ease.Default:
            case Ease.OutQuad:
            default:
                return 1f - (1f - t) * (1f - t);
        }
    }

    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1)
        {
            // Centres t on this arc, whose lowest point is 0.75; at either edge the offset is 0.5
            // / 2.75, which adds 0.25 and meets its neighbours at 1.
            t -= 1.5f / d1;
            return n1 * t * t + 0.75f;
        }

        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return n1 * t * t + 0.9375f;
        }

        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
