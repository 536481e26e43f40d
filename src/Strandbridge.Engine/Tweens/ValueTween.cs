using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Tweens;

/// <summary>A tween of any value type, given a getter, a setter and an interpolation.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T? _from;
    private T _end;
    private T _start;

    public ValueTween(SceneObject? target, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, T? from = null)
        : base(target, duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
        _from = from;
    }

    public T StartValue => _start;

    public T EndValue => _end;

    /// <summary>Like <see cref="Tween.Rewind"/>, towards a new end value: one tween played again and again.</summary>
    public ValueTween<T> RewindTo(T end)
    {
        Rewind();
        _end = end;
        return this;
    }

    protected override void Capture() => _start = _from ?? _getter();

    protected override void Apply(float t) => _setter(_lerp(_start, _end, t));
}
