namespace Strandbridge.Engine.Ropes;

/// <summary>How an attachment holds its particles.</summary>
public enum ParticleAttachmentMode
{
    /// <summary>Particles lose their mass and follow the target exactly (a strand's root).</summary>
    Pin,

    /// <summary>Particles keep their mass and are drawn to the target over a few steps (a thrown tip).</summary>
    Pull,
}
