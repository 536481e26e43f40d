using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Tweens;

/// <summary>
/// A value animated over scaled time. The start value is read when the start delay has passed; no update
/// callback runs during the delay. A tween whose target object is destroyed stops quietly, without completing.
/// </summary>
public abstract class Tween
{
    private Action? _onUpdate;
    private Action? _onComplete;
    private Action? _onStart;
    private float _elapsed;
    private bool _started;

    protected Tween(SceneObject? target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0f, duration);
    }

    public SceneObject? Target { get; }

    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.Default;

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>Eased progress, 0 to 1.</summary>
    public float Progress { get; private set; }

    internal bool InSequence { get; set; }

    /// <summary>Held by the tween runner: added, and not yet dropped after finishing or being killed.</summary>
    public bool IsQueued { get; internal set; }

    /// <summary>Delay plus duration.</summary>
    public float TotalDuration => Delay + Duration;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        return this;
    }

    public Tween OnStart(Action callback)
    {
        _onStart += callback;
        return this;
    }

    public Tween OnUpdate(Action callback)
    {
        _onUpdate += callback;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Goto(TotalDuration + 1f);
        }

        IsKilled = true;
    }

    /// <summary>
    /// Puts a tween that is no longer queued back to its beginning, settings and callbacks kept, so the same tween
    /// can be added to the runner again instead of building a new one; the start value is read afresh.
    /// </summary>
    public Tween Rewind()
    {
        if (IsQueued) throw new InvalidOperationException("A tween still held by the runner cannot be rewound.");
        Reset();
        return this;
    }

    internal virtual void Reset()
    {
        _elapsed = 0f;
        _started = false;
        IsComplete = false;
        IsKilled = false;
        Progress = 0f;
    }

    /// <summary>Reads the start value. Called once, when the delay has passed.</summary>
    protected abstract void Capture();

    /// <summary>Writes the value at eased progress <paramref name="t"/> (0 start, 1 end; may overshoot).</summary>
    protected abstract void Apply(float t);

    /// <summary>Advances by <paramref name="dt"/>; true once the tween has finished (or was killed).</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return true;
        _elapsed += dt;
        return Goto(_elapsed);
    }

    internal bool Goto(float elapsed)
    {
        if (!IsActive) return true;
        if (Target != null && !Target.Exists())
        {
            IsKilled = true;
            return true;
        }

        if (elapsed < Delay) return false;
        if (!_started)
        {
            _started = true;
            Capture();
            _onStart?.Invoke();
        }

        var local = elapsed - Delay;
        float t;
        var finished = false;
        if (Duration <= 0f)
        {
            t = 1f;
            finished = true;
        }
        else
        {
            t = local / Duration;
            if (t >= 1f)
            {
                t = 1f;
                finished = true;
            }
        }

        Progress = Eases.Evaluate(Ease, t);
        Apply(Progress);
        _onUpdate?.Invoke();
        if (!finished) return false;
        IsComplete = true;
        _onComplete?.Invoke();
        return true;
    }
}
