using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Rendering;

/// <summary>Anything the window draws. Data only: the game sets it, the window reads it.</summary>
public abstract class Renderer : Component, IDrawable
{
    private readonly MaterialPropertyBlock?[] _blocks = new MaterialPropertyBlock?[4];

    /// <summary>Materials by slot; most renderers use slot 0 only.</summary>
    public Material[] Materials { get; set; } = Array.Empty<Material>();

    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value == null ? Array.Empty<Material>() : new[] { value };
    }

    private bool _ownsMaterial;

    /// <summary>This renderer's own copy of its first material, made on first use; changing it changes only this renderer.</summary>
    public Material OwnMaterial
    {
        get
        {
            if (Materials.Length == 0) throw new InvalidOperationException($"Renderer on '{SceneObject.Name}' has no material.");
            if (!_ownsMaterial)
            {
                var copy = (Material[])Materials.Clone();
                copy[0] = Materials[0].Clone(Materials[0].Name + " (instance)");
                Materials = copy;
                _ownsMaterial = true;
            }

            return Materials[0];
        }
    }

    /// <summary>The first material as shared with other renderers.</summary>
    public Material? SharedMaterial => Material;

    public bool CastsShadowBlob { get; set; }

    /// <summary>Radius of the soft shadow under the object, in world units.</summary>
    public float ShadowRadius { get; set; } = 0.5f;

    public void SetPropertyBlock(MaterialPropertyBlock? block, int materialIndex = 0) => _blocks[materialIndex] = block;

    public MaterialPropertyBlock? GetPropertyBlock(int materialIndex = 0) => materialIndex < _blocks.Length ? _blocks[materialIndex] : null;

    /// <summary>The colour of a slot as drawn: the block's value if set, else the material's.</summary>
    public Color ResolveColor(ColorSlot slot, int materialIndex = 0)
    {
        var block = GetPropertyBlock(materialIndex);
        if (block != null && block.TryGetColor(slot, out var c)) return c;
        return materialIndex < Materials.Length ? Materials[materialIndex].GetColor(slot) : Color.White;
    }

    public Texture? ResolveTexture(TextureSlot slot, int materialIndex = 0)
    {
        var block = GetPropertyBlock(materialIndex);
        var t = block?.GetTexture(slot);
        if (t != null) return t;
        return materialIndex < Materials.Length ? Materials[materialIndex].GetTexture(slot) : null;
    }
}
