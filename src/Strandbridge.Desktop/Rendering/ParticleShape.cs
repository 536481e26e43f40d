namespace Strandbridge.Desktop.Rendering;

/// <summary>How <see cref="ParticleBatch"/> draws each particle.</summary>
public enum ParticleShape
{
    /// <summary>A soft round glow: bursts, sparkles, dust.</summary>
    SoftDot,

    /// <summary>A small flat square that tumbles: confetti, falling pieces.</summary>
    Square,
}
