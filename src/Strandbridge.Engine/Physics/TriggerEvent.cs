namespace Strandbridge.Engine.Physics;

/// <summary>An enter or exit waiting for delivery, with the registrations it was found under.</summary>
internal readonly struct TriggerEvent
{
    public TriggerEvent(bool isEnter, Collider a, Collider b)
    {
        IsEnter = isEnter;
        A = a;
        B = b;
        AId = a.RegistrationId;
        BId = b.RegistrationId;
    }

    public bool IsEnter { get; }

    public Collider A { get; }

    public Collider B { get; }

    public int AId { get; }

    public int BId { get; }

    /// <summary>Both colliders are still registered as they were when found (none switched off since).</summary>
    public bool IsCurrent => A.RegistrationId == AId && B.RegistrationId == BId;
}
