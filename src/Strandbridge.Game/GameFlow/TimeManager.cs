using System.Collections;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Core;

namespace Strandbridge.Game.GameFlow;

/// <summary>Slow motion: drops the time scale at once, then lets it climb back to 1 in real time.</summary>
public sealed class TimeManager : Component
{
    /// <summary>The one in the current host's scene; the scene registry forgets it when the scene unloads.</summary>
    public static TimeManager? Instance => HostScope.SceneInstance<TimeManager>();

#pragma warning disable IDE1006
    private float _slowdownLength = 2f;
#pragma warning restore IDE1006

    public float SlowdownLength => _slowdownLength;

    protected override void OnCreate() => Host.SceneRegistry.Set(this);

    public void DoSlowmotion(float slowmotionFactor, float slowDownDuration)
    {
        _slowdownLength = slowDownDuration;
        Time.TimeScale = MathF.Max(0f, slowmotionFactor);
        StartRoutine(TurnTimeToNormal(slowDownDuration));
    }

    private IEnumerator TurnTimeToNormal(float duration)
    {
        var timer = 0f;
        while (timer < duration)
        {
            // The climb back runs in real time, so a pause must hold it, or the slow motion is gone on resume.
            if (Time.Paused)
            {
                yield return null;
                continue;
            }

            // A zero length would divide by zero; treat it as an instant return to normal speed.
            var rise = _slowdownLength > 0f ? Time.UnscaledDeltaTime / _slowdownLength : 1f;
            Time.TimeScale = Math.Clamp(Time.TimeScale + rise, 0f, 1f);
            timer += Time.DeltaTime;
            yield return null;
        }

        Time.TimeScale = 1f;
    }
}
