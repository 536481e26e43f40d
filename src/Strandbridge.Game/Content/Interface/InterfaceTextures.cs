using System.Numerics;
using Strandbridge.Engine.Rendering;

namespace Strandbridge.Game.Content.Interface;

/// <summary>
/// Pictures for the interface drawn in code from distance fields: a pointing hand, a ring and a disc, white
/// with a soft dark rim, anti-aliased over one pixel so they stay smooth when scaled.
/// </summary>
public static class InterfaceTextures
{
    private static readonly Color Ink = new(0.2f, 0.23f, 0.38f);

    private static Texture? _hand;
    private static Texture? _ring;
    private static Texture? _disc;

    public static Texture Hand => _hand ??= Paint("Hand", 96, 128, 5f, HandDistance);

    public static Texture Ring => _ring ??= Paint("Ring", 128, 128, 4f, (p, _) => MathF.Abs(Vector2.Distance(p, new Vector2(64f)) - 56f) - 5f);

    public static Texture Disc => _disc ??= Paint("Disc", 64, 64, 4f, (p, _) => Vector2.Distance(p, new Vector2(32f)) - 27f);

    /// <summary>Fill inside the shape (distance below 0), the rim <paramref name="rim"/> pixels outside it, clear beyond.</summary>
    public static Texture Paint(string name, int width, int height, float rim, Func<Vector2, Vector2, float> distance)
    {
        var texture = new Texture(name, width, height);
        var size = new Vector2(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var d = distance(new Vector2(x + 0.5f, y + 0.5f), size);
                var fill = Math.Clamp(0.5f - d, 0f, 1f);
                var outer = Math.Clamp(0.5f - (d - rim), 0f, 1f);
                var c = Color.Lerp(Ink, Color.White, fill);
                texture[x, y] = c.WithAlpha(outer * (fill > 0f ? 1f : 0.9f));
            }
        }

        texture.MarkChanged();
        return texture;
    }

    // A hand pointing up: the index finger, three folded fingers, the thumb and the palm.
    private static float HandDistance(Vector2 p, Vector2 size)
    {
        var s = size.X / 96f;
        var d = Capsule(p, new Vector2(40f, 18f) * s, new Vector2(40f, 66f) * s, 11f * s);
        d = MathF.Min(d, Capsule(p, new Vector2(60f, 62f) * s, new Vector2(60f, 72f) * s, 10f * s));
        d = MathF.Min(d, Capsule(p, new Vector2(77f, 67f) * s, new Vector2(77f, 76f) * s, 9f * s));
        d = MathF.Min(d, Capsule(p, new Vector2(24f, 88f) * s, new Vector2(14f, 70f) * s, 9f * s));
        d = MathF.Min(d, RoundedBox(p, new Vector2(52f, 94f) * s, new Vector2(28f, 22f) * s, 14f * s));
        return d;
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }

    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }
}
