using System.Numerics;
using Raylib_cs;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// Outlined text drawn once into a texture and reused: an outline is nine passes over every glyph, and on
/// the software rasteriser with multisampling that was a sixth of a frame for one line of tutorial text.
/// Sizes are kept in 4-pixel steps and scaled to the exact size when drawn, so labels that change size as
/// the camera moves reuse one texture. The least recently drawn entry goes when the cache is full.
/// </summary>
public sealed class OutlinedTextCache : IDisposable
{
    private const int Capacity = 160;
    private const float SizeStep = 4f;

    // Colour into the texture as premultiplied alpha (alpha accumulates correctly over the clear texture),
    // then drawn with premultiplied blending.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly Dictionary<Key, Entry> _entries = new();
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>Call once per frame, so the cache knows what was drawn lately.</summary>
    public void NextFrame() => _frame++;

    /// <summary>
    /// Draws text with its top-left at <paramref name="position"/>; <paramref name="draw"/> renders it
    /// uncached (with its top-left at the given point and the given size) the first time it is needed.
    /// </summary>
    public void Draw(string text, Vector2 position, float size, Color fill, Color outline, float thickness,
        Func<string, float, Vector2> measure, Action<string, Vector2, float, Color, Color, float> draw)
    {
        float bucket = MathF.Max(SizeStep, MathF.Ceiling(size / SizeStep) * SizeStep);
        float scale = size / bucket;
        var key = new Key(text, (int)bucket, Pack(fill), Pack(outline), (int)MathF.Round(thickness / scale * 4f));
        if (!_entries.TryGetValue(key, out Entry entry))
        {
            entry = Render(text, bucket, fill, outline, thickness / scale, measure, draw);
            if (_entries.Count >= Capacity) EvictOldest();
            _entries.Add(key, entry);
        }
        entry.LastFrame = _frame;
        _entries[key] = entry;

        Texture2D tex = entry.Target.Texture;
        var source = new Rectangle(0, 0, tex.Width, -tex.Height);
        var dest = new Rectangle(position.X - entry.Pad * scale, position.Y - entry.Pad * scale, tex.Width * scale, tex.Height * scale);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values) Raylib.UnloadRenderTexture(e.Target);
        _entries.Clear();
    }

    private static Entry Render(string text, float size, Color fill, Color outline, float thickness,
        Func<string, float, Vector2> measure, Action<string, Vector2, float, Color, Color, float> draw)
    {
        float pad = MathF.Ceiling(thickness * 2.5f + 2f);
        Vector2 extent = measure(text, size);
        int w = Math.Max(1, (int)MathF.Ceiling(extent.X + pad * 2f));
        int h = Math.Max(1, (int)MathF.Ceiling(extent.Y + pad * 2f));
        RenderTexture2D target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Blank);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        draw(text, new Vector2(pad, pad), size, fill, outline, thickness);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        return new Entry { Target = target, Pad = pad };
    }

    private void EvictOldest()
    {
        Key oldest = default;
        long best = long.MaxValue;
        foreach (var (k, e) in _entries)
        {
            if (e.LastFrame < best)
            {
                best = e.LastFrame;
                oldest = k;
            }
        }
        if (best == long.MaxValue) return;
        Raylib.UnloadRenderTexture(_entries[oldest].Target);
        _entries.Remove(oldest);
    }

    private static uint Pack(Color c) => (uint)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));

    private readonly record struct Key(string Text, int Size, uint Fill, uint Outline, int Thickness);

    private struct Entry
    {
        public RenderTexture2D Target;
        public float Pad;
        public long LastFrame;
    }
}
