/*
 * Checks how ropes meet colliders, from a single proxy up to a whole solver. A proxy is registered
 * with a RopeColliderRegistry, which works out its bounds and axes in Prepare and gives it an
 * index; a RopeSolver built on that registry pushes particles out of solid shapes and reports
 * contacts by that index. Some tests call Prepare themselves to look at proxies and indices alone,
 * while the rest step a solver or a RopeFixture and look at particle positions and reports. Most
 * floors are boxes whose top face lies at y 0, so a particle's height tells directly whether it
 * went through.
 */
using System.Numerics;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Engine.Tests.Ropes;

public class RopeCollisionTests
{
    private static RopeColliderProxy Box(Vector3 centre, Vector3 halfExtents, Quaternion? rotation = null) =>
        new(RopeColliderShape.Box) { Position = centre, HalfExtents = halfExtents, Rotation = rotation ?? Quaternion.Identity };

    /// <summary>
    /// Each name picks a branch of Change in the test below; "negative zero" has no case of its own
    /// and falls to the default.
    /// </summary>
    public static TheoryData<string> ProxyInputs => new() { "position", "rotation", "radius", "half extents", "half segment", "shape", "enabled", "negative zero" };

    [Theory]
    [MemberData(nameof(ProxyInputs))]
    public void A_proxy_changed_after_a_prepare_is_seen_as_changed_by_the_next(string input)
    {
        // A proxy stands for itself step after step; one whose pose or size changed must not keep its old shape.
        static void Change(RopeColliderProxy proxy, string input)
        {
            switch (input)
            {
                case "position": proxy.Position += new Vector3(0.3f, -0.2f, 0.1f); break;
                case "rotation": proxy.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0.1f); break;
                case "radius": proxy.Radius = 0.9f; break;
                case "half extents": proxy.HalfExtents = new Vector3(0.2f, 1.1f, 0.4f); break;
                case "half segment": proxy.HalfSegmentLength = 1.2f; break;
                case "shape": proxy.Shape = RopeColliderShape.Sphere; break;
                case "enabled": proxy.Enabled = false; break;
                // -0f compares equal to 0f although its sign bit differs, so this rotation equals
                // the identity by value but not by bits.
                default: proxy.Rotation = new Quaternion(-0f, 0f, 0f, 1f); break;
            }
        }

