using System.Numerics;
using Raylib_cs;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// Outlined text drawn once and reused: an outline is nine passes over every glyph, and on the software
/// rasteriser with multisampling that was a sixth of a frame for one line of tutorial text. The texts share
/// one atlas texture, packed in shelves: on llvmpipe every switch between textures cost about a third of a
/// millisecond, so the score tower's labels, each in its own texture, were a quarter of a frame. Sizes are
/// kept in 4-pixel steps and scaled to the exact size when drawn, so labels that change size as the camera
/// moves reuse one entry. When the atlas is full it is emptied and the texts still in use are drawn again.
/// </summary>
public sealed class OutlinedTextCache : IDisposable
{
    private const int AtlasWidth = 2048;
    private const int AtlasHeight = 2048;
    private const int Gap = 2;
    private const float SizeStep = 4f;
    private const int MaxOwnTextures = 16;

    // Colour into the atlas as premultiplied alpha (alpha accumulates correctly over the cleared area),
    // then drawn with premultiplied blending.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly Dictionary<Key, Entry> _entries = new();
    private readonly List<Key> _stale = new();
    private RenderTexture2D _atlas;
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;
    private long _frame;
    private bool _grouped;
    private int _ownCount;

    public int Count => _entries.Count;

    /// <summary>Times the atlas filled up and was emptied.</summary>
    public int Resets { get; private set; }

    /// <summary>Call once per frame, so the cache knows what was drawn lately.</summary>
    public void NextFrame() => _frame++;

