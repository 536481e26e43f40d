using System.Numerics;
using Raylib_cs;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// Draws many small particles as camera-facing quads in raylib's batch, from structure-of-arrays input
/// (positions, colours, sizes and, for tumbling squares, angles). Call inside <c>BeginMode3D</c> after
/// the opaque geometry; particles test depth but do not write it, so they never cut holes in each other.
/// </summary>
public sealed class ParticleBatch
{
    private readonly Texture2D _softDot;
    private readonly Texture2D _square;

    public ParticleBatch(Texture2D softDot, Texture2D square)
    {
        _softDot = softDot;
        _square = square;
    }

    /// <summary>
    /// Draws <paramref name="count"/> particles. Positions are in the game's world; sizes are full widths
    /// in world units; <paramref name="angles"/> (radians, may be empty) spin squares in the view plane and
    /// squash them as if they were flipping.
    /// </summary>
    public void Draw(Camera3D camera, ReadOnlySpan<Vector3> worldPositions, ReadOnlySpan<Color> colors,
        ReadOnlySpan<float> sizes, ReadOnlySpan<float> angles, int count, ParticleShape shape)
    {
        count = Math.Min(count, Math.Min(worldPositions.Length, Math.Min(colors.Length, sizes.Length)));
        if (count <= 0) return;
        BillboardAxes(camera, out var right, out var up);
        var spin = angles.Length >= count;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(shape == ParticleShape.Square ? _square.Id : _softDot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < count; i++)
        {
            var half = sizes[i] * 0.5f;
            var c = colors[i];
            if (half <= 0f || c.A == 0) continue;
            Vector3 r = right, u = up;
            if (spin)
            {
                var a = angles[i];
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                r = right * cos + up * sin;
                // the flip: width follows a slower cosine of the same angle
                u = (up * cos - right * sin) * (0.35f + 0.65f * MathF.Abs(MathF.Cos(a * 0.7f)));
            }
            r *= half;
            u *= half;
            var p = WorldMirror.Point(worldPositions[i]);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vertex(p - r - u, 0, 1);
            Vertex(p + r - u, 1, 1);
            Vertex(p + r + u, 1, 0);
            Vertex(p - r + u, 0, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The camera's right and up in raylib space; right x up points back at the camera.</summary>
    public static void BillboardAxes(Camera3D camera, out Vector3 right, out Vector3 up)
    {
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        right = Vector3.Cross(forward, camera.Up);
        var len = right.Length();
        right = len > 1e-6f ? right / len : Vector3.UnitX;
        up = Vector3.Cross(right, forward);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
