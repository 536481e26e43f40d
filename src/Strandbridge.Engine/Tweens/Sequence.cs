using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Tweens;

/// <summary>
/// Tweens and callbacks placed on one timeline. Appended items follow each other; joined items start with the
/// item before. The sequence owns its items: they are not run by the tween runner themselves.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween Tween)> _items = new();
    private readonly List<(float Time, Action Callback)> _callbacks = new();
    private float _length;
    private float _lastStart;
    private float _cursor;
    private int _nextCallback;

    public Sequence(SceneObject? target = null)
        : base(target, 0f)
    {
    }

    public float Length => _length;

    public Sequence Append(Tween tween)
    {
        Insert(_length, tween);
        return this;
    }

    public Sequence Join(Tween tween)
    {
        Insert(_lastStart, tween);
        return this;
    }

    public Sequence Insert(float time, Tween tween)
    {
        tween.InSequence = true;
        _items.Add((time, tween));
        _lastStart = time;
        _length = MathF.Max(_length, time + tween.TotalDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _length += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        _callbacks.Add((_length, callback));
        return this;
    }

    internal override void Reset()
    {
        base.Reset();
        _cursor = 0f;
        _nextCallback = 0;
        for (var i = 0; i < _items.Count; i++) _items[i].Tween.Reset();
    }

    protected override void Capture()
    {
    }

    protected override void Apply(float t)
    {
    }

    /// <summary>Sequences run on their own timeline instead of a single eased value.</summary>
    internal bool AdvanceSequence(float dt)
    {
        if (!IsActive) return true;
        if (Target != null && !Target.Exists())
        {
            Kill();
            return true;
        }

        _cursor += dt;
        var local = _cursor - Delay;
        if (local < 0f) return false;
        for (var i = 0; i < _items.Count; i++)
        {
            var (start, tween) = _items[i];
            if (local >= start && tween.IsActive) tween.Goto(local - start);
        }

        while (_nextCallback < _callbacks.Count && _callbacks[_nextCallback].Time <= local)
        {
            _callbacks[_nextCallback++].Callback();
        }

        if (local < _length) return false;
        Goto(Delay + 1f);
        return true;
    }
}
