namespace Strandbridge.Engine.Ropes;

/// <summary>
/// Surface behaviour of a rope or a collider proxy. A material is shared by reference, so changing one
/// changes every rope and proxy that uses it. Rope and collider values are averaged (friction) or the
/// larger one is taken (stickiness, stick distance).
/// </summary>
public sealed class RopeCollisionMaterial
{
    /// <summary>Share of the sliding motion removed per unit of penetration depth, 0 = ice.</summary>
    public float DynamicFriction { get; set; } = 0.3f;

    /// <summary>Below this ratio of slide to penetration a contact does not slide at all.</summary>
    public float StaticFriction { get; set; } = 0.3f;

    /// <summary>0..1: how strongly a particle inside <see cref="StickDistance"/> is drawn back onto the surface.</summary>
    public float Stickiness { get; set; }

    /// <summary>Gap up to which stickiness acts.</summary>
    public float StickDistance { get; set; } = 0.01f;
}
