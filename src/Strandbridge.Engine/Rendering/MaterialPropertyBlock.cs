namespace Strandbridge.Engine.Rendering;

/// <summary>
/// Per-renderer overrides of material properties ("_BaseColor", "_MainTex", ...). One block may be shared by
/// several renderers; a value set here wins over the material's own.
/// </summary>
public sealed class MaterialPropertyBlock
{
    // Sized at creation (a load), so the first value set in play (a trigger recolouring a block) allocates nothing.
    private readonly Dictionary<string, Color> _colors = new(4, StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> _textures = new(2, StringComparer.Ordinal);

    public int Version { get; private set; }

    public bool IsEmpty => _colors.Count == 0 && _textures.Count == 0;

    public void SetColor(string property, Color color)
    {
        _colors[property] = color;
        Version++;
    }

    public void SetTexture(string property, Texture texture)
    {
        _textures[property] = texture;
        Version++;
    }

    /// <summary>The colour set under this name, or transparent black when none was set.</summary>
    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.Clear;

    public bool TryGetColor(string property, out Color color) => _colors.TryGetValue(property, out color);

    public Texture? GetTexture(string property) => _textures.TryGetValue(property, out var t) ? t : null;

    public bool HasColor(string property) => _colors.ContainsKey(property);

    public void Clear()
    {
        _colors.Clear();
        _textures.Clear();
        Version++;
    }

    /// <summary>Copies every value of <paramref name="other"/> into this block.</summary>
    public void CopyFrom(MaterialPropertyBlock other)
    {
        foreach (var (k, v) in other._colors) _colors[k] = v;
        foreach (var (k, v) in other._textures) _textures[k] = v;
        Version++;
    }
}
