/*
 * Caches the delegates that read and write one transform's position, rotation, scale and Euler
 * angles. TransformTweens takes a getter and setter pair from here and hands it to a ValueTween,
 * which calls the getter when it captures its start and the setter on each step. A property builds
 * its delegate on first access and returns the same instance afterwards.
 */
using System.Numerics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Tweens;

/// <summary>
/// A transform's getters and setters for its tweens, each made the first time it is needed and kept, so tweening
/// the same transform again builds only the tween.
/// </summary>
internal sealed class TransformTweenAccessors
{
    private readonly Transform _t;
    /// <summary>
    /// Null until the matching property is first read.
    /// </summary>
    private Func<Vector3>? _getPosition;
    private Action<Vector3>? _setPosition;
    private Func<Vector3>? _getLocalPosition;
    private Action<Vector3>? _setLocalPosition;
    private Func<Vector3>? _getLocalScale;
    private Action<Vector3>? _setLocalScale;
    private Func<Quaternion>? _getRotation;
    private Action<Quaternion>? _setRotation;
    private Func<Quaternion>? _getLocalRotation;
    private Action<Quaternion>? _setLocalRotation;
    private Func<Vector3>? _getLocalEuler;
    private Action<Vector3>? _setLocalEuler;

    public TransformTweenAccessors(Transform t) => _t = t;

    /// <summary>
    /// The lambda holds the accessor object and reads the transform when invoked, so a kept
    /// delegate returns the current position, not the one from when it was made.
    /// </summary>
    public Func<Vector3> GetPosition => _getPosition ??= () => _t.Position;

    public Action<Vector3> SetPosition => _setPosition ??= v => _t.Position = v;

    public Func<Vector3> GetLocalPosition => _getLocalPosition ??= () => _t.LocalPosition;

    public Action<Vector3> SetLocalPosition => _setLocalPosition ??= v => _t.LocalPosition = v;

    public Func<Vector3> GetLocalScale => _getLocalScale ??= () => _t.LocalScale;

    public Action<Vector3> SetLocalScale => _setLocalScale ??= v => _t.LocalScale = v;

    public Func<Quaternion> GetRotation => _getRotation ??= () => _t.Rotation;

    public Action<Quaternion> SetRotation => _setRotation ??= q => _t.Rotation = q;

    public Func<Quaternion> GetLocalRotation => _getLocalRotation ??= () => _t.LocalRotation;

    public Action<Quaternion> SetLocalRotation => _setLocalRotation ??= q => _t.LocalRotation = q;

    public Func<Vector3> GetLocalEuler => _getLocalEuler ??= () => _t.LocalEulerAngles;

    public Action<Vector3> SetLocalEuler => _setLocalEuler ??= v => _t.LocalEulerAngles = v;
}
