namespace Strandbridge.Engine.Ropes;

/// <summary>A collider near one rope this step, with the rope's and the collider's materials combined once.</summary>
internal struct RopeColliderCandidate
{
    public RopeColliderProxy Proxy;
    public float StickDistance;
    public float DynamicFriction;
    public float StaticFriction;
    public float Stickiness;
}
