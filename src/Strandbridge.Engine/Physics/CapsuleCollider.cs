using System.Numerics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Physics;

/// <summary>
/// A capsule along one local axis (<see cref="Direction"/> 0 = x, 1 = y, 2 = z) through <see cref="Collider.Center"/>;
/// <see cref="Height"/> is end to end, caps included. Characters stand in one along y.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(0f, value); ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { _height = MathF.Max(0f, value); ShapeChanged(); }
    }

    /// <summary>The local axis the capsule lies along: 0 x, 1 y, 2 z (other values are clamped).</summary>
    public int Direction
    {
        get => _direction;
        set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); }
    }

    internal override ColliderShape Shape => ColliderShape.Capsule;

    internal override void ComputeWorldShape(Transform transform)
    {
        var scale = Vector3.Abs(transform.LossyScale);
        var rotation = transform.Rotation;
        WorldCenter = transform.TransformPoint(Center);
        WorldRotation = rotation;
        float axisScale, sideScale;
        Vector3 localAxis;
        switch (_direction)
        {
            case 0:
                axisScale = scale.X; sideScale = MathF.Max(scale.Y, scale.Z); localAxis = Vector3.UnitX;
                break;
            case 2:
                axisScale = scale.Z; sideScale = MathF.Max(scale.X, scale.Y); localAxis = Vector3.UnitZ;
                break;
            default:
                axisScale = scale.Y; sideScale = MathF.Max(scale.X, scale.Z); localAxis = Vector3.UnitY;
                break;
        }

        WorldRadius = _radius * sideScale;
        var halfSegment = MathF.Max(0f, _height * axisScale * 0.5f - WorldRadius);
        var axis = Vector3.Transform(localAxis, rotation);
        SegmentA = WorldCenter - axis * halfSegment;
        SegmentB = WorldCenter + axis * halfSegment;
        var r = new Vector3(WorldRadius);
        WorldBounds = new Aabb(Vector3.Min(SegmentA, SegmentB) - r, Vector3.Max(SegmentA, SegmentB) + r);
    }
}
