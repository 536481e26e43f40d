using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Hair;

namespace Strandbridge.Game.Content.Characters;

/// <summary>Tints the hair on the head with the colour the strands were given, once the character has one.</summary>
public sealed class HairCapColor : Component
{
#pragma warning disable IDE1006 // set by the template
    public CharacterHairControllerBase? hair;
    public Renderer? capRenderer;
#pragma warning restore IDE1006

    private readonly MaterialPropertyBlock _block = new();
    private Color _shown;

    protected override void OnFrame()
    {
        if (hair == null || capRenderer == null) return;
        var colour = hair.hairColor;
        if (colour == _shown || colour.A <= 0f) return;
        _shown = colour;
        _block.SetColor(Material.BaseColor, colour);
        capRenderer.SetPropertyBlock(_block);
    }
}
