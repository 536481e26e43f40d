/*
 * Checks the conversion from the game's left-handed world to raylib's right-handed one by reaching
 * each answer along two routes: working in game space and mirroring the result, or mirroring the
 * inputs first and working from there. The pose tests share one table of angles and points. The
 * camera test goes through raylib's own view matrix, so it judges where a point lands in view
 * space rather than how the camera's fields are filled.
 */
using System.Numerics;
using Raylib_cs;
using Strandbridge.Desktop.Rendering;

namespace Strandbridge.Desktop.Tests.Rendering;

public class WorldMirrorTests
{
    /// <summary>
    /// Used both as a distance between points and as the allowed gap in a single matrix element.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The single-axis rows isolate a wrong sign on one axis, and the combined rows catch a wrong
    /// order of turns. In the second row a yaw of 90 degrees carries (0, 0, 1) to (1, 0, 0).
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Poses => new()
    {
        // yaw, pitch, roll (degrees), then a point in the game's world
        { 0f, 0f, 0f, 1f, 2f, 3f },
        { 90f, 0f, 0f, 0f, 0f, 1f },
        { -35f, 0f, 0f, 2f, -1f, 0.5f },
        { 0f, 40f, 0f, 0f, 1f, 2f },
        { 0f, 0f, 25f, 1f, 1f, 0f },
        { 120f, -30f, 70f, -0.3f, 0.8f, -2.2f },
        { -170f, 85f, -45f, 3f, 0f, -1f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Mirroring_commutes_with_rotation(float yaw, float pitch, float roll, float x, float y, float z)
    {
        var q = Euler(yaw, pitch, roll);
        var p = new Vector3(x, y, z);

        var mirroredAfter = WorldMirror.Point(Vector3.Transform(p, q));
        var rotatedAfter = Vector3.Transform(WorldMirror.Point(p), WorldMirror.Rotation(q));

        AssertClose(mirroredAfter, rotatedAfter);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Model_matrix_places_a_local_point_where_the_mirrored_world_point_is(float yaw, float pitch, float roll, float x, float y, float z)
    {
        var q = Euler(yaw, pitch, roll);
        var position = new Vector3(x, y, z);
        var scale = new Vector3(0.5f, 2f, 1.5f);
        var local = new Vector3(0.3f, -0.2f, 0.45f);
        // Scale, then rotate, then move. In the first row the scaled point is (0.15, -0.4, 0.675),
        // which ends up at (1.15, 1.6, 3.675).
        var world = Vector3.Transform(local * scale, q) + position;

        var raylib = WorldMirror.ModelMatrix(position, q, scale);
        // raylib's layout is the transpose of System.Numerics
        var drawn = Vector3.Transform(WorldMirror.Point(local), Matrix4x4.Transpose(raylib));

        AssertClose(WorldMirror.Point(world), drawn);
        // The mirror acts on both the local and the world side, so the two reflections cancel and
        // the determinant is the product of the scales, 0.5 * 2 * 1.5 = 1.5.
        Assert.True(raylib.GetDeterminant() > 0f, "a mirrored model matrix would flip the mesh winding");
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Full_world_matrix_maps_like_the_pose(float yaw, float pitch, float roll, float x, float y, float z)
    {
        var q = Euler(yaw, pitch, roll);
        var position = new Vector3(x, y, z);
        var scale = new Vector3(1.2f, 0.7f, 2f);
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first. The scale is
        // uneven so that applying it after the rotation would change the elements.
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(position);

        var fromMatrix = WorldMirror.ModelMatrix(world);
        var fromPose = WorldMirror.ModelMatrix(position, q, scale);

        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                Assert.Equal(fromPose[r, c], fromMatrix[r, c], Tolerance);
            }
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-90f)]
    [InlineData(180f)]
    [InlineData(33f)]
    public void The_right_of_a_camera_in_the_game_is_the_right_of_the_screen(float yawDegrees)
    {
        // a camera behind and above its target, turned by yaw, looking down at about 40 degrees
        var yaw = Euler(yawDegrees, 0f, 0f);
        // Yaw alone keeps forward level, so the eye sits 8 back and 6.5 up, a downward angle of
        // about 39 degrees.
        var forward = Vector3.Transform(Vector3.UnitZ, yaw);
        var right = Vector3.Transform(Vector3.UnitX, yaw);
        Vector3 target = new(2f, 0f, 5f);
        var eye = target - forward * 8f + new Vector3(0, 6.5f, 0);

        // The overload that takes a target and the one that takes a rotation must both show the
        // same picture.
        foreach (var camera in new[]
                 {
                     WorldMirror.Camera(eye, target, 45f),
                     WorldMirror.Camera(eye, LookRotation(target - eye), 45f),
                 })
        {
            var view = Matrix4x4.Transpose(Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up));
            var onRight = Vector3.Transform(WorldMirror.Point(target + right * 1.5f), view);
            var ahead = Vector3.Transform(WorldMirror.Point(target + forward * 3f), view);
            var centre = Vector3.Transform(WorldMirror.Point(target), view);

            // A view matrix keeps lengths, so the 1.5 units to the right should come out as 1.5 in
            // x, and a mirrored camera would give -1.5.
            Assert.True(onRight.X > centre.X + 1f, $"a point to the right landed at view x {onRight.X}, the target at {centre.X}");
            Assert.True(centre.Z < 0f, "the target must be in front of the camera (raylib looks along -z in view space)");
            // ahead in the game shows higher up on the screen from a camera that looks down
            Assert.True(ahead.Y > centre.Y, $"a point ahead landed at view y {ahead.Y}, the target at {centre.Y}");
        }
    }

    /// <summary>
    /// Takes degrees. Roll is applied first, then pitch, then yaw.
    /// </summary>
    private static Quaternion Euler(float yaw, float pitch, float roll)
        => Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f);

    /// <summary>The rotation that turns +z onto the direction with world up, built independently of the code under test.</summary>
    private static Quaternion LookRotation(Vector3 direction)
    {
        var f = Vector3.Normalize(direction);
        // The direction must not be zero or vertical, because the cross product would vanish and
        // normalising it gives NaN.
        var r = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f)); // left-handed: up x forward = right
        var u = Vector3.Cross(f, r);
        // The rows are the images of the x, y and z axes, so UnitZ turns onto f.
        var basis = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(basis);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // A NaN in either vector also fails here, since the comparison is then false.
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }
}
