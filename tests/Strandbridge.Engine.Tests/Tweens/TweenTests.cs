/*
 * Checks how tweens behave over time: delay, easing, time scale, sequences, jumps, rewinding, and
 * what happens when the object goes away or a callback throws. Tweens started through the host's
 * runner move on as the headless host plays frames of 0.1 s, so ten frames are one second at
 * normal speed. Values are read between frames and compared with the point the curve should have
 * reached. Most end checks play a frame or more beyond the length, so that rounding in the summed
 * time cannot hide the end.
 */
using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Tweens;

namespace Strandbridge.Engine.Tests.Tweens;

public class TweenTests
{
    private readonly HeadlessHost _headless = new(frameDelta: 0.1f);
    private readonly SceneObject _obj;

    public TweenTests() => _obj = _headless.Host.Scenes.LoadEmpty().CreateObject("moving");

    private TweenRunner Tweens => _headless.Host.Tweens;

    [Fact]
    public void A_delayed_tween_reads_its_start_when_the_delay_ends_and_calls_no_update_before()
    {
        var value = 0f;
        var updates = 0;
        var completes = 0;
        Tweens.Float(_obj, () => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f)
            .OnUpdate(() => updates++).OnComplete(() => completes++);

        _headless.Frames(4);
        // Changed after 0.4 s, before the 0.5 s delay is over, so the tween must start from 5. At
        // 1.0 s it is half way, at 7.5; a start read at creation would give 5 instead.
        value = 5f;
        Assert.Equal(0, updates);
        _headless.Frames(6);
        Assert.InRange(value, 7.4f, 7.6f);
        _headless.Frames(10);
        Assert.Equal(10f, value);
        Assert.Equal(1, completes);
    }

