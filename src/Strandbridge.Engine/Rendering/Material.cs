namespace Strandbridge.Engine.Rendering;

/// <summary>
/// Surface look: named colours and textures ("_BaseColor", "_BaseMap", "_MainColor", "_MainTex") and a few
/// shading knobs. Materials are shared; change one renderer's look through its property block instead.
/// </summary>
public sealed class Material
{
    public const string BaseColor = "_BaseColor";
    public const string BaseMap = "_BaseMap";
    public const string MainColor = "_MainColor";
    public const string MainTex = "_MainTex";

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

    public void SetColor(string property, Color color) => _properties.SetColor(property, color);

    public Color GetColor(string property) => _properties.GetColor(property);

    public void SetTexture(string property, Texture texture) => _properties.SetTexture(property, texture);

    public Texture? GetTexture(string property) => _properties.GetTexture(property);

    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name, Color) { Gloss = Gloss, Unlit = Unlit, Transparent = Transparent };
        m._properties.CopyFrom(_properties);
        return m;
    }

    public override string ToString() => Name;
}
