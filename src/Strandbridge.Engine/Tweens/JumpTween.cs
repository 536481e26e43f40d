/*
 * Interpolates in a straight line from the captured start to the end and adds a parabolic lift to
 * Y, repeated once per jump over the eased progress.
 */
using System.Numerics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Tweens;

/// <summary>Moves a transform to a point along <see cref="Jumps"/> arcs of the given height.</summary>
public sealed class JumpTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _end;
    private Vector3 _start;

    public JumpTween(Transform transform, Vector3 end, float jumpPower, int jumps, float duration)
        : base(transform.SceneObject, duration)
    {
        _transform = transform;
        _end = end;
        JumpPower = jumpPower;
        Jumps = Math.Max(1, jumps);
    }

    public float JumpPower { get; }

    public int Jumps { get; }

    protected override void Capture() => _start = _transform.Position;

    protected override void Apply(float t)
    {
        var p = PortableMath.Lerp(_start, _end, t);
        var phase = t * Jumps;
        var f = phase - MathF.Floor(phase);
        // An overshooting ease such as OutBack passes t above 1, where the fraction would begin
        // another arc.
        if (t >= 1f) f = 0f;
        // 4f(1 - f) peaks at 1 when f = 0.5; with two jumps, t = 0.25 is the top of the first.
        p.Y += JumpPower * 4f * f * (1f - f);
        _transform.Position = p;
    }
}
