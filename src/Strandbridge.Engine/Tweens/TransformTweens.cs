/*
 * Builds tweens that move, turn, scale or hop a transform. The Tween methods queue the new tween
 * on the host's runner, which then advances it in its updates. The Make methods return it
 * unqueued, ready for a Sequence or a later Add. Either way the tween is bound to the transform's
 * scene object and is killed once that object no longer exists.
 */
using System.Numerics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Tweens;

/// <summary>Shortcuts for tweening a transform; each runs on the transform's host.</summary>
public static class TransformTweens
{
    /// <summary>
    /// No start is read here: the getter runs at capture, so the tween sets off from wherever the
    /// transform is once any delay has passed.
    /// </summary>
    public static ValueTween<Vector3> TweenPosition(this Transform t, Vector3 end, float duration) =>
        Runner(t).Vector(t.SceneObject, A(t).GetPosition, A(t).SetPosition, end, duration);

    public static ValueTween<Vector3> TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        Runner(t).Vector(t.SceneObject, A(t).GetLocalPosition, A(t).SetLocalPosition, end, duration);

    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Runner(t).Vector(t.SceneObject, A(t).GetLocalScale, A(t).SetLocalScale, end, duration);

    public static ValueTween<Quaternion> TweenRotation(this Transform t, Quaternion end, float duration) =>
        Runner(t).Rotation(t.SceneObject, A(t).GetRotation, A(t).SetRotation, end, duration);

    /// <summary>
    /// Slerp takes the shorter arc, so an end 270 degrees round is reached by turning 90 degrees
    /// the other way; TweenLocalEuler can make the full turn.
    /// </summary>
    public static ValueTween<Quaternion> TweenLocalRotation(this Transform t, Quaternion end, float duration) =>
        Runner(t).Rotation(t.SceneObject, A(t).GetLocalRotation, A(t).SetLocalRotation, end, duration);

    /// <summary>Turns through Euler angles (degrees) the long way if asked: each axis is interpolated as a number.</summary>
    public static ValueTween<Vector3> TweenLocalEuler(this Transform t, Vector3 endDegrees, float duration) =>
        Runner(t).Vector(t.SceneObject, A(t).GetLocalEuler, A(t).SetLocalEuler, endDegrees, duration);

    /// <summary>
    /// JumpTween reads and writes the transform directly, so it needs no accessors; a jumps value
    /// below 1 becomes 1.
    /// </summary>
    public static JumpTween TweenJump(this Transform t, Vector3 end, float jumpPower, int jumps, float duration) =>
        Runner(t).Add(new JumpTween(t, end, jumpPower, jumps, duration));

    /// <summary>Unattached versions for sequences.</summary>
    public static ValueTween<Vector3> MakePositionTween(this Transform t, Vector3 end, float duration) =>
        TweenRunner.MakeVector(t.SceneObject, A(t).GetPosition, A(t).SetPosition, end, duration);

    public static ValueTween<Vector3> MakeLocalPositionTween(this Transform t, Vector3 end, float duration) =>
        TweenRunner.MakeVector(t.SceneObject, A(t).GetLocalPosition, A(t).SetLocalPosition, end, duration);

    public static ValueTween<Vector3> MakeScaleTween(this Transform t, Vector3 end, float duration) =>
        TweenRunner.MakeVector(t.SceneObject, A(t).GetLocalScale, A(t).SetLocalScale, end, duration);

    public static ValueTween<Quaternion> MakeRotationTween(this Transform t, Quaternion end, float duration) =>
        TweenRunner.MakeRotation(t.SceneObject, A(t).GetRotation, A(t).SetRotation, end, duration);

    /// <summary>
    /// The host is looked up on each call, through the object's scene at that moment.
    /// </summary>
    private static TweenRunner Runner(Transform t) => t.SceneObject.Scene.Host.Tweens;

    private static TransformTweenAccessors A(Transform t) => t.TweenAccessors;
}
