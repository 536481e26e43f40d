namespace Strandbridge.Engine.Ropes;

/// <summary>Shape of a collider proxy. Capsules lie along their local y axis; planes face their local +y.</summary>
public enum RopeColliderShape
{
    Sphere,
    Box,
    Capsule,
    Plane,
}
