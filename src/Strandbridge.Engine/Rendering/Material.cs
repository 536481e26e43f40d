namespace Strandbridge.Engine.Rendering;

/// <summary>
/// Surface look: colour and texture slots ("_BaseColor", "_BaseMap", "_MainColor", "_MainTex") and a few
/// shading knobs. Materials are shared; change one renderer's look through its property block instead.
/// </summary>
public sealed class Material
{
    /// <summary>"_BaseColor".</summary>
    public const ColorSlot BaseColor = ColorSlot.Base;

    /// <summary>"_BaseMap".</summary>
    public const TextureSlot BaseMap = TextureSlot.Base;

    /// <summary>"_MainColor".</summary>
    public const ColorSlot MainColor = ColorSlot.Main;

    /// <summary>"_MainTex".</summary>
    public const TextureSlot MainTex = TextureSlot.Main;

    private readonly MaterialPropertyBlock _properties = new();

    public Material(string name, Color baseColor)
    {
        Name = name;
        _properties.SetColor(BaseColor, baseColor);
    }

    public string Name { get; }

    /// <summary>0 matte, 1 glossy.</summary>
    public float Gloss { get; set; } = 0.2f;

    /// <summary>Not lit: drawn in its colour (sky bits, effects, labels).</summary>
    public bool Unlit { get; set; }

    public bool Transparent { get; set; }

    public MaterialPropertyBlock Properties => _properties;

    public Color Color
    {
        get => _properties.GetColor(BaseColor);
        set => _properties.SetColor(BaseColor, value);
    }

    public void SetColor(ColorSlot slot, Color color) => _properties.SetColor(slot, color);

    public Color GetColor(ColorSlot slot) => _properties.GetColor(slot);

    public void SetTexture(TextureSlot slot, Texture texture) => _properties.SetTexture(slot, texture);

    public Texture? GetTexture(TextureSlot slot) => _properties.GetTexture(slot);

    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name, Color) { Gloss = Gloss, Unlit = Unlit, Transparent = Transparent };
        m._properties.CopyFrom(_properties);
        return m;
    }

    public override string ToString() => Name;
}
