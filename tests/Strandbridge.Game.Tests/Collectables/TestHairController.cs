using Strandbridge.Game.Core;
using Strandbridge.Game.Hair;

namespace Strandbridge.Game.Tests.Collectables;

/// <summary>A character's hair without strands: a colour, and a journal of the growth steps it was given.</summary>
public sealed class TestHairController : CharacterHairControllerBase
{
    public HairColors colorToUse;

    public int GrowthSteps { get; private set; }

    public List<string>? Journal { get; set; }

    public void UseColor(HairColors color)
    {
        colorToUse = color;
        SetHairColor();
        if (color != HairColors.None && hairColorsData != null) SetRopeColors();
    }

    /// <summary>Gives the character real strands from the template, hanging from <paramref name="anchor"/>.</summary>
    public void GrowStrands(Engine.Scenes.Template strand, Engine.Scenes.Transform anchor, int count)
    {
        hairPartTemplate = strand;
        hairStartTarget = anchor;
        ropeCount = count;
        SetConnectorPositions();
        base.OnBegin();
    }

    public override void AddPointToHair()
    {
        GrowthSteps++;
        Journal?.Add("grow");
    }

    protected override void SetHairColor() => hairColorType = colorToUse;

    // No strands in these fixtures: the base would build them from a template.
    protected override void OnBegin()
    {
    }

    protected override void OnFrame()
    {
    }
}
