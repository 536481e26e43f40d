namespace Strandbridge.Desktop.Rendering;

/// <summary>Which faces of a slab a mesh holds, so a block can carry one colour on top and another on its sides.</summary>
public enum SlabPart
{
    Whole,

    /// <summary>The top face and the bevel round it.</summary>
    Top,

    /// <summary>The sides and the bottom.</summary>
    Body,
}
