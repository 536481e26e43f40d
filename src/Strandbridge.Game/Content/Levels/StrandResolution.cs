using Strandbridge.Game.Content.Hair;

namespace Strandbridge.Game.Content.Levels;

/// <summary>
/// How finely a level's strands are simulated. A character's hair is held to the particles that
/// <see cref="FullResolutionStrands"/> strands at full resolution have at the longest length: more strands than
/// that get longer elements, so a level with the most strands costs what one with the usual count does. Levels
/// with up to <see cref="FullResolutionStrands"/> strands (all shipped ones) keep the full resolution.
/// </summary>
public static class StrandResolution
{
    /// <summary>Strands a character may have at the template's element length.</summary>
    public const int FullResolutionStrands = 5;

    /// <summary>Most particles a character's hair has, at the longest length a strand may grow to.</summary>
    public const int MaxParticlesPerCharacter = FullResolutionStrands * ((int)(HairStrandTemplates.MaxLength / HairStrandTemplates.ElementLength) + 1);

    /// <summary>The strands a character gets for a rope count: an even count gets one more, for a centre strand.</summary>
    public static int StrandCount(int ropeCount) => ropeCount % 2 == 0 ? ropeCount + 1 : ropeCount;

    /// <summary>The element length for a level's rope count: the template's, or as long as keeps the hair within the budget.</summary>
    public static float ElementLength(int ropeCount)
    {
        var strands = StrandCount(ropeCount);
        if (strands <= FullResolutionStrands) return HairStrandTemplates.ElementLength;
        var segments = MaxParticlesPerCharacter / strands - 1;
        return HairStrandTemplates.MaxLength / segments;
    }

    /// <summary>Particles one strand reserves at <see cref="ElementLength"/>, as the rope solver counts them.</summary>
    public static int ParticlesPerStrand(int ropeCount) =>
        (int)MathF.Ceiling(HairStrandTemplates.MaxLength / ElementLength(ropeCount) - 1e-4f) + 1;
}
