using System.Numerics;
using Raylib_cs;
using Strandbridge.Desktop.Rendering;

namespace Strandbridge.Desktop.Tests.Rendering;

public class SkyRendererTests
{
    [Theory]
    [InlineData(0f, 45f, 480f, 480f)]      // level: the horizon cuts the screen in half
    [InlineData(-10f, 45f, 200f, 470f)]    // looking down a little: above the middle
    [InlineData(-40f, 45f, -9999f, 0f)]    // the game camera: the horizon is above the top edge
    [InlineData(15f, 60f, 490f, 960f)]     // looking up: below the middle
    public void Horizon_row_follows_the_camera_pitch(float pitchDegrees, float fov, float low, float high)
    {
        var pitch = pitchDegrees * MathF.PI / 180f;
        var position = new Vector3(0f, 5f, 0f);
        var camera = new Camera3D(position, position + new Vector3(0f, MathF.Sin(pitch), MathF.Cos(pitch)) * 10f,
            Vector3.UnitY, fov, CameraProjection.Perspective);

        var row = SkyRenderer.HorizonY(camera, 960);

        Assert.InRange(row, low, high);
    }

    [Fact]
    public void Horizon_row_matches_the_projection_of_a_far_level_point()
    {
        var camera = new Camera3D(new Vector3(1f, 7f, -6f), new Vector3(0.5f, 6f, 4f), Vector3.UnitY, 50f, CameraProjection.Perspective);
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        var far = camera.Position + Vector3.Normalize(forward with { Y = 0f }) * 10000f;

        // project by hand: raylib's view and projection matrices, then to a 540 x 960 screen
        var view = Matrix4x4.Transpose(Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up));
        var proj = Matrix4x4.Transpose(Raymath.MatrixPerspective(camera.FovY * MathF.PI / 180f, 540.0 / 960.0, 0.01, 1e6));
        var clip = Vector4.Transform(Vector4.Transform(new Vector4(far, 1f), view), proj);
        var row = (1f - clip.Y / clip.W) * 0.5f * 960f;

        Assert.Equal(row, SkyRenderer.HorizonY(camera, 960), 1);
    }
}
