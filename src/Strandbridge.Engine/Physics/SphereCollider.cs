/*
 * Turns a local centre and radius into the world sphere, bounds and segment that the shape tests
 * read.
 */
using System.Numerics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Physics;

/// <summary>A ball around <see cref="Collider.Center"/>; its radius grows with the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        // A negative radius is stored as 0.
        set { _radius = MathF.Max(0f, value); ShapeChanged(); }
    }

    internal override ColliderShape Shape => ColliderShape.Sphere;

    internal override void ComputeWorldShape(Transform transform)
    {
        // Mirrored axes count by size: radius 0.5 at scale (1, -3, 2) gives 1.5.
        var scale = Vector3.Abs(transform.LossyScale);
        WorldCenter = transform.TransformPoint(Center);
        WorldRotation = transform.Rotation;
        WorldRadius = _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        // Equal ends make the segment tests treat it as one point.
        SegmentA = WorldCenter;
        SegmentB = WorldCenter;
        WorldBounds = Aabb.FromCenterExtents(WorldCenter, new Vector3(WorldRadius));
    }
}
