using System.Numerics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Tweens;

/// <summary>Shortcuts for tweening a transform; each runs on the transform's host.</summary>
public static class TransformTweens
{
    public static ValueTween<Vector3> TweenPosition(this Transform t, Vector3 end, float duration) =>
        Runner(t).Vector(t.SceneObject, () => t.Position, v => t.Position = v, end, duration);

    public static ValueTween<Vector3> TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        Runner(t).Vector(t.SceneObject, () => t.LocalPosition, v => t.LocalPosition = v, end, duration);

    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Runner(t).Vector(t.SceneObject, () => t.LocalScale, v => t.LocalScale = v, end, duration);

    public static ValueTween<Quaternion> TweenRotation(this Transform t, Quaternion end, float duration) =>
        Runner(t).Rotation(t.SceneObject, () => t.Rotation, q => t.Rotation = q, end, duration);

    public static ValueTween<Quaternion> TweenLocalRotation(this Transform t, Quaternion end, float duration) =>
        Runner(t).Rotation(t.SceneObject, () => t.LocalRotation, q => t.LocalRotation = q, end, duration);

    /// <summary>Turns through Euler angles (degrees) the long way if asked: each axis is interpolated as a number.</summary>
    public static ValueTween<Vector3> TweenLocalEuler(this Transform t, Vector3 endDegrees, float duration) =>
        Runner(t).Vector(t.SceneObject, () => t.LocalEulerAngles, v => t.LocalEulerAngles = v, endDegrees, duration);

    public static JumpTween TweenJump(this Transform t, Vector3 end, float jumpPower, int jumps, float duration) =>
        Runner(t).Add(new JumpTween(t, end, jumpPower, jumps, duration));

    /// <summary>Unattached versions for sequences.</summary>
    public static ValueTween<Vector3> MakePositionTween(this Transform t, Vector3 end, float duration) =>
        TweenRunner.MakeVector(t.SceneObject, () => t.Position, v => t.Position = v, end, duration);

    public static ValueTween<Vector3> MakeLocalPositionTween(this Transform t, Vector3 end, float duration) =>
        TweenRunner.MakeVector(t.SceneObject, () => t.LocalPosition, v => t.LocalPosition = v, end, duration);

    public static ValueTween<Vector3> MakeScaleTween(this Transform t, Vector3 end, float duration) =>
        TweenRunner.MakeVector(t.SceneObject, () => t.LocalScale, v => t.LocalScale = v, end, duration);

    public static ValueTween<Quaternion> MakeRotationTween(this Transform t, Quaternion end, float duration) =>
        TweenRunner.MakeRotation(t.SceneObject, () => t.Rotation, q => t.Rotation = q, end, duration);

    private static TweenRunner Runner(Transform t) => t.SceneObject.Scene.Host.Tweens;
}
