using System.Numerics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Physics;

/// <summary>
/// A collision shape on a scene object, solid or a trigger volume. It follows its transform, however the
/// transform is moved (directly, by a parent, by a tween). It takes part in physics while it is enabled on an
/// active object: switching it off (or deactivating or destroying its object) drops its trigger pairs without
/// exit calls, and switching it on again starts with no pairs. A collider belongs to the nearest active
/// <see cref="Rigidbody"/> on its object or a parent; colliders without one are static.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;
    private int _shapeVersion;
    private int _seenShapeVersion = -1;
    private int _seenTransformVersion = int.MinValue;

    // World-space shape, refreshed when the transform or a shape setting changes.
    internal Vector3 WorldCenter;
    internal Quaternion WorldRotation = Quaternion.Identity;
    internal Vector3 AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ;
    internal Vector3 HalfExtents;
    internal Vector3 SegmentA, SegmentB;
    internal float WorldRadius;
    internal Aabb WorldBounds;

    // Bookkeeping of the physics world.
    internal int RegistrationId = -1;
    internal int ListSlot = -1;
    internal Rigidbody? Body;
    internal int BodyResolvedAt = -1;
    // Set by the transform when its pose may have changed, and when it moved under another parent: a collider
    // with neither is skipped without touching its transform (a level has thousands that never move).
    internal bool PoseDirty = true;
    internal bool HierarchyDirty = true;
    internal bool InChangedList;
    internal int QueryStamp;
    internal bool InGrid;
    internal bool Oversized;
    internal int CellMinX, CellMinZ, CellMaxX, CellMaxZ;

    /// <summary>A trigger volume reports overlaps and blocks nothing; a solid collider keeps bodies out.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Offset of the shape's centre in the object's local space (scaled with it).</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>The top of the hierarchy this collider's object sits in.</summary>
    public Transform Root => Transform.Root;

    /// <summary>The rigid body this collider moves with: the nearest one on its object or a parent, if any.</summary>
    public Rigidbody? AttachedRigidbody => RegistrationId >= 0 && BodyResolvedAt >= 0 ? Body : GetComponentInParent<Rigidbody>(includeInactive: true);

    /// <summary>Whether the physics world currently tracks this collider (enabled on an active, living object).</summary>
    public bool IsRegistered => RegistrationId >= 0;

    /// <summary>World-space box around the shape, at the transform's current pose.</summary>
    public Aabb Bounds
    {
        get
        {
            RefreshShape();
            return WorldBounds;
        }
    }

    /// <summary>World-space centre of the shape.</summary>
    public Vector3 WorldPosition
    {
        get
        {
            RefreshShape();
            return WorldCenter;
        }
    }

    internal abstract ColliderShape Shape { get; }

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        RefreshShape();
        return ShapeMath.ClosestPoint(this, point);
    }

    /// <summary>Whether the shape contains or touches the sphere.</summary>
    public bool OverlapsSphere(Vector3 center, float radius)
    {
        RefreshShape();
        return ShapeMath.OverlapsSphere(this, center, radius);
    }

    /// <summary>Whether this collider's shape overlaps the other's, at their current poses.</summary>
    public bool Overlaps(Collider other)
    {
        RefreshShape();
        other.RefreshShape();
        return ShapeMath.Overlaps(this, other);
    }

    /// <summary>Registers with the physics world; sealed so a subclass cannot forget it.</summary>
    protected sealed override void OnActivate() => Host.Physics.Register(this);

    protected sealed override void OnDeactivate() => Host.Physics.Unregister(this);

    /// <summary>Recomputes the world shape when the transform or a setting changed since the last time.</summary>
    internal bool RefreshShape()
    {
        if (!PoseDirty && _shapeVersion == _seenShapeVersion) return false;
        PoseDirty = false;
        var transform = Transform;
        var version = transform.Version;
        if (version == _seenTransformVersion && _shapeVersion == _seenShapeVersion) return false;
        _seenTransformVersion = version;
        _seenShapeVersion = _shapeVersion;
        ComputeWorldShape(transform);
        return true;
    }

    internal abstract void ComputeWorldShape(Transform transform);

    /// <summary>
    /// The world bounds the collider's transform gives it now, worked out without touching what the physics world
    /// last saw: for sizing ahead of colliders that are switched off yet.
    /// </summary>
    internal Aabb PlannedBounds()
    {
        var (center, rotation, axisX, axisY, axisZ) = (WorldCenter, WorldRotation, AxisX, AxisY, AxisZ);
        var (halfExtents, segmentA, segmentB, radius, bounds) = (HalfExtents, SegmentA, SegmentB, WorldRadius, WorldBounds);
        ComputeWorldShape(Transform);
        var planned = WorldBounds;
        (WorldCenter, WorldRotation, AxisX, AxisY, AxisZ) = (center, rotation, axisX, axisY, axisZ);
        (HalfExtents, SegmentA, SegmentB, WorldRadius, WorldBounds) = (halfExtents, segmentA, segmentB, radius, bounds);
        return planned;
    }

    /// <summary>Subclasses call this when a size setting changes.</summary>
    private protected void ShapeChanged()
    {
        _shapeVersion++;
        if (RegistrationId >= 0) Host.Physics.NoteChanged(this);
    }

    /// <summary>The object's pose may have changed, or it moved under another parent.</summary>
    internal void FlagPose(bool hierarchy)
    {
        PoseDirty = true;
        if (hierarchy) HierarchyDirty = true;
        if (RegistrationId >= 0) Host.Physics.NoteChanged(this);
    }
}
