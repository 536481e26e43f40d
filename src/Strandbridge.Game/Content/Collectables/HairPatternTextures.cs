using System.Numerics;
using Strandbridge.Engine.Rendering;

namespace Strandbridge.Game.Content.Collectables;

/// <summary>
/// The hair colours' textures: the colour as ground with a lighter pattern of its own on top (blue stripes,
/// orange dots, pink rings, green zigzags), so the colours can be told apart without seeing hue.
/// </summary>
public static class HairPatternTextures
{
    public const int Size = 64;
    public const int Repeats = 4;

    public enum Pattern
    {
        Stripes,
        Dots,
        Rings,
        Zigzags,
    }

    public static Texture Create(string name, Color ground, Pattern pattern)
    {
        var texture = new Texture(name, Size, Size);
        var ink = Color.Lerp(ground, Color.White, 0.6f);
        const float cell = Size / (float)Repeats;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var u = (x + 0.5f) / cell % 1f;
                var v = (y + 0.5f) / cell % 1f;
                var inked = Coverage(pattern, u, v);
                texture[x, y] = Color.Lerp(ground, ink, inked);
            }
        }

        texture.MarkChanged();
        return texture;
    }

    /// <summary>How much of the pixel at cell position (u, v) is pattern, 0 to 1, with a soft edge.</summary>
    public static float Coverage(Pattern pattern, float u, float v)
    {
        const float soft = 0.06f;
        float distance;
        switch (pattern)
        {
            case Pattern.Stripes:
                // Diagonal bands that meet across tile edges.
                distance = MathF.Abs((u + v) % 1f - 0.5f) - 0.18f;
                break;
            case Pattern.Dots:
                distance = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) - 0.22f;
                break;
            case Pattern.Rings:
                distance = MathF.Abs(Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) - 0.3f) - 0.07f;
                break;
            default:
                var wave = MathF.Abs(u * 2f % 1f - 0.5f) * 0.6f;
                distance = MathF.Abs((v + wave) % 1f - 0.5f) - 0.1f;
                break;
        }

        return Math.Clamp(0.5f - distance / soft, 0f, 1f);
    }
}
