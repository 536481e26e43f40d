namespace Strandbridge.Engine.Rendering;

/// <summary>
/// Per-renderer overrides of a material's slots (its colours "_BaseColor" and "_MainColor", its textures
/// "_BaseMap" and "_MainTex"). One block may be shared by several renderers; a value set here wins over the
/// material's own. Slots are typed and stored in place, so reading one per draw costs an index, not a lookup.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private const int ColorSlots = 2;
    private const int TextureSlots = 2;

    private readonly Color[] _colors = new Color[ColorSlots];
    private readonly bool[] _hasColor = new bool[ColorSlots];
    private readonly Texture?[] _textures = new Texture?[TextureSlots];

    public int Version { get; private set; }

    public bool IsEmpty
    {
        get
        {
            for (var i = 0; i < ColorSlots; i++)
            {
                if (_hasColor[i]) return false;
            }

            for (var i = 0; i < TextureSlots; i++)
            {
                if (_textures[i] != null) return false;
            }

            return true;
        }
    }

    public void SetColor(ColorSlot slot, Color color)
    {
        _colors[(int)slot] = color;
        _hasColor[(int)slot] = true;
        Version++;
    }

    public void SetTexture(TextureSlot slot, Texture texture)
    {
        _textures[(int)slot] = texture;
        Version++;
    }

    /// <summary>The colour set in this slot, or transparent black when none was set.</summary>
    public Color GetColor(ColorSlot slot) => _hasColor[(int)slot] ? _colors[(int)slot] : Color.Clear;

    public bool TryGetColor(ColorSlot slot, out Color color)
    {
        color = _hasColor[(int)slot] ? _colors[(int)slot] : default;
        return _hasColor[(int)slot];
    }

    public Texture? GetTexture(TextureSlot slot) => _textures[(int)slot];

    public bool HasColor(ColorSlot slot) => _hasColor[(int)slot];

    public void Clear()
    {
        Array.Clear(_colors);
        Array.Clear(_hasColor);
        Array.Clear(_textures);
        Version++;
    }

    /// <summary>Copies every value set in <paramref name="other"/> into this block.</summary>
    public void CopyFrom(MaterialPropertyBlock other)
    {
        for (var i = 0; i < ColorSlots; i++)
        {
            if (!other._hasColor[i]) continue;
            _colors[i] = other._colors[i];
            _hasColor[i] = true;
        }

        for (var i = 0; i < TextureSlots; i++)
        {
            if (other._textures[i] != null) _textures[i] = other._textures[i];
        }

        Version++;
    }
}
