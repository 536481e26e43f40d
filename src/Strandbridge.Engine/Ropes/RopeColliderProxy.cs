using System.Numerics;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// A collider as the rope solvers see it: a shape at a world pose. The game (or a proxy component) writes the
/// pose and size between steps; the solvers only read it while they step. <see cref="Owner"/> lets the game find
/// its own object from a contact's collider index.
/// </summary>
public sealed class RopeColliderProxy
{
    // Pose-derived data, refreshed once per step by the registry.
    internal Vector3 AxisX, AxisY, AxisZ;
    internal Vector3 SegmentA, SegmentB;
    internal Vector3 BoundsMin, BoundsMax;
    internal bool Unbounded;
    internal bool AxisAligned;
    internal bool Usable;
    internal float Thickness;

    // Set when anything the pose-derived data is made from changes; a proxy that stands still is not worked out again.
    private bool _stale = true;
    private RopeColliderShape _shape;
    private bool _enabled = true;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private float _radius = 0.5f;
    private Vector3 _halfExtents = new(0.5f);
    private float _halfSegmentLength = 0.5f;

    // The broad-phase grid's view: the bounds at the last prepare, how many prepares they held, and membership.
    internal Vector3 LastBoundsMin = new(float.NaN), LastBoundsMax = new(float.NaN);
    internal int StillSteps;
    internal bool InGrid;

    // Listed in the grid's cells since its last rebuild; until then a collider that joined is still in the short list.
    internal bool InCells;

    public RopeColliderProxy(RopeColliderShape shape, object? owner = null)
    {
        Shape = shape;
        Owner = owner;
    }

    public RopeColliderShape Shape
    {
        get => _shape;
        set
        {
            _stale |= value != _shape;
            _shape = value;
        }
    }

    /// <summary>Whatever the game wants back from a contact (usually its collider component).</summary>
    public object? Owner { get; set; }

    /// <summary>Index in the registry while registered, otherwise -1. Stable until unregistered.</summary>
    public int Index { get; internal set; } = -1;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            _stale |= value != _enabled;
            _enabled = value;
        }
    }

    /// <summary>Contacts are reported but particles pass through.</summary>
    public bool IsTrigger { get; set; }

    public RopeCollisionMaterial? Material { get; set; }

    public Vector3 Position
    {
        get => _position;
        set
        {
            _stale |= !SameBits(value, _position);
            _position = value;
        }
    }

    public Quaternion Rotation
    {
        get => _rotation;
        set
        {
            _stale |= !SameBits(value.X, _rotation.X) || !SameBits(value.Y, _rotation.Y) || !SameBits(value.Z, _rotation.Z)
                      || !SameBits(value.W, _rotation.W);
            _rotation = value;
        }
    }

    /// <summary>Sphere and capsule radius.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _stale |= !SameBits(value, _radius);
            _radius = value;
        }
    }

    /// <summary>Box half size along its local axes.</summary>
    public Vector3 HalfExtents
    {
        get => _halfExtents;
        set
        {
            _stale |= !SameBits(value, _halfExtents);
            _halfExtents = value;
        }
    }

    /// <summary>Capsule: half the distance between the centres of its two end spheres.</summary>
    public float HalfSegmentLength
    {
        get => _halfSegmentLength;
        set
        {
            _stale |= !SameBits(value, _halfSegmentLength);
            _halfSegmentLength = value;
        }
    }

    public void SetPose(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Makes this a capsule whose end spheres are centred at <paramref name="a"/> and <paramref name="b"/>.</summary>
    public void SetCapsule(Vector3 a, Vector3 b, float radius)
    {
        Shape = RopeColliderShape.Capsule;
        Radius = radius;
        Position = (a + b) * 0.5f;
        var axis = b - a;
        var length = axis.Length();
        HalfSegmentLength = 0.5f * length;
        Rotation = length > 1e-6f ? RotationFromUp(axis / length) : Quaternion.Identity;
    }

    /// <summary>Signed distance from <paramref name="point"/> to the surface and the outward normal there.</summary>
    public float GetDistance(Vector3 point, out Vector3 normal)
    {
        Refresh();
        return RopeColliderDistance.Evaluate(this, point, out normal);
    }

    internal void Refresh()
    {
        // The same inputs, bit for bit, make the same data.
        if (!_stale) return;
        _stale = false;
        var q = Rotation;
        var p = Position;
        Usable = Enabled && IsFinite(p) && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z)
                 && float.IsFinite(q.W) && q.LengthSquared() > 1e-8f;
        if (!Usable) return;

        q = Quaternion.Normalize(q);
        AxisX = Vector3.Transform(Vector3.UnitX, q);
        AxisY = Vector3.Transform(Vector3.UnitY, q);
        AxisZ = Vector3.Transform(Vector3.UnitZ, q);
        AxisAligned = AxisX == Vector3.UnitX && AxisY == Vector3.UnitY && AxisZ == Vector3.UnitZ;
        Unbounded = false;
        switch (Shape)
        {
            case RopeColliderShape.Sphere:
            {
                var r = MathF.Max(Radius, 0f);
                BoundsMin = p - new Vector3(r);
                BoundsMax = p + new Vector3(r);
                Thickness = 2f * r;
                break;
            }
            case RopeColliderShape.Capsule:
            {
                var r = MathF.Max(Radius, 0f);
                var half = AxisY * MathF.Max(HalfSegmentLength, 0f);
                SegmentA = p - half;
                SegmentB = p + half;
                BoundsMin = Vector3.Min(SegmentA, SegmentB) - new Vector3(r);
                BoundsMax = Vector3.Max(SegmentA, SegmentB) + new Vector3(r);
                Thickness = 2f * r;
                break;
            }
            case RopeColliderShape.Box:
            {
                var e = Vector3.Max(HalfExtents, Vector3.Zero);
                var reach = Vector3.Abs(AxisX) * e.X + Vector3.Abs(AxisY) * e.Y + Vector3.Abs(AxisZ) * e.Z;
                BoundsMin = p - reach;
                BoundsMax = p + reach;
                Thickness = 2f * MathF.Min(e.X, MathF.Min(e.Y, e.Z));
                break;
            }
            default:
                Unbounded = true;
                Thickness = float.PositiveInfinity;
                break;
        }

        Usable = IsFinite(BoundsMin) && IsFinite(BoundsMax) || Unbounded;
    }

    // Shortest rotation turning +y onto the unit vector.
    private static Quaternion RotationFromUp(Vector3 to)
    {
        var dot = to.Y;
        if (dot < -0.999999f) return new Quaternion(1f, 0f, 0f, 0f);
        var cross = Vector3.Cross(Vector3.UnitY, to);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    // Bits, not values: -0 and 0 may lead to different data, and a NaN never equals itself.
    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool SameBits(Vector3 a, Vector3 b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