        static RopeColliderProxy Make() => new(RopeColliderShape.Capsule)
        {
            Position = new Vector3(1f, 2f, 3f), Rotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0.7f, 0f),
            Radius = 0.4f, HalfExtents = new Vector3(0.5f, 0.6f, 0.7f), HalfSegmentLength = 0.5f,
        };

        var registry = new RopeColliderRegistry();
        // This proxy is prepared, changed and prepared again, while the fresh one below is changed
        // before its first Prepare. If the second Prepare reused anything stale, the two would
        // differ.
        var kept = Make();
        registry.Register(kept);
        registry.Prepare();
        Change(kept, input);
        registry.Prepare();
        var fresh = Make();
        Change(fresh, input);
        var other = new RopeColliderRegistry();
        other.Register(fresh);
        other.Prepare();

        Assert.Equal(other.Usable.Length, registry.Usable.Length);
        // A disabled proxy is left out; what it keeps of its shape is never read.
        if (input == "enabled")
        {
            Assert.Equal(0, registry.Usable.Length);
            return;
        }

        Assert.Equal(fresh.BoundsMin, kept.BoundsMin);
        Assert.Equal(fresh.BoundsMax, kept.BoundsMax);
        Assert.Equal(fresh.AxisY, kept.AxisY);
        for (var k = 0; k < 20; k++)
        {
            // The points run in a line from (-1, 2.5, 3) to (2.8, 0.6, 3.95), passing close to the
            // proxy's centre at (1, 2, 3), so distances and normals are compared on more than one
            // side of it.
            var point = new Vector3(-1f + 0.2f * k, 2.5f - 0.1f * k, 3f + 0.05f * k);
            Assert.Equal(fresh.GetDistance(point, out var freshNormal), kept.GetDistance(point, out var keptNormal));
            Assert.Equal(freshNormal, keptNormal);
        }
    }

    /// <summary>
    /// The cases get harder downwards. In the last, free fall from a height of 3 under 4000 would
    /// reach about 155 units a second if nothing capped it, against a box only 0.04 thick, so a
    /// test of end positions alone could miss the box.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 40f)]
    [InlineData(0.05f, 40f)]
    [InlineData(0.05f, 400f)]
    [InlineData(0.02f, 4000f)]
    public void A_falling_rope_lands_on_a_ground_box_and_never_passes_through(float thickness, float gravity)
    {
        var registry = new RopeColliderRegistry();
        // The centre lies one half height below zero, which keeps the top face at y 0 for any
        // thickness; 0.02 gives a box from -0.04 to 0.
        registry.Register(Box(new Vector3(0f, -thickness, 0f), new Vector3(20f, thickness, 20f)));
        var solver = new RopeSolver(registry) { Gravity = new Vector3(0f, -gravity, 0f) };
        var rope = solver.AddRope(new Vector3(-2f, 3f, 0f), Vector3.UnitX, 4f);

        for (var s = 0; s < 150; s++)
        {
            solver.Step(RopeSolver.FixedStepLength);
            foreach (var i in rope.ParticleIndices)
                Assert.True(solver.GetParticlePosition(i).Y > -0.01f, $"step {s}: particle {i} at {solver.GetParticlePosition(i)}");
        }

        // At rest each particle must lie between 0 and 0.04, so a rope still hovering or bouncing
        // fails as well.
        foreach (var i in rope.ParticleIndices) Assert.Equal(0.02f, solver.GetParticlePosition(i).Y, 0.02f);
    }

    [Theory]
    [InlineData(RopeColliderShape.Sphere)]
    [InlineData(RopeColliderShape.Capsule)]
    [InlineData(RopeColliderShape.Box)]
    public void A_hanging_rope_drapes_over_a_shape_below_its_root(RopeColliderShape shape)
    {
        var registry = new RopeColliderRegistry();
        // The sizes for all three shapes are set at once, so one initialiser serves every case.
        // The quarter turn of roll lays the local Y axis level.
        var proxy = new RopeColliderProxy(shape)
        {
            Position = new Vector3(0.1f, 0f, 0f),
            Radius = 0.5f,
            HalfSegmentLength = 0.5f,
            HalfExtents = new Vector3(0.5f),
            Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, MathF.PI / 2f),
        };
        registry.Register(proxy);
        // The root is 1 above the highest point of the sphere and the box, and the rope is 4 long,
        // which leaves plenty to slide over the side. The proxy is 0.1 off centre, so the rope
        // isn't balanced exactly on top.
        var f = new RopeFixture(4f, root: new Vector3(0f, 1.5f, 0f), direction: Vector3.UnitX, registry: registry);
        f.Run(4f);

        foreach (var i in f.Rope.ParticleIndices)
        {
            var d = proxy.GetDistance(f.Solver.GetParticlePosition(i), out _);
            // GetDistance is measured from the particle's centre, so a particle just touching
            // gives its own radius; 0.02 of sinking in is allowed.
            Assert.True(d > f.Rope.ParticleRadius - 0.02f, $"particle {i} is {d} inside the {shape}");
        }

        Assert.True(f.Tip.Y < 0f, "the rope must hang past the shape, not rest on top of it");
    }

    [Fact]
    public void Contacts_name_the_touched_collider_and_map_back_to_particles()
    {
        var registry = new RopeColliderRegistry();
        var farSphere = new RopeColliderProxy(RopeColliderShape.Sphere, owner: "far") { Position = new Vector3(50f, 0f, 0f) };
        var floor = Box(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 0.5f, 10f));
        floor.Owner = "floor";
        var farBox = Box(new Vector3(-50f, 0f, 0f), Vector3.One);
        registry.Register(farSphere);
        // The floor is registered between two colliders the rope can't reach, so its index is 1
        // and a contact that named the first or the last collider would be noticed.
        var floorIndex = registry.Register(floor);
        registry.Register(farBox);
        var solver = new RopeSolver(registry);
        var rope = solver.AddRope(new Vector3(-1f, 0.3f, 0f), Vector3.UnitX, 2f);
        var seen = new List<RopeContact>();
        // The contacts are copied into a list during delivery, so those of all the steps can be
        // checked after the loop.
        solver.OnCollision += (sender, report) =>
        {
            Assert.Same(solver, sender);
            foreach (var c in report.Contacts) seen.Add(c);
        };

        for (var s = 0; s < 50; s++) solver.Step(RopeSolver.FixedStepLength);

        Assert.NotEmpty(seen);
        Assert.All(seen, c => Assert.Equal(floorIndex, c.ColliderIndex));
        Assert.Equal("floor", registry[seen[^1].ColliderIndex]!.Owner);
        var last = solver.LastReport.Contacts.ToArray();
        // The rope lies flat by now, so each particle has exactly one contact in the last report.
        Assert.Equal(rope.ParticleCount, last.Length);
        foreach (var c in last)
        {
            Assert.True(c.Distance < 0.01f);
            // A contact carries both a simplex and a particle; looking the simplex up in the
            // solver has to lead to the same particle.
            Assert.Equal(c.ParticleIndex, solver.Simplices[c.SimplexIndex]);
            // The floor isn't rotated, so the normal can be compared exactly, while the contact
            // point gets a small tolerance around the top face.
            Assert.Equal(Vector3.UnitY, c.Normal);
            Assert.Equal(0f, c.Point.Y, 1e-4f);
        }
    }

    [Fact]
    public void A_trigger_proxy_is_reported_while_particles_pass_through_it()
    {
        var registry = new RopeColliderRegistry();
        // The sphere reaches from y -0.6 to -1.4, right across the path of a rope that hangs from
        // 0 to -2.
        var scissor = new RopeColliderProxy(RopeColliderShape.Sphere) { Position = new Vector3(0f, -1f, 0f), Radius = 0.4f, IsTrigger = true };
        var index = registry.Register(scissor);
        var f = new RopeFixture(2f, root: Vector3.Zero, direction: -Vector3.UnitY, registry: registry);
        f.Run(2f);

        // The tip hanging at full length shows that the trigger didn't push the rope aside.
        Assert.Equal(-2f, f.Tip.Y, 0.05f);
        var inside = f.Solver.LastReport.Contacts.ToArray();
        Assert.NotEmpty(inside);
        Assert.All(inside, c => Assert.Equal(index, c.ColliderIndex));
        // The distance is negative inside the sphere, down to -0.4 at its centre, so this asks for
        // a particle deep inside and not merely at the rim.
        Assert.Contains(inside, c => c.Distance < -0.2f);
    }

    [Fact]
    public void Disabled_and_unregistered_proxies_are_ignored_and_indices_of_others_stay()
    {
        var registry = new RopeColliderRegistry();
        var a = new RopeColliderProxy(RopeColliderShape.Plane);
        var b = Box(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 0.5f, 10f));
        registry.Register(a);
        var indexB = registry.Register(b);
        a.Enabled = false;
        // Unregistering leaves an empty slot at index 0 instead of moving the later proxies down,
        // so indices held elsewhere stay valid.
        registry.Unregister(a);
        Assert.Equal(indexB, b.Index);
        Assert.Null(registry[0]);
        b.Enabled = false;
        var solver = new RopeSolver(registry);
        var rope = solver.AddRope(new Vector3(0f, 0.5f, 0f), Vector3.UnitX, 1f);
        for (var s = 0; s < 50; s++) solver.Step(RopeSolver.FixedStepLength);
        // The box's top was at y 0, so a rope below -1 has fallen through where the disabled box
        // stands.
        Assert.True(solver.GetParticlePosition(rope.TipParticle).Y < -1f);
        Assert.Equal(0, solver.LastReport.Count);

        var c = new RopeColliderProxy(RopeColliderShape.Sphere);
        // The steps above have prepared the registry since index 0 was given up, so the slot can
        // be used again.
        Assert.Equal(0, registry.Register(c));
    }

    [Fact]
    public void An_index_freed_while_reports_are_delivered_is_not_handed_to_another_proxy_before_the_next_step()
    {
        var registry = new RopeColliderRegistry();
        var pickUp = new RopeColliderProxy(RopeColliderShape.Sphere) { Owner = "pick-up", IsTrigger = true };
        var index = registry.Register(pickUp);
        registry.Prepare();

        // A handler collects the pick-up (its proxy goes) and something new registers in the same delivery.
        registry.Unregister(pickUp);
        var newcomer = new RopeColliderProxy(RopeColliderShape.Box) { Owner = "scissor" };
        var newIndex = registry.Register(newcomer);

        // The reports being delivered still name the old index. Until the next Prepare it must
        // look up to null and not to the newcomer.
        Assert.NotEqual(index, newIndex);
        Assert.Null(registry[index]);
        registry.Prepare();
        // Once Prepare has run, no report of the earlier step is being delivered, and the freed
        // index is given out again.
        Assert.Equal(index, registry.Register(new RopeColliderProxy(RopeColliderShape.Plane)));
    }

    [Fact]
    public void Friction_holds_a_rope_on_a_slope_that_a_frictionless_one_slides_down()
    {
        // Lays a rope of length 1 along a tilted box and returns how far its root has moved after
        // 100 steps. The tilt of 0.3 radians has a tangent of about 0.31, so a friction of 1 is
        // well above what holding needs and 0 can't hold at all.
        float Slide(float friction)
        {
            var registry = new RopeColliderRegistry();
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
            registry.Register(new RopeColliderProxy(RopeColliderShape.Box)
            {
                HalfExtents = new Vector3(20f, 0.5f, 20f), Rotation = tilt, Position = Vector3.Transform(new Vector3(0f, -0.5f, 0f), tilt),
                Material = new RopeCollisionMaterial { DynamicFriction = friction, StaticFriction = friction },
            });
            var solver = new RopeSolver(registry);
            // The box is shifted so that its top face passes through the origin at any tilt; the
            // start therefore lies 0.03 above the face. That small drop counts in the result,
            // which is why the rough limit is 0.05 and not zero.
            var start = Vector3.Transform(new Vector3(-0.5f, 0.03f, 0f), tilt);
            var rope = solver.AddRope(start, Vector3.Transform(Vector3.UnitX, tilt), 1f);
            for (var s = 0; s < 100; s++) solver.Step(RopeSolver.FixedStepLength);
            return Vector3.Distance(start, solver.GetParticlePosition(rope.RootParticle));
        }

        var slippery = Slide(0f);
        var rough = Slide(1f);
        Assert.True(slippery > 0.5f, $"slid {slippery}");
        Assert.True(rough < 0.05f, $"slid {rough}");
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(1f)]
    public void A_rope_laid_out_through_a_floor_or_carried_into_one_is_laid_over_it(float halfThickness)
    {
        var registry = new RopeColliderRegistry();
        registry.Register(Box(new Vector3(0f, -halfThickness, 0f), new Vector3(30f, halfThickness, 30f)));
        // The root is at height 1 and the rope points straight down for 4, so it is laid out to y
        // -3, past the underside of both the thin and the thick floor.
        var f = new RopeFixture(4f, root: new Vector3(0f, 1f, 0f), direction: -Vector3.UnitY, registry: registry);
        void AssertAboveFloor(string when)
        {
            foreach (var i in f.Rope.ParticleIndices)
                Assert.True(f.Solver.GetParticlePosition(i).Y > -0.01f, $"{when}: {f.Solver.GetParticlePosition(i)}");
        }

        f.Solver.Step(RopeSolver.FixedStepLength);
        AssertAboveFloor("first step");
        f.Run(2f);
        AssertAboveFloor("settled");
        // With 1 going down to the floor and 3 lying along it, the ends are about 3.16 apart; a
        // rope heaped up under its root would be far nearer.
        Assert.True(Vector3.Distance(f.Root, f.Tip) > 3f, "the part below the root must lie along the floor");

        // A jump of the root (a re-parented connector) carries the rope along, again over the floor.
        f.MoveRoot(new Vector3(20f, 1f, 5f));
        f.Solver.Step(RopeSolver.FixedStepLength);
        AssertAboveFloor("after the jump");
    }
}
