using System.Numerics;

namespace Strandbridge.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are cached and
/// recomputed lazily when this transform or one of its parents changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// Starts true so that the first world read computes the pose from the local values.
    /// </summary>
    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;

    private Tweens.TransformTweenAccessors? _tweenAccessors;

    internal Transform(SceneObject owner) => SceneObject = owner;

    internal Tweens.TransformTweenAccessors TweenAccessors => _tweenAccessors ??= new Tweens.TransformTweenAccessors(this);

    public SceneObject SceneObject { get; }

    public Transform? Parent => _parent;

    /// <summary>
    /// This is the live list, so calling SetParent on a child while looping forward shifts the
    /// later entries down and skips one.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Counts up whenever the world pose may have changed; lets caches skip unchanged transforms.</summary>
    public int Version { get; private set; }

    /// <summary>Whether a collider was ever added to this object: only those are told of changes.</summary>
    internal bool HasColliders { get; set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return _worldPosition; }
        set
        {
            // Inverse of UpdateWorld: with an unrotated parent at x = 10 and scale 2, a world x of
            // 12 is stored as (12 - 10) / 2 = 1.
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set
        {
            var world = Quaternion.Normalize(value);
            // World rotation is parent times local, so the parent's inverse must stand on the
            // left; quaternion products do not commute.
            _localRotation = _parent == null ? world : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * world);
            MarkDirty();
        }
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get { UpdateWorld(); return _worldScale; }
    }

    /// <summary>World Euler angles in degrees; applied z, then x, then y.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        UpdateWorld();
        // Scale, rotate, then shift. InverseTransformPoint undoes these steps in reverse order, so
        // the two must change together.
        return _worldPosition + Vector3.Transform(local * _worldScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        var local = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(
            SafeDivide(local.X, _worldScale.X),
            SafeDivide(local.Y, _worldScale.Y),
            SafeDivide(local.Z, _worldScale.Z));
    }

    /// <summary>
    /// Uses rotation only, so position and scale leave the direction's length unchanged.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the transform so its forward points at the target, with world up as up.</summary>
    public void LookAt(Vector3 target) => Forward = target - Position;

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Moves this transform under a new parent (or to the root with null).</summary>
    /// <param name="parent">The new parent, or null for the root.</param>
    /// <param name="keepWorldPose">true keeps the world pose; false keeps the local values.</param>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot be parented under its own child.");
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);

        if (keepWorldPose)
        {
            if (parent == null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(SafeDivide(worldScale.X, ps.X), SafeDivide(worldScale.Y, ps.Y), SafeDivide(worldScale.Z, ps.Z));
            }
        }

        MarkDirty();
        MarkHierarchyChanged();
        SceneObject.OnParentChanged();
    }

    /// <summary>First child with this name, searched depth first; null when none.</summary>
    public Transform? Find(string name)
    {
        for (var i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (c.SceneObject.Name == name) return c;
            // A child's whole subtree is searched before its next sibling, so a deep match under
            // the first child wins over a direct second child. The starting transform's own name
            // is not tested.
            var deeper = c.Find(name);
            if (deeper != null) return deeper;
        }

        return null;
    }

    /// <summary>
    /// Also true when other is this transform itself, since the walk begins here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
        {
            if (t == other) return true;
        }

        return false;
    }

    /// <summary>Room for <paramref name="more"/> children beyond those there now.</summary>
    internal void ReserveChildren(int more) => _children.EnsureCapacity(_children.Count + more);

    /// <summary>
    /// Unlinks only: local values, Version and the cached world pose stay as they were, and the
    /// SceneObject is not told.
    /// </summary>
    internal void DetachFromParentSilently()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    /// <summary>
    /// A divisor within 1e-8 of zero yields 0 instead of infinity or NaN, so a coordinate on a
    /// flattened parent axis becomes local 0.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-8f ? 0f : a / b;

    private void MarkHierarchyChanged()
    {
        if (HasColliders) SceneObject.FlagColliders(hierarchy: true);
        for (var i = 0; i < _children.Count; i++) _children[i].MarkHierarchyChanged();
    }

    // Every change of Version goes through these two, so a collider told here knows its pose may have changed.
    private void MarkDirty()
    {
        Version++;
        if (HasColliders) SceneObject.FlagColliders(hierarchy: false);
        if (_worldDirty) return;
        _worldDirty = true;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        Version++;
        if (HasColliders) SceneObject.FlagColliders(hierarchy: false);
        if (_worldDirty) return;
        _worldDirty = true;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirtyFromParent();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            // The parent must be current first, since its cached fields are read directly below.
            _parent.UpdateWorld();
            _worldPosition = _parent._worldPosition + Vector3.Transform(_localPosition * _parent._worldScale, _parent._worldRotation);
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _worldScale = _parent._worldScale * _localScale;
        }

        _worldDirty = false;
    }
}