    /// <summary>
    /// Draws text with its top-left at <paramref name="position"/>; <paramref name="draw"/> renders it
    /// uncached (with its top-left at the given point and the given size) the first time it is needed.
    /// </summary>
    public void Draw(string text, Vector2 position, float size, Color fill, Color outline, float thickness,
        Func<string, float, Vector2> measure, Action<string, Vector2, float, Color, Color, float> draw)
    {
        // A fading text keeps one entry: it is stored opaque and faded by the tint it is drawn with.
        int opacity = Math.Max(fill.A, outline.A);
        if (opacity == 0) return;
        fill = Opaque(fill, opacity);
        outline = Opaque(outline, opacity);
        float bucket = MathF.Max(SizeStep, MathF.Ceiling(size / SizeStep) * SizeStep);
        float scale = size / bucket;
        var key = new Key(text, (int)bucket, Pack(fill), Pack(outline), (int)MathF.Round(thickness / scale * 4f));
        bool rendered = false;
        if (!_entries.TryGetValue(key, out Entry entry))
        {
            rendered = true;
            entry = Render(text, bucket, fill, outline, thickness / scale, measure, draw);
            _entries.Add(key, entry);
        }
        entry.LastFrame = _frame;
        _entries[key] = entry;

        Texture2D tex = entry.Own ? entry.Target.Texture : _atlas.Texture;
        // Render textures are stored upside down: the area drawn at row y from the top sits at H - y - h.
        var source = new Rectangle(entry.X, tex.Height - entry.Y - entry.Height, entry.Width, -entry.Height);
        var dest = new Rectangle(position.X - entry.Pad * scale, position.Y - entry.Pad * scale, entry.Width * scale, entry.Height * scale);
        // Rendering a new entry left the blend mode at raylib's default.
        if (!_grouped || rendered) Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Premultiplied: the tint scales colour and alpha alike.
        var tint = new Color((byte)opacity, (byte)opacity, (byte)opacity, (byte)opacity);
        Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, tint);
        if (!_grouped) Raylib.EndBlendMode();
    }

    /// <summary>
    /// Draws between this and <see cref="EndGroup"/> share one blend mode, so they stay in one batch: each
    /// blend switch is a flush. Only text of this cache may be drawn inside a group.
    /// </summary>
    public void BeginGroup()
    {
        _grouped = true;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    public void EndGroup()
    {
        if (!_grouped) return;
        _grouped = false;
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values)
        {
            if (e.Own) Raylib.UnloadRenderTexture(e.Target);
        }
        _entries.Clear();
        if (_atlas.Id != 0) Raylib.UnloadRenderTexture(_atlas);
        _atlas = default;
    }

    private Entry Render(string text, float size, Color fill, Color outline, float thickness,
        Func<string, float, Vector2> measure, Action<string, Vector2, float, Color, Color, float> draw)
    {
        float pad = MathF.Ceiling(thickness * 2.5f + 2f);
        Vector2 extent = measure(text, size);
        int w = Math.Max(1, (int)MathF.Ceiling(extent.X + pad * 2f));
        int h = Math.Max(1, (int)MathF.Ceiling(extent.Y + pad * 2f));
        var entry = new Entry { Pad = pad, Width = w, Height = h };

        if (w > AtlasWidth || h > AtlasHeight / 4)
        {
            // too big to share the atlas: a texture of its own (few are kept)
            if (_ownCount >= MaxOwnTextures) DropOwnTextures();
            _ownCount++;
            entry.Own = true;
            entry.Target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(entry.Target.Texture, TextureFilter.Bilinear);
            Raylib.BeginTextureMode(entry.Target);
            Raylib.ClearBackground(Color.Blank);
        }
        else
        {
            EnsureAtlas();
            if (!TryPlace(w, h, out entry.X, out entry.Y))
            {
                ResetAtlas();
                TryPlace(w, h, out entry.X, out entry.Y);
            }
            Raylib.BeginTextureMode(_atlas);
            // clear only this entry's area: the rest of the atlas holds other texts
            Raylib.BeginScissorMode(entry.X, entry.Y, w, h);
            Raylib.ClearBackground(Color.Blank);
            Raylib.EndScissorMode();
        }

        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        draw(text, new Vector2(entry.X + pad, entry.Y + pad), size, fill, outline, thickness);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        return entry;
    }

    private void EnsureAtlas()
    {
        if (_atlas.Id != 0) return;
        _atlas = Raylib.LoadRenderTexture(AtlasWidth, AtlasHeight);
        Raylib.SetTextureFilter(_atlas.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(_atlas);
        Raylib.ClearBackground(Color.Blank);
        Raylib.EndTextureMode();
    }

    /// <summary>Next free spot on the current shelf, or on a new shelf under it.</summary>
    private bool TryPlace(int w, int h, out int x, out int y)
    {
        if (_shelfX + w > AtlasWidth)
        {
            _shelfY += _shelfHeight + Gap;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + h > AtlasHeight)
        {
            x = y = 0;
            return false;
        }
        x = _shelfX;
        y = _shelfY;
        _shelfX += w + Gap;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    /// <summary>Forgets every text kept in the atlas; those still in use are drawn again when next asked for.</summary>
    private void ResetAtlas()
    {
        Resets++;
        _stale.Clear();
        foreach (var (k, e) in _entries)
        {
            if (!e.Own) _stale.Add(k);
        }
        for (int i = 0; i < _stale.Count; i++) _entries.Remove(_stale[i]);
        _shelfX = _shelfY = _shelfHeight = 0;
        // Entries clear only their own area, so the gaps between them must start clear too: a text drawn larger
        // than its entry reads into the gap at its edges, and old text left there would show round the new.
        if (_atlas.Id == 0) return;
        Raylib.BeginTextureMode(_atlas);
        Raylib.ClearBackground(Color.Blank);
        Raylib.EndTextureMode();
    }

    private void DropOwnTextures()
    {
        _stale.Clear();
        foreach (var (k, e) in _entries)
        {
            if (!e.Own) continue;
            Raylib.UnloadRenderTexture(e.Target);
            _stale.Add(k);
        }
        for (int i = 0; i < _stale.Count; i++) _entries.Remove(_stale[i]);
        _ownCount = 0;
    }

    /// <summary>The colour with its alpha as it would be at full <paramref name="opacity"/>.</summary>
    private static Color Opaque(Color c, int opacity) =>
        opacity >= 255 ? c : new Color(c.R, c.G, c.B, (byte)Math.Min(255, (c.A * 255 + opacity / 2) / opacity));

    private static uint Pack(Color c) => (uint)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));

    private readonly record struct Key(string Text, int Size, uint Fill, uint Outline, int Thickness);

    private struct Entry
    {
        public RenderTexture2D Target;
        public bool Own;
        public int X;
        public int Y;
        public int Width;
        public int Height;
        public float Pad;
        public long LastFrame;
    }
}
