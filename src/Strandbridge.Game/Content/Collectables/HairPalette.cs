/*
 * Turns four fixed colours into the data object the characters and pick-ups take their look from.
 * Each colour goes in three times, plain, as the ground of its texture and as the tint of its
 * burst, so editing one field changes all three together.
 */
using Strandbridge.Engine.Rendering;
using Strandbridge.Game.Core;

namespace Strandbridge.Game.Content.Collectables;

/// <summary>The game's hair palette: four colours, each with its patterned texture and its collected burst.</summary>
public static class HairPalette
{
    public static readonly Color Blue = Color.FromBytes(34, 104, 235);
    public static readonly Color Orange = Color.FromBytes(255, 142, 24);
    public static readonly Color Pink = Color.FromBytes(232, 44, 156);
    public static readonly Color Green = Color.FromBytes(58, 186, 64);

    /// <summary>
    /// Each call paints four new 64 x 64 textures and makes four new burst templates, so
    /// DefaultContent calls it once and passes that instance to both the levels and the game
    /// set-up.
    /// </summary>
    public static HairColorData Create() => new()
    {
        blueHairColor = Blue,
        orangeHairColor = Orange,
        pinkHairColor = Pink,
        greenHairColor = Green,
        blueHair = HairPatternTextures.Create("Blue hair", Blue, HairPatternTextures.Pattern.Stripes),
        orangeHair = HairPatternTextures.Create("Orange hair", Orange, HairPatternTextures.Pattern.Dots),
        pinkHair = HairPatternTextures.Create("Pink hair", Pink, HairPatternTextures.Pattern.Rings),
        greenHair = HairPatternTextures.Create("Green hair", Green, HairPatternTextures.Pattern.Zigzags),
        blueCollectedParticle = CollectedParticleTemplates.Create("Blue collected", Blue),
        orangeCollectedParticle = CollectedParticleTemplates.Create("Orange collected", Orange),
        pinkCollectedParticle = CollectedParticleTemplates.Create("Pink collected", Pink),
        greenCollectedParticle = CollectedParticleTemplates.Create("Green collected", Green),
    };
}
