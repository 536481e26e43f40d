using EngineColor = Strandbridge.Engine.Rendering.Color;
using RaylibColor = Raylib_cs.Color;

namespace Strandbridge.Desktop.Rendering;

/// <summary>From the game's float colours (0..1, possibly out of range) to raylib's bytes.</summary>
public static class ColorConvert
{
    public static RaylibColor ToRaylib(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RaylibColor ToRaylib(EngineColor c, float alphaScale) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaScale));

    private static byte Byte(float v) => float.IsFinite(v) ? (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f) : (byte)0;
}
