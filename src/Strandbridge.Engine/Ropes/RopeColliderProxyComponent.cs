using System.Numerics;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// Makes a collider visible to the rope solvers. It mirrors the physics <see cref="Collider"/> on its object
/// (sphere, box or capsule; a trigger stays a trigger, reported but passed through) into the host's collider
/// registry once per fixed step. Without a collider it uses its own <see cref="Shape"/> at its transform (a
/// ground plane, for instance). Contacts name this component through <see cref="RopeColliderProxy.Owner"/>.
/// </summary>
public sealed class RopeColliderProxyComponent : Component
{
    private RopeColliderProxy? _proxy;
    private Collider? _collider;
    private bool _colliderSearched;

    /// <summary>Where the rope world keeps this proxy in its list, or -1 while not there.</summary>
    internal int WorldSlot = -1;

    /// <summary>The mirrored collider; the first one on this object when not set.</summary>
    public Collider? Collider
    {
        get
        {
            if (_collider is null && !_colliderSearched)
            {
                _colliderSearched = true;
                _collider = SceneObject.GetComponent<Collider>();
            }

            return _collider;
        }
        set
        {
            _collider = value;
            _colliderSearched = true;
        }
    }

    public RopeCollisionMaterial? Material
    {
        get => Proxy.Material;
        set => Proxy.Material = value;
    }

    /// <summary>Own shape when there is no collider; sizes below are in world units at this transform.</summary>
    public RopeColliderShape Shape { get; set; } = RopeColliderShape.Plane;

    public float Radius { get; set; } = 0.5f;

    public Vector3 HalfExtents { get; set; } = new(0.5f);

    public float HalfSegmentLength { get; set; } = 0.5f;

    /// <summary>Own shape only: contacts are reported but particles pass through.</summary>
    public bool IsTrigger { get; set; }

    public RopeColliderProxy Proxy => _proxy ??= new RopeColliderProxy(RopeColliderShape.Plane, this);

    /// <summary>Index in the host's registry while active, otherwise -1.</summary>
    public int ColliderIndex => Proxy.Index;

    protected override void OnActivate()
    {
        Sync();
        Host.Ropes.Register(this);
    }

    protected override void OnDeactivate() => Host.Ropes.Unregister(this);

    protected override void OnRemoved() => Host.Ropes.Unregister(this);

    /// <summary>Copies the shape and pose; the rope world calls it before each step.</summary>
    internal void Sync()
    {
        var proxy = Proxy;
        var collider = Collider;
        if (collider is null)
        {
            proxy.Shape = Shape;
            proxy.IsTrigger = IsTrigger;
            proxy.SetPose(Transform.Position, Transform.Rotation);
            proxy.Radius = Radius;
            proxy.HalfExtents = HalfExtents;
            proxy.HalfSegmentLength = HalfSegmentLength;
            proxy.Enabled = true;
            return;
        }

        proxy.Enabled = collider.IsActiveAndEnabled;
        proxy.IsTrigger = collider.IsTrigger;
        collider.RefreshShape();
        switch (collider)
        {
            case SphereCollider:
                proxy.Shape = RopeColliderShape.Sphere;
                proxy.Position = collider.WorldCenter;
                proxy.Radius = collider.WorldRadius;
                break;
            case CapsuleCollider:
                proxy.SetCapsule(collider.SegmentA, collider.SegmentB, collider.WorldRadius);
                break;
            case BoxCollider:
                proxy.Shape = RopeColliderShape.Box;
                proxy.SetPose(collider.WorldCenter, collider.WorldRotation);
                proxy.HalfExtents = collider.HalfExtents;
                break;
            default:
                proxy.Enabled = false;
                break;
        }
    }
}
