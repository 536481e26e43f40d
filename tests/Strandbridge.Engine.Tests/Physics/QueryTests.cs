/*
 * Checks the physics world's spatial queries and the colliders' own geometry against hand-worked
 * positions. Tests place shapes in the fixture's scene, then ask the world (OverlapSphere,
 * Raycast) or a collider itself (ClosestPoint, Overlaps, Bounds). Only the switching test steps
 * the world; elsewhere the answers must follow creation, disabling and transform changes at once.
 * The theories that take a Shape get it from Make, and their inline distances are computed from
 * the sizes set there, so the two must change together.
 */
using System.Numerics;
using Strandbridge.Engine.Physics;

namespace Strandbridge.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// xUnit constructs the class anew for every test case, so each starts with an empty world and
    /// its own registration order.
    /// </summary>
    private readonly PhysicsFixture _f = new();

    public enum Shape
    {
        Box,
        Sphere,
        Capsule,
    }

    /// <summary>
    /// The query reaches 1.05 from z 0.5: the wall's near face at z 1.5 is 1.0 away and near's
    /// surface passes through the query centre, so both touch, while far is about 2.5 away.
    /// </summary>
    [Fact]
    public void Overlap_sphere_lists_touching_colliders_in_registration_order_and_can_leave_triggers_out()
    {
        var far = _f.Pickup("far", new Vector3(3f, 1f, 0f));
        var wall = _f.Wall("wall", new Vector3(0f, 1f, 2f), new Vector3(4f, 2f, 1f));
        var near = _f.Pickup("near", new Vector3(0f, 1f, 0f));
        var off = _f.Pickup("off", new Vector3(0.5f, 1f, 0f));
        // By position it is in reach, about 0.21 away, so only being disabled keeps it out.
        off.Enabled = false;
        // Starts with a stale entry: the query has to clear the list before filling it, or far
        // would fail the comparison.
        var results = new List<Collider> { far };

        var count = _f.World.OverlapSphere(new Vector3(0f, 1f, 0.5f), 1.05f, results);
        Assert.Equal(2, count);
        Assert.Equal(new Collider[] { wall, near }, results);

        _f.World.OverlapSphere(new Vector3(0f, 1f, 0.5f), 1.05f, results, includeTriggers: false);
        Assert.Equal(new Collider[] { wall }, results);
    }

    [Fact]
    public void Colliders_switched_off_and_on_between_steps_are_counted_once_and_queried_in_their_new_order()
    {
        var first = _f.Pickup("first", new Vector3(0f, 1f, 0f));
        var second = _f.Pickup("second", new Vector3(0.2f, 1f, 0f));
        var third = _f.Pickup("third", new Vector3(-0.2f, 1f, 0f));
        _f.Steps(1);
        var results = new List<Collider>();

        // Off and on again before the next step: it rejoins at the back, with no trace of its old place.
        first.Enabled = false;
        second.Enabled = false;
        first.Enabled = true;
        Assert.Equal(2, _f.World.ColliderCount);
        // No step has run since the switches, so the query itself must already see second gone and
        // first behind third.
        _f.World.OverlapSphere(new Vector3(0f, 1f, 0f), 1f, results);
        Assert.Equal(new Collider[] { third, first }, results);

        // Here a step passes while second is off, which covers rejoining after the removal has
        // been through a step.
        _f.Steps(1);
        second.Enabled = true;
        _f.World.OverlapSphere(new Vector3(0f, 1f, 0f), 1f, results);
        Assert.Equal(new Collider[] { third, first, second }, results);
        Assert.Equal(3, _f.World.ColliderCount);
    }

    /// <summary>
    /// The expected distance is the origin's distance minus the shape's reach on that axis: 1 for
    /// the box and the scaled sphere, 0.5 for the capsule's side and 1.5 for its end.
    /// </summary>
    [Theory]
    [InlineData(Shape.Box, 4f, 0f, 0f, 4f - 1f, 1f, 0f, 0f)]
    [InlineData(Shape.Box, 0f, 4f, 0f, 4f - 1f, 0f, 1f, 0f)]
    [InlineData(Shape.Sphere, 4f, 0f, 0f, 4f - 1f, 1f, 0f, 0f)]
    [InlineData(Shape.Capsule, 4f, 0f, 0f, 4f - 0.5f, 1f, 0f, 0f)]
    [InlineData(Shape.Capsule, 0f, 5f, 0f, 5f - 1.5f, 0f, 1f, 0f)]
    public void Raycast_from_outside_reports_distance_point_and_outward_normal(Shape shape, float ox, float oy, float oz, float distance, float nx, float ny, float nz)
    {
        var target = Make(shape, Vector3.Zero);
        var origin = new Vector3(ox, oy, oz);

        // The direction passed in has length 4 or 5, so the distance must come back in world
        // units, not in multiples of that vector.
        Assert.True(_f.World.Raycast(origin, -origin, 100f, out var hit));

        Assert.Same(target, hit.Collider);
        Assert.Equal(distance, hit.Distance, 4);
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(-origin) * distance, hit.Point) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), hit.Normal) < 1e-4f, $"normal {hit.Normal}");
    }

    [Fact]
    public void Raycast_takes_the_nearest_solid_skips_triggers_unless_asked_and_stops_at_the_distance()
    {
        // Created before front, so returning the first registered hit instead of the nearest would
        // fail. Front's near face is at z 5 - 0.5 = 4.5, the volume's at 1.5.
        _f.Wall("back", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 1f));
        var front = _f.Wall("front", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f));
        var volume = _f.Volume("volume", new Vector3(0f, 0f, 2f), new Vector3(4f, 4f, 1f));

        Assert.True(_f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, out var hit));
        Assert.Same(front, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);

        Assert.True(_f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, out hit, includeTriggers: true));
        Assert.Same(volume, hit.Collider);

        // A reach of 4 falls short of the face at 4.5, and a zero direction counts as a miss, not
        // an error.
        Assert.False(_f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 4f, out _));
        Assert.False(_f.World.Raycast(Vector3.Zero, Vector3.Zero, 50f, out _));
    }

    [Theory]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.Capsule)]
    public void A_ray_starting_inside_a_shape_passes_out_of_it(Shape shape)
    {
        Make(shape, Vector3.Zero);
        var behind = _f.Wall("behind", new Vector3(10f, 0f, 0f), new Vector3(1f, 4f, 4f));

        // The start lies inside the shape, which is then not reported even where the ray leaves
        // it; the first hit is the wall beyond.
        Assert.True(_f.World.Raycast(new Vector3(0.1f, 0f, 0f), Vector3.UnitX, 50f, out var hit));

        Assert.Same(behind, hit.Collider);
    }

    [Fact]
    public void Closest_point_follows_a_turned_scaled_box_and_a_moved_parent()
    {
        var parent = _f.Scene.CreateObject("parent", new Vector3(10f, 0f, 0f));
        var box = _f.Wall("box", Vector3.Zero, new Vector3(2f, 2f, 2f), 90f);
        // With keepWorldPose false the local pose is kept, so the box jumps to the parent's x 10
        // instead of staying at the origin.
        box.Transform.SetParent(parent.Transform, keepWorldPose: false);
        box.Transform.LocalScale = new Vector3(1f, 1f, 3f);
        box.Center = new Vector3(0f, 0f, 1f);

        // Turned 90 degrees: local z (3 long after scaling, shifted by 1 * 3) runs along world x.
        var point = box.ClosestPoint(new Vector3(20f, 0f, 0f));
        // Along world x the box spans 10 + 3 ± 3, that is 10 to 16, so x 20 clamps to 16. The next
        // point lies inside and comes back unchanged.
        Assert.True(Vector3.Distance(new Vector3(16f, 0f, 0f), point) < 1e-4f, $"got {point}");
        Assert.True(Vector3.Distance(new Vector3(12f, 0.5f, 0.5f), box.ClosestPoint(new Vector3(12f, 0.5f, 0.5f))) < 1e-4f);

        // Only the parent moves and no step follows; ClosestPoint and Bounds must both pick up the
        // new span of 0 to 6.
        parent.Transform.Position = new Vector3(0f, 0f, 0f);
        var moved = box.ClosestPoint(new Vector3(20f, 0f, 0f));
        Assert.True(Vector3.Distance(new Vector3(6f, 0f, 0f), moved) < 1e-4f, $"got {moved}");
        Assert.True(Vector3.Distance(new Vector3(0f, -1f, -1f), box.Bounds.Min) < 1e-4f, $"bounds {box.Bounds}");
    }

    /// <summary>
    /// Directions 0, 1 and 2 lay the capsule along x, y and z. Height includes the round ends, so
    /// the tips are 1.5 out and the inner segment runs from -1 to 1. In the last case y 0.2 falls
    /// on that segment, so the answer is straight out at the radius, 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 3f, 0f, 0f, 1.5f, 0f, 0f)]
    [InlineData(1, 0f, 3f, 0f, 0f, 1.5f, 0f)]
    [InlineData(2, 0f, 0f, -3f, 0f, 0f, -1.5f)]
    [InlineData(1, 2f, 0.2f, 0f, 0.5f, 0.2f, 0f)]
    public void Capsule_closest_point_lies_on_its_surface_along_its_direction(int direction, float px, float py, float pz, float ex, float ey, float ez)
    {
        var capsule = _f.Scene.CreateObject("capsule").AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 3f;
        capsule.Direction = direction;

        var point = capsule.ClosestPoint(new Vector3(px, py, pz));

        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), point) < 1e-4f, $"got {point}");
    }

    /// <summary>
    /// Shapes touch when the gap equals their summed reach along x: 1 + 1 for a box with a box or
    /// sphere, 1 + 0.5 for sphere and capsule, 0.5 + 0.5 for two capsules. The gaps sit 0.1 to
    /// either side of that.
    /// </summary>
    [Theory]
    [InlineData(Shape.Box, Shape.Box, 1.9f, true)]
    [InlineData(Shape.Box, Shape.Box, 2.1f, false)]
    [InlineData(Shape.Box, Shape.Sphere, 1.9f, true)]
    [InlineData(Shape.Box, Shape.Sphere, 2.1f, false)]
    [InlineData(Shape.Sphere, Shape.Capsule, 1.6f, false)]
    [InlineData(Shape.Sphere, Shape.Capsule, 1.4f, true)]
    [InlineData(Shape.Capsule, Shape.Capsule, 0.9f, true)]
    [InlineData(Shape.Capsule, Shape.Capsule, 1.1f, false)]
    public void Shapes_overlap_exactly_when_they_reach_each_other(Shape a, Shape b, float gapX, bool expected)
    {
        var first = Make(a, Vector3.Zero);
        var second = Make(b, new Vector3(gapX, 0f, 0f));

        Assert.Equal(expected, first.Overlaps(second));
        Assert.Equal(expected, second.Overlaps(first));
    }

    [Fact]
    public void Turned_boxes_that_only_meet_in_their_bounds_do_not_overlap()
    {
        // At 45 degrees the faces look along the diagonal, so the boxes part once their centres
        // are over 2 apart there: b is 1.5 × √2 ≈ 2.12 away, c about 1.84. The bounds reach 1.41
        // on x and z, so those of a and b still overlap.
        var a = _f.Wall("a", Vector3.Zero, new Vector3(2f, 2f, 2f), 45f);
        var b = _f.Wall("b", new Vector3(1.5f, 0f, 1.5f), new Vector3(2f, 2f, 2f), 45f);
        var c = _f.Wall("c", new Vector3(1.3f, 0f, 1.3f), new Vector3(2f, 2f, 2f), 45f);

        Assert.True(a.Bounds.Overlaps(b.Bounds));
        Assert.False(a.Overlaps(b));
        Assert.True(a.Overlaps(c));
    }

    /// <summary>Box 2×2×2, sphere radius 1 (0.5 scaled by 2), capsule radius 0.5 and height 3 along y; all centred.</summary>
    private Collider Make(Shape shape, Vector3 at)
    {
        var obj = _f.Scene.CreateObject(shape.ToString(), at);
        switch (shape)
        {
            case Shape.Box:
                var box = obj.AddComponent<BoxCollider>();
                box.Size = new Vector3(2f, 2f, 2f);
                return box;
            case Shape.Sphere:
                var sphere = obj.AddComponent<SphereCollider>();
                sphere.Radius = 0.5f;
                // The x scale turns 0.5 into the reach of 1 that the sphere cases count on along
                // x.
                obj.Transform.LocalScale = new Vector3(2f, 1f, 1f);
                return sphere;
            // Also catches a value without a case of its own, so a new Shape member would quietly
            // build a capsule.
            default:
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.5f;
                capsule.Height = 3f;
                return capsule;
        }
    }
}
