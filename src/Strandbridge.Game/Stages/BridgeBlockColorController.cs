using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Hair;

namespace Strandbridge.Game.Stages;

/// <summary>A walkway block that takes the hair colour of the character on it, and gives it back when it steps back.</summary>
public sealed class BridgeBlockColorController : Component
{
    /// <summary>The material slot that holds the block's colour.</summary>
    public const int ColorMaterialIndex = 1;

    /// <summary>A door coloured together with the block; optional.</summary>
    public Renderer? _doorRenderer;

    private Renderer? _renderer;
    private MaterialPropertyBlock _materialOverrideBlock = null!;
    private Color _defColor;

    public Color DefaultColor => _defColor;

    protected override void OnCreate()
    {
        _renderer = GetComponent<Renderer>();
        _materialOverrideBlock = new MaterialPropertyBlock();
        _defColor = _renderer!.Materials[ColorMaterialIndex].GetColor(Engine.Rendering.Material.MainColor);
    }

    public void SetPathColor(Color color)
    {
        _materialOverrideBlock.SetColor(Engine.Rendering.Material.MainColor, color);
        Apply(_renderer!);
        if (_doorRenderer != null) Apply(_doorRenderer);
    }

    protected override void OnEnterTrigger(Collider other)
    {
        var character = other.SceneObject.GetComponent<CharacterHairControllerBase>();
        if (character != null) SetPathColor(character.hairColor);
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
