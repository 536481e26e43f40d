using System.Numerics;
using Strandbridge.Desktop.Rendering;

namespace Strandbridge.Desktop.Tests.Rendering;

public class ViewFrustumTests
{
    [Theory]
    [InlineData(0f, 0f, 60f, 0.5625f)]
    [InlineData(30f, -40f, 50f, 0.5625f)]
    [InlineData(-120f, 10f, 70f, 1.777f)]
    public void A_point_is_inside_exactly_when_it_projects_onto_the_screen(float yaw, float pitch, float fov, float aspect)
    {
        var eye = new Vector3(1f, 8f, -6f);
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f);
        var frustum = new ViewFrustum(eye, rotation, fov, aspect, 100f);
        var tanY = MathF.Tan(fov * MathF.PI / 360f);
        var rng = new Random(7);
        var inside = 0;
        for (var i = 0; i < 4000; i++)
        {
            var p = eye + new Vector3(rng.NextSingle() * 60f - 30f, rng.NextSingle() * 60f - 30f, rng.NextSingle() * 60f - 30f);
            // the same projection the main camera uses: +z ahead, vertical field of view, width / height aspect
            var local = Vector3.Transform(p - eye, Quaternion.Inverse(rotation));
            var projects = local.Z > 0f && MathF.Abs(local.X / (local.Z * tanY * aspect)) <= 1f && MathF.Abs(local.Y / (local.Z * tanY)) <= 1f;
            Assert.Equal(projects, frustum.Intersects(p, 0f));
            if (projects) inside++;
        }
        Assert.InRange(inside, 50, 3950); // the sample must exercise both answers
    }

    [Theory]
    [InlineData(0f, 0f, -3f, 1f, false)]   // behind the eye, out of reach
    [InlineData(0f, 0f, -0.5f, 1f, true)]  // behind the eye but reaching past it
    [InlineData(0f, 0f, 150f, 1f, false)]  // beyond the far distance
    [InlineData(20f, 0f, 10f, 1f, false)]  // well off to the side
    [InlineData(5f, 0f, 10f, 3f, true)]    // centre outside (the edge is 3.25 across there), but the sphere reaches in
    [InlineData(6f, 0f, 10f, 0.5f, false)] // just outside and too small to reach in
    public void Spheres_count_as_seen_when_any_part_is_inside(float x, float y, float z, float radius, bool expected)
    {
        var frustum = new ViewFrustum(Vector3.Zero, Quaternion.Identity, 60f, 0.5625f, 100f);
        Assert.Equal(expected, frustum.Intersects(new Vector3(x, y, z), radius));
    }
}
