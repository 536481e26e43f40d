using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Hair;

namespace Strandbridge.Game.Stages;

/// <summary>
/// A walkway block that takes the hair colour of a character on it whose hair is long enough for the bridge
/// (one who is about to be pulled back leaves it as it is), and gives it back when it steps back.
/// </summary>
public sealed class BridgeBlockColorController : Component
{
    /// <summary>The material slot that holds the block's colour.</summary>
    public const int ColorMaterialIndex = 1;

    /// <summary>A door coloured together with the block; optional.</summary>
    public Renderer? _doorRenderer;

    private Renderer? _renderer;
    private MaterialPropertyBlock _materialOverrideBlock = null!;
    private Color _defColor;
    private NextBridgePath? _bridge;

    public Color DefaultColor => _defColor;

    protected override void OnCreate()
    {
        _renderer = GetComponent<Renderer>();
        _materialOverrideBlock = new MaterialPropertyBlock();
        _defColor = _renderer!.Materials[ColorMaterialIndex].GetColor(Engine.Rendering.Material.MainColor);
        _bridge = GetComponentInParent<NextBridgePath>(includeInactive: true);
    }

    /// <summary>Whether this character's hair lets it across the block's bridge (a block off any bridge colours for all).</summary>
    public bool Colors(CharacterHairControllerBase character) =>
        _bridge == null || GameFlow.HairMeter.IsEnough(character.HairLength, _bridge.TotalHairLengthToPass);

    public void SetPathColor(Color color)
    {
        _materialOverrideBlock.SetColor(Engine.Rendering.Material.MainColor, color);
        Apply(_renderer!);
        if (_doorRenderer != null) Apply(_doorRenderer);
    }

    protected override void OnEnterTrigger(Collider other)
    {
        var character = other.SceneObject.GetComponent<CharacterHairControllerBase>();
        if (character != null && Colors(character)) SetPathColor(character.hairColor);
    }

    protected override void OnExitTrigger(Collider other)
    {
        var character = other.SceneObject.GetComponent<CharacterHairControllerBase>();
        if (character != null && other.Transform.Position.Z - Transform.Position.Z < 0f) SetPathColor(_defColor);
    }

    // Goes on the slots whose material carries "_MainColor"; a renderer without one takes it on its first slot.
    private void Apply(Renderer renderer)
    {
        var materials = renderer.Materials;
        var applied = false;
        for (var i = 0; i < materials.Length && i < 4; i++)
        {
            if (!materials[i].Properties.HasColor(Engine.Rendering.Material.MainColor)) continue;
            renderer.SetPropertyBlock(_materialOverrideBlock, i);
            applied = true;
        }

        if (!applied) renderer.SetPropertyBlock(_materialOverrideBlock);
    }
}
