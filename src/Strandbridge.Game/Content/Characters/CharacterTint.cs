using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Hair;

namespace Strandbridge.Game.Content.Characters;

/// <summary>
/// Carries the look the hair controller gives the dress and the strands onto the rest of the figure: the dress
/// texture onto the bodice, the strands' colour onto the hair on the head. It checks once a frame and writes
/// only when something changed.
/// </summary>
public sealed class CharacterTint : Component
{
    public CharacterHairControllerBase? hair;
    public Renderer? capRenderer;
    public Renderer? bodiceRenderer;

    private readonly MaterialPropertyBlock _capBlock = new();
    private Color _capColor;
    private MaterialPropertyBlock? _dressBlock;
    private int _dressVersion = -1;

    protected override void OnFrame()
    {
        if (hair == null) return;
        var colour = hair.hairColor;
        if (capRenderer != null && colour != _capColor && colour.A > 0f)
        {
            _capColor = colour;
            _capBlock.SetColor(Material.BaseColor, colour);
            capRenderer.SetPropertyBlock(_capBlock);
        }

        var dress = hair.DressPropertyBlock;
        if (bodiceRenderer != null && dress != null && (dress != _dressBlock || dress.Version != _dressVersion))
        {
            _dressBlock = dress;
            _dressVersion = dress.Version;
            bodiceRenderer.SetPropertyBlock(dress);
        }
    }
}
