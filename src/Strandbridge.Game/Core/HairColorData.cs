/*
 * Maps a hair colour to its texture, colour and particle template through three parallel switches
 * over plain fields. The fields are filled from outside, and nothing here checks that they were. A
 * new hair colour needs a field of each kind and an arm in all three switches, or its lookup
 * throws.
 */
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.Core;

/// <summary>The palette: per hair colour a dress texture, a hair colour and a collected-particle effect.</summary>
public sealed class HairColorData
{
    /// <summary>
    /// The fields are matched by name in the switches, so their order need not follow the numbers
    /// in HairColors.
    /// </summary>
    public Texture? blueHair;
    public Texture? greenHair;
    public Texture? pinkHair;
    public Texture? orangeHair;
    public Color blueHairColor;
    public Color greenHairColor;
    public Color pinkHairColor;
    public Color orangeHairColor;
    public Template? blueCollectedParticle;
    public Template? greenCollectedParticle;
    public Template? pinkCollectedParticle;
    public Template? orangeCollectedParticle;

    /// <summary>The dress texture of a colour; <see cref="HairColors.None"/> has no entry.</summary>
    public Texture? GetTexture(HairColors color) => color switch
    {
        HairColors.Blue => blueHair,
        HairColors.Green => greenHair,
        HairColors.Pink => pinkHair,
        HairColors.Orange => orangeHair,
        _ => throw new ArgumentOutOfRangeException(nameof(color), color, "This hair colour has no palette entry."),
    };

    /// <summary>
    /// None and undefined values throw, but a colour field that was never set is returned as the
    /// default Color without an error.
    /// </summary>
    public Color GetColor(HairColors color) => color switch
    {
        HairColors.Blue => blueHairColor,
        HairColors.Green => greenHairColor,
        HairColors.Pink => pinkHairColor,
        HairColors.Orange => orangeHairColor,
        _ => throw new ArgumentOutOfRangeException(nameof(color), color, "This hair colour has no palette entry."),
    };

    /// <summary>
    /// Null means that no effect was assigned to a valid colour; a value without an arm throws
    /// instead.
    /// </summary>
    public Template? GetCollectedParticle(HairColors color) => color switch
    {
        HairColors.Blue => blueCollectedParticle,
        HairColors.Green => greenCollectedParticle,
        HairColors.Pink => pinkCollectedParticle,
        HairColors.Orange => orangeCollectedParticle,
        _ => throw new ArgumentOutOfRangeException(nameof(color), color, "This hair colour has no palette entry."),
    };
}
