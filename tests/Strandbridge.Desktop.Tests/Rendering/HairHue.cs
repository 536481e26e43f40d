using Raylib_cs;

namespace Strandbridge.Desktop.Tests.Rendering;

/// <summary>Tells the four hair colours apart in a screenshot by hue, however they are lit.</summary>
internal static class HairHue
{
    /// <summary>0 blue, 1 orange, 2 pink-magenta, 3 green for a strongly saturated pixel; -1 for anything else.</summary>
    public static int Classify(Color c)
    {
        float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f;
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
        if (max < 0.35f || (max - min) / max < 0.55f) return -1;
        var d = max - min;
        var hue = max == r ? 60f * (((g - b) / d) % 6f) : max == g ? 60f * ((b - r) / d + 2f) : 60f * ((r - g) / d + 4f);
        if (hue < 0f) hue += 360f;
        return hue switch
        {
            >= 208f and < 235f => 0,
            >= 18f and < 42f => 1,
            >= 305f and < 340f => 2,
            >= 95f and < 140f => 3,
            _ => -1,
        };
    }
}
