/*
 * Tests how bodies move and are kept apart: free motion, sliding along walls, fast bodies,
 * kinematic bodies, pairs, and colliders of several shapes. Each test sets up walls and characters
 * through the fixture, gives a velocity or moves a transform directly, runs fixed steps of 0.02 s
 * and compares positions. Characters have a radius of 0.5, so a blocked body stops that far from
 * the wall's face. WallAxes supplies the directions across and along a turned wall, which lets the
 * same limits serve every yaw.
 */
using System.Numerics;
using Strandbridge.Engine.Physics;

namespace Strandbridge.Engine.Tests.Physics;

public class BodyMotionTests
{
    /// <summary>
    /// Slack in world units for contact and rounding.
    /// </summary>
    private const float Tolerance = 1e-3f;
    private readonly PhysicsFixture _f = new();

    [Fact]
    public void A_free_body_moves_by_velocity_each_step_and_keeps_its_height()
    {
        var body = _f.Character("runner", new Vector3(0f, 0.5f, 0f));
        body.Velocity = new Vector3(2f, 0f, -1f);

        _f.Steps(50);

        AssertClose(new Vector3(2f, 0.5f, -1f), body.Transform.Position);
        Assert.Equal(new Vector3(2f, 0f, -1f), body.Velocity);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-60f)]
    [InlineData(135f)]
    public void A_body_pushed_into_a_wall_at_an_angle_slides_along_it(float wallYaw)
    {
        var (normal, along) = WallAxes(wallYaw);
        _f.Wall("wall", normal * 2f + new Vector3(0f, 1f, 0f), new Vector3(0.2f, 2f, 40f), wallYaw);
        var body = _f.Character("runner", Vector3.Zero);
        // Heads into the wall at 45 degrees, so about 3.54 units/s go each way. The centre may
        // advance 2 - 0.1 - 0.5 = 1.4 towards the wall, which it reaches after about 20 of the 60
        // steps.
        body.Velocity = Vector3.Normalize(normal + along) * 5f;

        var limit = 2f - 0.1f - PhysicsFixture.CharacterRadius + Tolerance;
        for (var i = 0; i < 60; i++)
        {
            _f.Steps(1);
            Assert.True(Vector3.Dot(body.Transform.Position, normal) <= limit, $"through the wall at step {i}");
        }

        // All of the motion along the wall is kept: 5/sqrt(2) units/s for 1.2 s.
        var slid = Vector3.Dot(body.Transform.Position, along);
        Assert.InRange(slid, 5f / MathF.Sqrt(2f) * 1.2f - 0.01f, 5f / MathF.Sqrt(2f) * 1.2f + 0.01f);
        Assert.Equal(0f, body.Transform.Position.Y, 4);
    }

    [Theory]
    [InlineData(50f, 0f)]
    [InlineData(500f, 0f)]
    [InlineData(5000f, 0f)]
    [InlineData(500f, 30f)]
    [InlineData(5000f, -45f)]
    public void A_fast_body_never_passes_a_thin_wall_in_one_step(float speed, float wallYaw)
    {
        var (normal, along) = WallAxes(wallYaw);
        // At 5000 units/s one step covers 100 units, far more than the wall's 0.05 thickness, so
        // checking only end positions would miss it. About 32 units per step run along the wall,
        // so three steps stay well within its half length of 200.
        _f.Wall("wall", normal * 3f + new Vector3(0f, 1f, 0f), new Vector3(0.05f, 2f, 400f), wallYaw);
        var body = _f.Character("bullet", Vector3.Zero);
        body.Velocity = Vector3.Normalize(normal * 3f + along) * speed;

        var limit = 3f - 0.025f - PhysicsFixture.CharacterRadius + Tolerance;
        for (var i = 0; i < 3; i++)
        {
            _f.Steps(1);
            Assert.True(Vector3.Dot(body.Transform.Position, normal) <= limit, $"through the wall at step {i}");
        }
    }

    [Fact]
    public void A_low_wall_still_blocks_while_a_floor_under_the_feet_does_not()
    {
        // The walkway's top is at y = 0.05, slightly above the feet, yet it must neither stop nor
        // lift the body. The kerb rises to 0.5 and must block.
        _f.Wall("walkway", new Vector3(0f, -0.05f, 0f), new Vector3(20f, 0.2f, 20f));
        _f.Wall("kerb", new Vector3(3f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 20f));
        var body = _f.Character("runner", Vector3.Zero);
        body.Velocity = new Vector3(5f, 0f, 0f);

        _f.Steps(10);
        AssertClose(new Vector3(1f, 0f, 0f), body.Transform.Position);

        // Unblocked, the body would be at x = 5 by now; the kerb's face at 2.75 less the radius
        // holds it at 2.25.
        _f.Steps(40);
        Assert.InRange(body.Transform.Position.X, 3f - 0.25f - 0.5f - Tolerance, 3f - 0.25f - 0.5f + Tolerance);
        Assert.Equal(0f, body.Transform.Position.Z, 4);
    }

    [Fact]
    public void A_kinematic_body_moved_onto_another_is_not_pushed_and_pushes_the_other_away()
    {
        var standing = _f.Character("standing", Vector3.Zero);
        var mover = _f.Character("mover", new Vector3(5f, 0f, 0f), kinematic: true);
        _f.Steps(1);

        // Writing the transform jumps the mover to within about 0.41 of the standing body, where
        // 1.0 is needed. Only the free body may give way, so the mover is compared exactly.
        mover.Transform.Position = new Vector3(0.4f, 0f, 0.1f);
        _f.Steps(1);

        Assert.Equal(new Vector3(0.4f, 0f, 0.1f), mover.Transform.Position);
        var apart = standing.Transform.Position - mover.Transform.Position;
        Assert.True(new Vector2(apart.X, apart.Z).Length() >= 2f * PhysicsFixture.CharacterRadius - Tolerance);
        Assert.True(standing.Transform.Position.X < 0f, "pushed away from the mover's side");
    }

    [Fact]
    public void A_kinematic_body_is_never_pushed_out_of_a_wall_nor_moved_by_its_velocity()
    {
        _f.Wall("wall", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        var ghost = _f.Character("ghost", new Vector3(0.5f, 0f, 0f), kinematic: true);
        // Five steps at this speed would carry a free body a whole unit, and the ghost's centre is
        // already inside the wall. Neither may change its position.
        ghost.Velocity = new Vector3(10f, 0f, 0f);

        _f.Steps(5);

        Assert.Equal(new Vector3(0.5f, 0f, 0f), ghost.Transform.Position);
    }

    [Fact]
    public void Two_free_bodies_on_top_of_each_other_are_pushed_apart_evenly()
    {
        var a = _f.Character("a", Vector3.Zero);
        var b = _f.Character("b", new Vector3(0.4f, 0f, 0f));

        _f.Steps(1);

        var pa = a.Transform.Position;
        var pb = b.Transform.Position;
        // The centres are 0.4 apart and need 1.0, so each body gives way by 0.3, ending at -0.3
        // and 0.7. The midpoint stays at 0.2, which shows the even split.
        Assert.InRange(pb.X - pa.X, 1f - Tolerance, 1f + Tolerance);
        Assert.Equal(0.2f, (pa.X + pb.X) * 0.5f, 3);
    }

    [Fact]
    public void A_body_shoved_by_another_is_still_kept_out_of_the_wall_behind_it()
    {
        _f.Wall("wall", new Vector3(-1.1f, 1f, 0f), new Vector3(0.2f, 2f, 10f));
        var pinned = _f.Character("pinned", Vector3.Zero);
        var pusher = _f.Character("pusher", new Vector3(0.9f, 0f, 0f), kinematic: true);
        pusher.Transform.Position = new Vector3(0.6f, 0f, 0f);

        _f.Steps(1);

        // The wall's face is at x = -1, so the centre may go no further left than -0.5.
        Assert.True(pinned.Transform.Position.X >= -1f + PhysicsFixture.CharacterRadius - Tolerance);
    }

    [Fact]
    public void A_gate_closing_onto_a_standing_body_pushes_it_out_on_its_own_side()
    {
        var gate = _f.Wall("gate", new Vector3(0f, 1f, 10f), new Vector3(4f, 2f, 0.5f));
        var body = _f.Character("runner", new Vector3(0.5f, 0f, -0.3f));
        _f.Steps(1);

        // The gate jumps in from far away, and its near face lands at z = -0.25 while the body's
        // centre is at -0.3. The shortest way out is towards -z, so it ends at -0.75 with x
        // unchanged.
        gate.Transform.Position = new Vector3(0f, 1f, 0f);
        _f.Steps(1);

        AssertClose(new Vector3(0.5f, 0f, -0.25f - PhysicsFixture.CharacterRadius), body.Transform.Position);
    }

    [Fact]
    public void A_body_with_its_collider_on_a_child_moves_and_is_blocked_as_a_whole()
    {
        _f.Wall("wall", new Vector3(2f, 1f, 0f), new Vector3(0.2f, 2f, 10f));
        var root = _f.Scene.CreateObject("root");
        var body = root.AddComponent<Rigidbody>();
        // The collider sits on the child, but the root has the body, so contact found at the child
        // must stop the root. Unblocked, it would travel 4 units; it should stop at 1.4.
        var child = _f.Scene.CreateObject("shape", root.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        child.AddComponent<SphereCollider>().Radius = 0.5f;
        body.Velocity = new Vector3(10f, 0f, 0f);

        _f.Steps(20);

        Assert.InRange(root.Transform.Position.X, 2f - 0.1f - 0.5f - Tolerance, 2f - 0.1f - 0.5f + Tolerance);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 25f)]
    [InlineData(true, 0f)]
    [InlineData(true, 25f)]
    public void Box_and_sphere_bodies_are_blocked_by_a_wall_and_slide_along_it(bool box, float wallYaw)
    {
        var (normal, along) = WallAxes(wallYaw);
        _f.Wall("wall", normal * 3f + new Vector3(0f, 1f, 0f), new Vector3(0.2f, 2f, 40f), wallYaw);
        var crate = _f.Scene.CreateObject("crate", new Vector3(0f, 1f, 0f));
        if (box) crate.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        else crate.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = crate.AddComponent<Rigidbody>();
        // Not normalised, so the speed is 5 both towards the wall and along it, and one second of
        // steps should leave 5 units along it.
        body.Velocity = (normal + along) * 5f;

        _f.Steps(50);

        // The box is not turned with the wall, so its nearest corner decides how close it gets.
        var reach = box ? 0.5f * (MathF.Abs(normal.X) + MathF.Abs(normal.Z)) : 0.5f;
        // A sphere should stop at 3 - 0.1 - 0.5 = 2.4. A box at a wall yaw of 25 degrees has a
        // reach of about 0.66 and stops near 2.24.
        var depth = Vector3.Dot(crate.Transform.Position, normal);
        Assert.InRange(depth, 3f - 0.1f - reach - 0.01f, 3f - 0.1f - reach + Tolerance);
        Assert.Equal(5f, Vector3.Dot(crate.Transform.Position, along), 1);
    }

    [Fact]
    public void A_velocity_that_is_not_a_number_leaves_the_body_where_it_is()
    {
        var body = _f.Character("runner", new Vector3(1f, 0f, 1f));
        // Only x is NaN, but the whole velocity must be ignored; using z alone would move the body
        // by 0.06.
        body.Velocity = new Vector3(float.NaN, 0f, 1f);

        _f.Steps(3);

        Assert.Equal(new Vector3(1f, 0f, 1f), body.Transform.Position);
    }

    /// <summary>
    /// Turns the wall's local x, its thickness, and z, its length, by the same yaw that is given to
    /// the wall. At yaw 0 these are UnitX and UnitZ. The normal points from the origin towards the
    /// wall, so a larger dot product with it means closer to the wall.
    /// </summary>
    private static (Vector3 Normal, Vector3 Along) WallAxes(float yaw)
    {
        var rotation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
        return (Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }
}
