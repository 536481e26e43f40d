/*
 * Fixed colours and pure helpers that derive new ones; the hair pattern and dress textures are
 * built from Hair and Lerp, so a change here alters those textures too.
 */
using Raylib_cs;

namespace Strandbridge.Desktop.Rendering;

/// <summary>The colours of the look: bright, soft, never harsh black.</summary>
public static class Palette
{
    // The four hair colours: far apart in hue and in lightness, and all far from the sand floor.
    public static readonly Color HairBlue = new(34, 104, 235, 255);
    public static readonly Color HairOrange = new(255, 142, 24, 255);
    public static readonly Color HairPink = new(232, 44, 156, 255);
    public static readonly Color HairGreen = new(58, 186, 64, 255);

    public static readonly Color SkyTop = new(118, 186, 248, 255);
    public static readonly Color Horizon = new(226, 240, 252, 255);
    public static readonly Color SeaDeep = new(38, 104, 190, 255);

    public static readonly Color Sand = new(246, 226, 186, 255);
    public static readonly Color Rim = new(255, 253, 248, 255);
    public static readonly Color SandSide = new(214, 178, 128, 255);
    public static readonly Color WallPastel = new(180, 214, 250, 255);

    public static readonly Color Skin = new(255, 214, 182, 255);
    public static readonly Color TextOutline = new(40, 46, 74, 255);
    /// <summary>
    /// The one see-through entry: alpha 70 of 255 is about 27% opaque.
    /// </summary>
    public static readonly Color PanelShadow = new(20, 30, 60, 70);

    /// <summary>Hair colour by slot: 0 blue, 1 orange, 2 pink-magenta, 3 green.</summary>
    public static Color Hair(int slot) => (slot & 3) switch
    {
        0 => HairBlue,
        1 => HairOrange,
        2 => HairPink,
        _ => HairGreen,
    };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps every channel between its two ends, so the byte casts below cannot overflow.
        t = Math.Clamp(t, 0f, 1f);
        // The cast truncates, so adding 0.5 rounds to nearest: 34 towards 255 at 0.55 gives
        // 155.55, stored as 156.
        return new Color(
            (byte)(a.R + (b.R - a.R) * t + 0.5f),
            (byte)(a.G + (b.G - a.G) * t + 0.5f),
            (byte)(a.B + (b.B - a.B) * t + 0.5f),
            (byte)(a.A + (b.A - a.A) * t + 0.5f));
    }

    /// <summary>
    /// Alpha is kept. The clamp makes bright channels saturate: 235 at factor 1.5 is 352.5, stored
    /// as 255.
    /// </summary>
    public static Color Scale(Color c, float factor) => new(
        (byte)Math.Clamp(c.R * factor, 0f, 255f),
        (byte)Math.Clamp(c.G * factor, 0f, 255f),
        (byte)Math.Clamp(c.B * factor, 0f, 255f),
        c.A);

    /// <summary>
    /// Replaces the old alpha rather than multiplying it; fractions are cut, so 0.5 gives 127.
    /// </summary>
    public static Color WithAlpha(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(alpha * 255f, 0f, 255f));
}
