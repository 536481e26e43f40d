using System.Numerics;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// A (particle, collider) pair the broad phase kept for one step: what the projection needs, set once per step,
/// and the nearest approach over the step's substeps, which becomes the contact report.
/// </summary>
internal struct RopeCollisionPair
{
    public int Particle;

    /// <summary>The particle's neighbour towards the root, or -1 at the root.</summary>
    public int RootSide;
    public RopeColliderProxy Proxy;
    public float DynamicFriction;
    public float StaticFriction;
    public float Stickiness;
    public float StickDistance;

    /// <summary>For a thin collider, the face the particle came in by (zero when unknown) and a point on it.</summary>
    public Vector3 EntryNormal;

    public Vector3 EntrySurface;

    public float MinDistance;
    public Vector3 Normal;
    public Vector3 Point;
}
