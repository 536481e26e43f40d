using System.Numerics;
using Raylib_cs;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// Soft round shadows lying on the ground under characters, pick-ups and scissors: one textured quad
/// each, all in raylib's batch. Call <see cref="Begin"/>, any number of <see cref="Add"/>, then
/// <see cref="End"/>, inside <c>BeginMode3D</c> after the opaque geometry.
/// </summary>
public sealed class ShadowBlobRenderer
{
    // Lifts the quad off the floor so it does not fight the floor for depth.
    private const float Lift = 0.015f;

    private readonly Texture2D _texture;
    private readonly Color _tint;

    public ShadowBlobRenderer(Texture2D shadowTexture) : this(shadowTexture, new Color(36, 44, 92, 255))
    {
    }

    public ShadowBlobRenderer(Texture2D shadowTexture, Color tint)
    {
        _texture = shadowTexture;
        _tint = tint;
    }

    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_texture.Id);
        Rlgl.Begin(DrawMode.Quads);
    }

    /// <summary>
    /// A shadow centred on a ground point of the game's world, <paramref name="radius"/> units across half,
    /// <paramref name="strength"/> 0..1 (fade it as the caster rises or shrinks).
    /// </summary>
    public void Add(Vector3 worldGroundPoint, float radius, float strength)
    {
        if (strength <= 0f || radius <= 0f) return;
        Rlgl.CheckRenderBatchLimit(4);
        var c = WorldMirror.Point(worldGroundPoint);
        var y = c.Y + Lift;
        var a = (byte)(Math.Clamp(strength, 0f, 1f) * 0.7f * 255f);
        Rlgl.Color4ub(_tint.R, _tint.G, _tint.B, a);
        // counter-clockwise seen from above
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - radius, y, c.Z + radius);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + radius, y, c.Z + radius);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + radius, y, c.Z - radius);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - radius, y, c.Z - radius);
    }

    public void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }
}
