using System.Numerics;
using Raylib_cs;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// The backdrop: a vertical gradient from light blue down to an almost white horizon, and a deep blue sea
/// far below the stages that the lit shader's fog fades into the same horizon colour, so the stages float.
/// </summary>
public sealed class SkyRenderer : IDisposable
{
    private const float SeaSize = 900f;
    private const float RippleTile = 6f;

    private readonly Mesh _seaMesh;
    private readonly Texture2D _ripples;

    public SkyRenderer(Texture2D ripples)
    {
        _seaMesh = MeshLibrary.Upload(MeshBuilder.Grid(24, SeaSize / RippleTile));
        _ripples = ripples;
    }

    public Color Top { get; set; } = Palette.SkyTop;
    public Color Horizon { get; set; } = Palette.Horizon;
    public Color Sea { get; set; } = Palette.SeaDeep;

    /// <summary>Height of the sea in the game's world, some way under the stages.</summary>
    public float SeaLevel { get; set; } = -7f;

    /// <summary>
    /// The sky gradient, in 2D, after <c>ClearBackground(Horizon)</c> and before <c>BeginMode3D</c>. Draws
    /// nothing when the horizon is above the screen, as it is from the game camera.
    /// </summary>
    public void DrawBackground(Camera3D camera, int screenWidth, int screenHeight)
    {
        var horizon = HorizonY(camera, screenHeight);
        var h = (int)MathF.Ceiling(Math.Clamp(horizon, 0f, screenHeight));
        if (h > 0)
        {
            // the gradient always spans at least a third of the screen, so it never turns into a hard band
            var span = Math.Max(h, screenHeight / 3);
            var top = h < span ? Palette.Lerp(Horizon, Top, h / (float)span) : Top;
            Raylib.DrawRectangleGradientV(0, 0, screenWidth, h, top, Horizon);
        }
        // below the horizon the clear colour already is the horizon colour
    }

    /// <summary>
    /// The sea plane, inside <c>BeginMode3D</c>, after the opaque scene so that the depth test spares the
    /// pixels the stages cover. It follows the camera in whole ripple tiles.
    /// </summary>
    public void DrawSea(LitShader shader, Camera3D camera)
    {
        var x = MathF.Round(camera.Position.X / RippleTile) * RippleTile;
        var z = MathF.Round(camera.Position.Z / RippleTile) * RippleTile;
        var m = Matrix4x4.Transpose(Matrix4x4.CreateScale(SeaSize, 1f, SeaSize)
            * Matrix4x4.CreateTranslation(x, SeaLevel, z));
        shader.SetMaterial(0.2f, 0.35f);
        shader.Draw(_seaMesh, m, Sea, _ripples);
        shader.SetMaterial(0f, 0f);
    }

    /// <summary>
    /// Screen row of the horizon for a camera in raylib space: the centre row for a level camera, above it
    /// when the camera looks down (possibly above the top edge, a negative row).
    /// </summary>
    public static float HorizonY(Camera3D camera, int screenHeight)
    {
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        var pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        var halfFov = camera.FovY * (MathF.PI / 360f);
        var limit = MathF.PI * 0.5f - 0.01f;
        var t = MathF.Tan(Math.Clamp(pitch, -limit, limit)) / MathF.Tan(halfFov);
        return screenHeight * 0.5f * (1f + t);
    }

    public void Dispose() => Raylib.UnloadMesh(_seaMesh);
}
