/*
 * Checks position, rotation and scale of transforms in a parent tree, along with the vector and
 * rotation helpers they go with. The expected values pin the axis convention: +Z is forward, +X is
 * right, and a positive yaw turns forward towards +X. The transforms come from objects in an empty
 * scene and are read straight after being set, with no frame run. Vectors are mostly compared by
 * distance, since rotation maths leaves small rounding errors.
 */
using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Tests.Scenes;

public class TransformTests
{
    private readonly Scene _scene = new HeadlessHost().Host.Scenes.LoadEmpty();

    [Fact]
    public void A_child_follows_its_parent_in_position_rotation_and_scale()
    {
        var parent = _scene.CreateObject("parent").Transform;
        var child = _scene.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 2);

        parent.Position = new Vector3(1, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        // The local offset (0, 0, 2) is scaled to (0, 0, 4), turned by the yaw to (4, 0, 0), then
        // moved by the parent's (1, 0, 0).
        AssertNear(new Vector3(5, 0, 0), child.Position);
        AssertNear(new Vector3(1, 0, 0), child.Forward);
        AssertNear(new Vector3(2, 2, 2), child.LossyScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_only_when_asked(bool keepWorldPose)
    {
        var parent = _scene.CreateObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 45, 0);
        var obj = _scene.CreateObject("obj").Transform;
        obj.Position = new Vector3(1, 2, 3);

        obj.SetParent(parent, keepWorldPose);

        // Without keepWorldPose the same numbers stay as the local position, so the object moves
        // in the world with its new parent.
        if (keepWorldPose) AssertNear(new Vector3(1, 2, 3), obj.Position);
        else AssertNear(new Vector3(1, 2, 3), obj.LocalPosition);
        Assert.Same(parent.Root, obj.Root);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 100, 5)]
    public void Euler_angles_read_back_what_was_set(float x, float y, float z)
    {
        var t = _scene.CreateObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        // Angles such as 270 and 350 must read back as set, not as -90 and -10. The tolerance is
        // in degrees.
        AssertNear(new Vector3(x, y, z), t.EulerAngles, 0.01f);
    }

    [Fact]
    public void A_positive_yaw_turns_forward_towards_plus_x()
    {
        var t = _scene.CreateObject("t").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        AssertNear(Vector3.UnitX, t.Forward);
        AssertNear(-Vector3.UnitZ, t.Right);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, -1, 1)]
    public void Look_rotation_turns_plus_z_onto_the_direction(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = MathUtil.LookRotation(dir, Vector3.UnitY);
        AssertNear(dir, Vector3.Transform(Vector3.UnitZ, q));
    }

    [Fact]
    public void Parenting_under_its_own_child_is_refused()
    {
        var a = _scene.CreateObject("a").Transform;
        var b = _scene.CreateObject("b", a).Transform;
        // Accepting this would close a loop in which a and b are each other's parent, so walking
        // up to a root would never end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Normalising_a_tiny_vector_gives_zero_not_nan()
    {
        // Dividing by a length this small is avoided by returning exactly zero, hence the exact
        // comparison.
        Assert.Equal(Vector3.Zero, MathUtil.Normalized(new Vector3(1e-6f, 0, 0)));
        AssertNear(Vector3.UnitY, MathUtil.Normalized(new Vector3(0, 3, 0)));
    }

    /// <summary>
    /// A NaN distance is not less than the tolerance, so a NaN result fails here too.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
