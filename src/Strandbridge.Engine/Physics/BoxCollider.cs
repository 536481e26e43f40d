using System.Numerics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned with the transform and scaled by its world scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths along the local axes, before scaling.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = Vector3.Abs(value); ShapeChanged(); }
    }

    internal override ColliderShape Shape => ColliderShape.Box;

    internal override void ComputeWorldShape(Transform transform)
    {
        var rotation = transform.Rotation;
        WorldCenter = transform.TransformPoint(Center);
        WorldRotation = rotation;
        HalfExtents = _size * Vector3.Abs(transform.LossyScale) * 0.5f;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        SegmentA = WorldCenter;
        SegmentB = WorldCenter;
        var extents = Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;
        WorldBounds = Aabb.FromCenterExtents(WorldCenter, extents);
    }
}