    /// <summary>
    /// Half way, InSine is 1 - cos 45° = 0.2929 and OutSine is sin 45° = 0.7071. Default gives
    /// 0.75, the value of 1 - (1 - t)² at 0.5. The last case checks that the bounce ends exactly on
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.2929f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.7656f)]
    [InlineData(Ease.Default, 0.5f, 0.75f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    public void Eases_follow_the_standard_curves(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Eases.Evaluate(ease, t), 3);
    }

    [Fact]
    public void Tweens_run_in_scaled_time()
    {
        var value = 0f;
        _headless.Host.Time.TimeScale = 0.5f;
        Tweens.Float(_obj, () => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        // Ten frames are one real second but half a scaled one, so the tween is half way.
        _headless.Frames(10);
        Assert.InRange(value, 0.49f, 0.51f);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_stops_quietly()
    {
        var completed = false;
        var tween = _obj.Transform.TweenPosition(new Vector3(10, 0, 0), 1f).OnComplete(() => completed = true);
        _headless.Frames(2);
        _obj.Scene.Destroy(_obj);
        // Long enough for the tween to have ended had it lived on, so a completion would show up
        // here.
        _headless.Frames(20);
        Assert.False(completed);
        Assert.True(tween.IsKilled);
        Assert.Equal(0, _headless.Host.Log.ExceptionCount);
    }

    [Fact]
    public void Rotation_tweens_take_the_short_way_round()
    {
        _obj.Transform.EulerAngles = new Vector3(0, 350, 0);
        _obj.Transform.TweenRotation(MathUtil.FromEulerDegrees(0, 10, 0), 1f).SetEase(Ease.Linear);
        _headless.Frames(5);
        var yaw = _obj.Transform.EulerAngles.Y;
        // From 350 to 10 degrees the short way is 20 degrees through 0, and the long way passes
        // 180 at half time. Rounding may leave the yaw just below 360 or just above 0, so both
        // sides count.
        Assert.True(yaw < 1f || yaw > 359f, $"half way should be near 0 degrees, was {yaw}");
    }

    [Fact]
    public void A_sequence_plays_its_items_one_after_another_and_calls_back_at_the_end()
    {
        var t = _obj.Transform;
        var log = new List<string>();
        var seq = Tweens.Sequence(_obj);
        seq.Append(t.MakePositionTween(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Append(t.MakePositionTween(new Vector3(1, 0, 1), 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("done"));

        // 0.5 s ends the first item and nothing more. The next six frames cover the second item,
        // with one to spare for the callback.
        _headless.Frames(5);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), t.Position) < 0.01f);
        Assert.Empty(log);
        _headless.Frames(6);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 1), t.Position) < 0.01f);
        Assert.Equal(new[] { "done" }, log);
    }

    [Fact]
    public void A_jump_lands_on_its_end_point_after_rising_above_the_line()
    {
        var t = _obj.Transform;
        var highest = 0f;
        t.TweenJump(new Vector3(4, 0, 0), 2f, 1, 1f).SetEase(Ease.Linear).OnUpdate(() => highest = MathF.Max(highest, t.Position.Y));
        _headless.Frames(12);
        // One jump of height 2 peaks at half time, which is where the fifth frame falls, so the
        // sampled maximum comes close to 2.
        Assert.InRange(highest, 1.9f, 2.01f);
        Assert.Equal(new Vector3(4, 0, 0), t.Position);
    }

    [Fact]
    public void An_exception_in_a_tween_callback_stops_that_tween_and_the_others_go_on()
    {
        var a = 0f;
        var b = 0f;
        Tweens.Float(_obj, () => a, v => a = v, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("bad callback"));
        Tweens.Float(_obj, () => b, v => b = v, 1f, 1f);
        _headless.Frames(12);
        Assert.Equal(1f, b);
        // One exception in twelve frames shows that the failing tween was not updated again after
        // its first throw.
        Assert.Equal(1, _headless.Host.Log.ExceptionCount);
    }

    [Fact]
    public void A_rewound_sequence_replays_as_built_calls_back_again_and_cannot_be_rewound_while_running()
    {
        var t = _obj.Transform;
        var journal = new List<string>();
        var sequence = Tweens.Sequence(_obj);
        sequence.Append(t.MakeScaleTween(new Vector3(2f), 0.2f).SetEase(Ease.Linear));
        sequence.AppendCallback(() => journal.Add("middle"));
        sequence.Append(t.MakeScaleTween(Vector3.Zero, 0.2f).SetEase(Ease.Linear));
        sequence.OnComplete(() => journal.Add("done"));

        var scales = new List<float>();
        void Play()
        {
            for (var i = 0; i < 6; i++)
            {
                _headless.Frame();
                scales.Add(t.LocalScale.X);
            }
        }

        Play();
        Assert.False(sequence.IsQueued);
        var first = scales.ToArray();
        scales.Clear();
        Assert.Equal(new[] { "middle", "done" }, journal);

        // Played again, from the scale it was built at: step for step the same as the first time.
        t.LocalScale = Vector3.One;
        Tweens.Add(sequence.Rewind());
        // The sequence is queued again by the Add above, and while queued it can be neither
        // rewound nor added a second time.
        Assert.Throws<InvalidOperationException>(() => sequence.Rewind());
        Assert.Throws<InvalidOperationException>(() => Tweens.Add(sequence));
        Play();
        Assert.Equal(new[] { "middle", "done", "middle", "done" }, journal);
        Assert.Equal(first, scales.ToArray());
        // Two frames per item: 1 to 2 passes 1.5, then 2 to 0 passes 1. The second item therefore
        // starts from where the first one ended, not from the scale at building time. The last two
        // frames change nothing.
        float[] expected = [1.5f, 2f, 1f, 0f, 0f, 0f];
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], first[i], 1e-5f);

        // A killed tween is let go at the next frame and may then be played again.
        var grow = t.TweenScale(Vector3.One, 0.2f).SetEase(Ease.Linear);
        grow.Kill();
        // Kill only marks the tween. It stays in the runner's queue until the next frame, so the
        // Rewind has to wait for that frame.
        Assert.True(grow.IsQueued);
        _headless.Frame();
        Assert.False(grow.IsQueued);
        Tweens.Add(grow.Rewind());
        _headless.Frames(2);
        Assert.True(grow.IsComplete);
        Assert.Equal(Vector3.One, t.LocalScale);
    }
}
