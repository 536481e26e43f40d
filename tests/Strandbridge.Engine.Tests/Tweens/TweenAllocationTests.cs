/*
 * Measures the bytes taken by starting a transform tween and by rewinding a value tween, and
 * checks in the same tests that the tweens do the right thing. A transform shortcut is compared
 * with a hand-built tween whose getter and setter already exist, so an equal cost means the
 * shortcut made no delegates of its own. Both tests run things once before they measure, because
 * first calls can allocate for reasons that do not come back.
 */
using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Tests.Support;
using Strandbridge.Engine.Tweens;

namespace Strandbridge.Engine.Tests.Tweens;

/// <summary>What starting and rewinding tweens cost in allocated bytes.</summary>
[Collection(AllocationCollection.Name)]
public sealed class TweenAllocationTests
{
    private readonly HeadlessHost _headless = new(frameDelta: 0.1f);
    private readonly SceneObject _obj;

    public TweenAllocationTests() => _obj = _headless.Host.Scenes.LoadEmpty().CreateObject("moving");

    private TweenRunner Tweens => _headless.Host.Tweens;

    public static TheoryData<string> TransformShortcuts => new()
    {
        "position", "local position", "scale", "rotation", "local rotation", "local euler",
        "made position", "made local position", "made scale", "made rotation",
    };

    [Theory]
    [MemberData(nameof(TransformShortcuts))]
    public void Each_transform_shortcut_moves_its_own_channel_only_and_again_builds_only_the_tween(string shortcut)
    {
        var parent = _headless.Host.Scenes.ActiveScene!.CreateObject("parent");
        parent.Transform.Position = new Vector3(0f, 5f, 0f);
        var t = _obj.Transform;
        // The object takes its local pose along under the parent, so it now stands at world (0, 5,
        // 0). That offset tells the two position channels apart: the target (2, 3, 4) is reached
        // as it is in world space, but ends at world (2, 8, 4) when it is local.
        t.SetParent(parent.Transform, keepWorldPose: false);
        var turn = MathUtil.FromEulerDegrees(0f, 90f, 0f);
        var target = new Vector3(2f, 3f, 4f);
        // The "made" shortcuts build a tween without playing it, so they are appended to a
        // sequence that does. The two kinds thus cost different amounts and need different
        // counterparts in Bare.
        Tween Start() => shortcut switch
        {
            "position" => t.TweenPosition(target, 1f),
            "local position" => t.TweenLocalPosition(target, 1f),
            "scale" => t.TweenScale(target, 1f),
            "rotation" => t.TweenRotation(turn, 1f),
            "local rotation" => t.TweenLocalRotation(turn, 1f),
            "local euler" => t.TweenLocalEuler(new Vector3(0f, 90f, 0f), 1f),
            "made position" => Tweens.Sequence(_obj).Append(t.MakePositionTween(target, 1f)),
            "made local position" => Tweens.Sequence(_obj).Append(t.MakeLocalPositionTween(target, 1f)),
            "made scale" => Tweens.Sequence(_obj).Append(t.MakeScaleTween(target, 1f)),
            _ => Tweens.Sequence(_obj).Append(t.MakeRotationTween(turn, 1f)),
        };

        Start();
        // 1.2 s for a tween of 1 s, so the end values are exact.
        _headless.Frames(12);

        var moved = shortcut.Replace("made ", "");
        Assert.Equal(moved == "position" ? target : moved == "local position" ? target + parent.Transform.Position : new Vector3(0f, 5f, 0f), t.Position);
        Assert.Equal(moved == "scale" ? target : Vector3.One, t.LocalScale);
        var turned = moved is "rotation" or "local rotation" or "local euler";
        Assert.Equal(turned ? 90f : 0f, t.EulerAngles.Y, 0.01f);

        // The getter and setter are kept: a second tween of the channel costs what the same tween with ready delegates does.
        Func<Vector3> getV = () => Vector3.Zero;
        Action<Vector3> setV = _ => { };
        Func<Quaternion> getQ = () => Quaternion.Identity;
        Action<Quaternion> setQ = _ => { };
        // Mirrors Start in kind: rotations against rotations, sequences against sequences. "local
        // euler" falls through to the plain vector tween, and "made rotation" must come before the
        // general "made" case, which would take it as a vector.
        Tween Bare() => shortcut switch
        {
            "rotation" or "local rotation" => Tweens.Rotation(_obj, getQ, setQ, turn, 1f),
            "made rotation" => Tweens.Sequence(_obj).Append(TweenRunner.MakeRotation(_obj, getQ, setQ, turn, 1f)),
            _ when shortcut.StartsWith("made", StringComparison.Ordinal) => Tweens.Sequence(_obj).Append(TweenRunner.MakeVector(_obj, getV, setV, target, 1f)),
            _ => Tweens.Vector(_obj, getV, setV, target, 1f),
        };

        long Cost(Func<Tween> start)
        {
            // The frame lets go of the tween killed by the call before, outside the measured span,
            // so each measurement starts from the same state.
            _headless.Frames(1);
            var before = GC.GetAllocatedBytesForCurrentThread();
            start().Kill();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The results of these two calls are thrown away; they take the one-time costs of both
        // paths before the comparison.
        Cost(Start);
        Cost(Bare);
        Assert.Equal(Cost(Bare), Cost(Start));
    }

    [Fact]
    public void A_value_tween_rewound_to_a_new_end_plays_from_where_the_value_is_now_and_makes_no_garbage()
    {
        var value = 10f;
        var tween = Tweens.Add(TweenRunner.MakeFloat(null, () => value, v => value = v, 20f, 0.2f));
        tween.SetEase(Ease.Linear);
        _headless.Frames(3);
        Assert.Equal(20f, value, 1e-4f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Tweens.Add(tween.RewindTo(30f));
        // One frame is half of the 0.2 s, so the value goes from 20 to 25 on its way to 30.
        // Starting from the old 10 would give 20.
        _headless.Frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The tween is still running, so a rewind is refused. This comes after the counter is
        // read, because the exception itself allocates.
        Assert.Throws<InvalidOperationException>(() => tween.RewindTo(0f));

        Assert.Equal(20f, tween.StartValue);
        Assert.Equal(30f, tween.EndValue);
        Assert.Equal(25f, value, 1e-4f);
        Assert.Equal(0L, allocated);
    }
}
