using Raylib_cs;
using EngineTexture = Strandbridge.Engine.Rendering.Texture;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// The GPU copies of the game's textures, uploaded the first time each is drawn and again when its
/// version changes. A texture with no visible pixel at all (a placeholder for "no texture") draws as white,
/// so the surface shows its own colour instead of vanishing.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<int, Entry> _entries = new();
    private readonly Texture2D _white;
    private Color[] _scratch = new Color[64 * 64];

    public TextureCache(Texture2D white)
    {
        _white = white;
    }

    public int Count => _entries.Count;

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture == null) return _white;
        if (_entries.TryGetValue(texture.Id, out var entry) && entry.Version == texture.Version)
        {
            return entry.Blank ? _white : entry.Gpu;
        }
        var blank = Convert(texture);
        if (entry.Gpu.Id != 0 && entry.Width == texture.Width && entry.Height == texture.Height)
        {
            Raylib.UpdateTexture(entry.Gpu, _scratch);
            Raylib.GenTextureMipmaps(ref entry.Gpu);
        }
        else
        {
            if (entry.Gpu.Id != 0) Raylib.UnloadTexture(entry.Gpu);
            entry.Gpu = ProceduralTextures.Upload(_scratch, texture.Width, texture.Height, repeat: true);
        }
        entry.Width = texture.Width;
        entry.Height = texture.Height;
        entry.Version = texture.Version;
        entry.Blank = blank;
        _entries[texture.Id] = entry;
        return blank ? _white : entry.Gpu;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
        }
        _entries.Clear();
    }

    /// <summary>Fills the scratch buffer with the texture's pixels; true when none of them is visible.</summary>
    private bool Convert(EngineTexture texture)
    {
        var count = texture.Width * texture.Height;
        if (_scratch.Length != count) _scratch = new Color[count];
        var blank = true;
        var source = texture.Pixels;
        for (var i = 0; i < count; i++)
        {
            var c = ColorConvert.ToRaylib(source[i]);
            _scratch[i] = c;
            if (c.A != 0) blank = false;
        }
        return blank;
    }

    private struct Entry
    {
        public Texture2D Gpu;
        public int Width;
        public int Height;
        public int Version;
        public bool Blank;
    }
}
