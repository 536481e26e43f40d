using System.Numerics;
using Raylib_cs;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// Tileable pattern images computed on the CPU (anti-aliased by distance), so they can be checked without
/// a window and uploaded once. Each pattern repeats a whole number of times across the square.
/// </summary>
public static class PatternPixels
{
    /// <summary>The pattern that belongs to a hair colour slot: blue stripes, orange dots, pink rings, green zigzags.</summary>
    public static PatternKind ForSlot(int slot) => (PatternKind)(slot & 3);

    /// <summary>
    /// A square of <paramref name="size"/> pixels: <paramref name="ground"/> with the pattern in <paramref name="ink"/>,
    /// repeated <paramref name="repeats"/> times in each direction.
    /// </summary>
    public static Color[] Make(PatternKind kind, Color ground, Color ink, int size, int repeats)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 4);
        ArgumentOutOfRangeException.ThrowIfLessThan(repeats, 1);
        var pixels = new Color[size * size];
        var cell = size / (float)repeats;
        var aa = 1.2f / cell; // about one pixel of soft edge, in cell units
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // position inside the repeating cell, 0..1
                var u = ((x + 0.5f) / cell) % 1f;
                var v = ((y + 0.5f) / cell) % 1f;
                var coverage = kind switch
                {
                    PatternKind.Stripes => Stripes(u, v, aa),
                    PatternKind.Dots => Dots(u, v, aa),
                    PatternKind.Rings => Rings(u, v, aa),
                    _ => Zigzags(u, v, aa),
                };
                pixels[y * size + x] = Mix(ground, ink, coverage);
            }
        }
        return pixels;
    }

    /// <summary>The ink colour for a hair colour: the same hue, much lighter, so the pattern reads on any screen.</summary>
    public static Color LightInk(Color ground) => Palette.Lerp(ground, Color.White, 0.55f);

    private static float Stripes(float u, float v, float aa)
    {
        // two diagonal stripes per cell, so the tile edges meet
        var d = ((u + v) * 2f) % 1f;
        var dist = MathF.Abs(d - 0.5f) - 0.22f;
        return Edge(dist, aa * 2.8f);
    }

    private static float Dots(float u, float v, float aa)
    {
        var dist = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) - 0.26f;
        return Edge(dist, aa);
    }

    private static float Rings(float u, float v, float aa)
    {
        var r = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f));
        var dist = MathF.Abs(r - 0.3f) - 0.08f;
        return Edge(dist, aa);
    }

    private static float Zigzags(float u, float v, float aa)
    {
        // a triangle wave across u, two zigzag lines per cell
        var wave = MathF.Abs((u * 2f) % 1f - 0.5f) * 0.5f;
        var line = ((v - wave) * 2f % 1f + 1f) % 1f;
        var dist = MathF.Abs(line - 0.5f) - 0.16f;
        return Edge(dist, aa * 2f);
    }

    private static float Edge(float signedDistance, float softness)
        => Math.Clamp(0.5f - signedDistance / softness, 0f, 1f);

    private static Color Mix(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t + 0.5f),
        (byte)(a.G + (b.G - a.G) * t + 0.5f),
        (byte)(a.B + (b.B - a.B) * t + 0.5f),
        (byte)(a.A + (b.A - a.A) * t + 0.5f));
}
