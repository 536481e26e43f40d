using Raylib_cs;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// The textures of the game, all made in code on first use and kept until <see cref="Dispose"/>:
/// the four hair colours with their patterns, the dress fabrics, and the soft sprites (particle dot,
/// shadow blob, confetti square). Needs an open window.
/// </summary>
public sealed class ProceduralTextures : IDisposable
{
    private const int PatternSize = 128;

    private readonly Dictionary<PatternKey, Texture2D> _patterns = new();
    private readonly Texture2D?[] _hair = new Texture2D?[4];
    private readonly Texture2D?[] _dress = new Texture2D?[4];
    private Texture2D? _softDot;
    private Texture2D? _shadow;
    private Texture2D? _square;
    private Texture2D? _ripples;

    /// <summary>The hair colour of a slot over its pattern in a lighter tone (pick-ups, bridge blocks).</summary>
    public Texture2D HairPattern(int slot)
    {
        slot &= 3;
        return _hair[slot] ??= Pattern(PatternPixels.ForSlot(slot), Palette.Hair(slot),
            PatternPixels.LightInk(Palette.Hair(slot)), 2);
    }

    /// <summary>A finer, stronger version of the slot's pattern for the dresses.</summary>
    public Texture2D Dress(int slot)
    {
        slot &= 3;
        return _dress[slot] ??= Pattern(PatternPixels.ForSlot(slot), Palette.Hair(slot),
            Palette.Lerp(Palette.Hair(slot), Color.White, 0.8f), 4);
    }

    /// <summary>Any pattern in any two colours, repeating <paramref name="repeats"/> times per texture.</summary>
    public Texture2D Pattern(PatternKind kind, Color ground, Color ink, int repeats)
    {
        var key = new PatternKey(kind, ground.R, ground.G, ground.B, ink.R, ink.G, ink.B, repeats);
        if (!_patterns.TryGetValue(key, out var tex))
        {
            tex = Upload(PatternPixels.Make(kind, ground, ink, PatternSize, repeats), PatternSize, PatternSize, repeat: true);
            _patterns.Add(key, tex);
        }
        return tex;
    }

    /// <summary>White, fully opaque in the middle and fading to clear at the rim: sparks and puffs.</summary>
    public Texture2D SoftDot => _softDot ??= Upload(RadialPixels(64, 1.6f, 0.35f), 64, 64, repeat: false);

    /// <summary>A wide soft falloff for the shadow blobs; tinted when drawn.</summary>
    public Texture2D Shadow => _shadow ??= Upload(RadialPixels(64, 1.5f, 0.3f), 64, 64, repeat: false);

    /// <summary>A white square with softened corners: confetti and falling pieces.</summary>
    public Texture2D Square => _square ??= Upload(SquarePixels(32), 32, 32, repeat: false);

    /// <summary>Soft light wave lines on light grey, to be multiplied by the sea colour; tiles.</summary>
    public Texture2D Ripples => _ripples ??= UploadRipples();

    private static Texture2D UploadRipples() => Upload(RipplePixels(128), 128, 128, repeat: true);

    /// <summary>
    /// Alpha falls from 1 at the centre to 0 at the edge; <paramref name="solidCore"/> keeps the inner share opaque.
    /// </summary>
    public static Color[] RadialPixels(int size, float power, float solidCore)
    {
        var px = new Color[size * size];
        var half = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var t = Math.Clamp((d - solidCore) / (1f - solidCore), 0f, 1f);
                var a = MathF.Pow(1f - t, power);
                px[y * size + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(a * 255f + 0.5f));
            }
        }
        return px;
    }

    private static Color[] RipplePixels(int size)
    {
        var px = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float u = x / (float)size * MathF.Tau, v = y / (float)size * MathF.Tau;
                // whole periods across the tile so its edges meet
                var wave = MathF.Sin(v * 3f + MathF.Sin(u * 2f) * 1.3f) * 0.6f + MathF.Sin(u * 1f + v * 2f) * 0.4f;
                var line = MathF.Pow(Math.Clamp(wave, 0f, 1f), 6f);
                var g = (byte)(200f + 55f * line);
                px[y * size + x] = new Color(g, g, g, (byte)255);
            }
        }
        return px;
    }

    private static Color[] SquarePixels(int size)
    {
        var px = new Color[size * size];
        float half = size * 0.5f, corner = size * 0.2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var qx = MathF.Max(MathF.Abs(x + 0.5f - half) - (half - corner - 1f), 0f);
                var qy = MathF.Max(MathF.Abs(y + 0.5f - half) - (half - corner - 1f), 0f);
                var d = MathF.Sqrt(qx * qx + qy * qy) - corner;
                var a = Math.Clamp(0.5f - d, 0f, 1f);
                px[y * size + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(a * 255f + 0.5f));
            }
        }
        return px;
    }

    /// <summary>Uploads RGBA pixels as a mipmapped, filtered texture.</summary>
    public static Texture2D Upload(Color[] pixels, int width, int height, bool repeat)
    {
        var img = Raylib.GenImageColor(width, height, Color.Blank);
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.UpdateTexture(tex, pixels);
        Raylib.GenTextureMipmaps(ref tex);
        // With mipmaps, raylib's bilinear samples the nearest level: no shimmer when small, and on the
        // software rasteriser far cheaper than blending two levels.
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _patterns.Values) Raylib.UnloadTexture(t);
        _patterns.Clear();
        Array.Clear(_hair);
        Array.Clear(_dress);
        if (_softDot is { } a) Raylib.UnloadTexture(a);
        if (_shadow is { } b) Raylib.UnloadTexture(b);
        if (_square is { } c) Raylib.UnloadTexture(c);
        if (_ripples is { } d) Raylib.UnloadTexture(d);
        _softDot = _shadow = _square = _ripples = null;
    }

    private readonly record struct PatternKey(PatternKind Kind, byte R, byte G, byte B, byte InkR, byte InkG, byte InkB, int Repeats);
}
