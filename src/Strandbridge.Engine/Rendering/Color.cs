/*
 * Holds an immutable colour value whose helpers return new colours and never clamp, so keeping
 * channels in range is up to the caller.
 */
namespace Strandbridge.Engine.Rendering;

/// <summary>A colour of four floats, each 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Green = new(0.2f, 0.85f, 0.3f);
    public static readonly Color Red = new(0.95f, 0.25f, 0.2f);

    /// <summary>
    /// Alpha blends too, and t is not limited: 0.2 to 0.6 gives 0.4 at t 0.5 but 0.8 at 1.5.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => new(
        a.R + (b.R - a.R) * t,
        a.G + (b.G - a.G) * t,
        a.B + (b.B - a.B) * t,
        a.A + (b.A - a.A) * t);

    /// <summary>From 0-255 channels, as colours are often written.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>
    /// Alpha is left alone, so brightness changes without affecting opacity.
    /// </summary>
    public Color Scaled(float factor) => new(R * factor, G * factor, B * factor, A);
}
