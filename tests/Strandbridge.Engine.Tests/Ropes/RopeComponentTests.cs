/*
 * Runs ropes as scene components inside a headless host instead of stepping a solver by hand.
 * StrandFixture assembles one strand with its connectors and attachments. The tests then move
 * transforms or toggle components, advance the host with Frame or RunSeconds, and read the
 * particles back. A changed transform or attachment reaches the rope only through such frames, so
 * each assertion on motion needs a run before it. Contacts arrive through the solver component's
 * OnCollision event.
 */
using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Ropes;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Tests.Ropes;

public class RopeComponentTests
{
    /// <summary>A strand as its template would build it: solver, rope, cursor, smoother, root pin and tip pull.</summary>
    private sealed class StrandFixture
    {
        /// <summary>
        /// With the defaults the rope hangs 2 units down from y = 3, which puts its tip at y = 1,
        /// where the end connector stands.
        /// </summary>
        public StrandFixture(float length = 2f, Vector3? layout = null)
        {
            Headless = new HeadlessHost();
            Scene = Headless.Host.Scenes.LoadEmpty();
            var strand = Scene.CreateObject("Strand", new Vector3(0f, 3f, 0f));
            Solver = strand.AddComponent<RopeSolverComponent>();
            Rope = strand.AddComponent(new RopeComponent { StartLength = length, LayoutDirection = layout ?? -Vector3.UnitY });
            Cursor = strand.AddComponent<RopeCursorComponent>();
            Smoother = strand.AddComponent<RopePathSmootherComponent>();
            // The connectors are children of the strand, yet their positions are given in world
            // space: a root at y = 3 is what lets the tip settle at y = 1.
            Start = Scene.CreateObject("StartConnector", new Vector3(0f, 3f, 0f), strand.Transform).Transform;
            End = Scene.CreateObject("EndConnector", new Vector3(0f, 1f, 0f), strand.Transform).Transform;
            StartAttachment = strand.AddComponent(new ParticleAttachmentComponent { Target = Start, AttachedEnd = RopeEnd.Root });
            // Starts disabled so that the tip hangs free until a test turns the pull on.
            var end = new ParticleAttachmentComponent { Target = End, AttachedEnd = RopeEnd.Tip, Mode = ParticleAttachmentMode.Pull, Enabled = false };
            EndAttachment = strand.AddComponent(end);
        }

        public HeadlessHost Headless { get; }

        public Scene Scene { get; }

        public RopeSolverComponent Solver { get; }

        public RopeComponent Rope { get; }

        public RopeCursorComponent Cursor { get; }

        public RopePathSmootherComponent Smoother { get; }

        public Transform Start { get; }

        public Transform End { get; }

        public ParticleAttachmentComponent StartAttachment { get; }

        public ParticleAttachmentComponent EndAttachment { get; }

        /// <summary>
        /// Looks up the tip index on each read, so it stays right when a length change alters the
        /// particles.
        /// </summary>
        public Vector3 Tip => Rope.GetParticlePosition(Rope.Rope.TipParticle);

        /// <summary>
        /// Puts a physics sphere and the proxy that mirrors it on one object. The proxy is returned
        /// so tests can compare it with the one a contact resolves to.
        /// </summary>
        public RopeColliderProxyComponent AddSphereProxy(string tag, Vector3 position, float radius, bool trigger)
        {
            var o = Scene.CreateObject(tag, position);
            o.Tag = tag;
            o.AddComponent(new SphereCollider { Radius = radius, IsTrigger = trigger });
            return o.AddComponent<RopeColliderProxyComponent>();
        }
    }

    [Fact]
    public void A_strand_hangs_from_its_start_connector_and_follows_it_when_moved()
    {
        var f = new StrandFixture();
        f.Headless.RunSeconds(6f);
        // The pinned root must match the connector exactly, while the tip below gets a tolerance
        // because it may still sway a little.
        Assert.Equal(f.Start.Position, f.Rope.GetParticlePosition(f.Rope.Rope.RootParticle));
        Assert.Equal(1f, f.Tip.Y, 0.1f);

        f.Start.Position = new Vector3(1f, 4f, 0f);
        f.Headless.RunSeconds(6f);
        Assert.Equal(new Vector3(1f, 4f, 0f), f.Rope.GetParticlePosition(f.Rope.Rope.RootParticle));
        Assert.Equal(2f, f.Tip.Y, 0.1f);
        // Position 1 on the smoothed path is the tip itself, with no smoothing offset.
        Assert.Equal(f.Tip, f.Smoother.GetPointAt(1f));
    }

    [Fact]
    public void The_cursor_component_sets_the_rest_length_the_rope_reads_back()
    {
        var f = new StrandFixture();
        // ChangeLength takes the new total length, not a difference: 2 + 1 gives 3, and it can be
        // read back before any frame has run.
        f.Cursor.ChangeLength(f.Rope.RestLength + 1f);
        Assert.Equal(3f, f.Rope.RestLength);
        f.Cursor.ChangeLength(0f);
        f.Headless.RunSeconds(1f);
        Assert.Equal(0f, f.Rope.RestLength);
        // Even at length zero one element remains, so the root and tip particles still exist for
        // the attachments to hold.
        Assert.Equal(2, f.Rope.ParticleIndices.Count);
    }

    [Fact]
    public void Enabling_the_tip_attachment_pulls_the_tip_to_the_end_connector_and_disabling_lets_it_go()
    {
        var f = new StrandFixture();
        f.Headless.RunSeconds(3f);
        f.End.Position = new Vector3(1.5f, 2f, 0f);
        f.EndAttachment.Enabled = true;
        f.Headless.Frame();
        // The tip starts about 1.8 from the connector, so a distance near zero after a single
        // frame would mean it was teleported.
        Assert.True(Vector3.Distance(f.Tip, f.End.Position) > 0.2f, "the tip must fly there, not jump");
        f.Headless.RunSeconds(1f);
        Assert.True(Vector3.Distance(f.Tip, f.End.Position) < 0.1f, $"tip at {f.Tip}");

        f.EndAttachment.Enabled = false;
        f.Headless.RunSeconds(6f);
        // Once released, the tip must return to its free height, 3 - 2 = 1.
        Assert.Equal(1f, f.Tip.Y, 0.1f);
    }

    [Fact]
    public void A_new_particle_group_moves_the_hold_to_another_particle()
    {
        var f = new StrandFixture();
        f.Headless.RunSeconds(2f);
        var middle = f.Rope.ParticleIndices[f.Rope.ParticleIndices.Count / 2];
        // The group is swapped while the attachment is still disabled, so the tip is never pulled.
        // The new target is 1 unit from the root, about the length of rope up to the middle
        // particle, so it can be reached.
        f.EndAttachment.ParticleGroup = new ParticleGroup(middle);
        f.End.Position = new Vector3(1f, 3f, 0f);
        f.EndAttachment.Enabled = true;
        f.Headless.RunSeconds(2f);
        Assert.True(Vector3.Distance(f.Rope.GetParticlePosition(middle), f.End.Position) < 0.1f);
    }

    [Fact]
    public void Contacts_reach_the_game_with_the_proxy_component_of_the_touched_collider()
    {
        var f = new StrandFixture();
        var elsewhere = f.AddSphereProxy("Collectable", new Vector3(10f, 0f, 0f), 0.5f, trigger: true);
        // Sits on the hanging rope, which runs from y = 3 to y = 1. As a trigger it leaves the
        // rope where it is and goes on producing contacts.
        var scissor = f.AddSphereProxy("Scissor", new Vector3(0f, 2f, 0f), 0.3f, trigger: true);
        var touched = new List<RopeColliderProxyComponent>();
        var threads = new HashSet<int>();
        f.Solver.OnCollision += (solver, report) =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            foreach (var c in report.Contacts)
            {
                Assert.Equal(c.ParticleIndex, f.Solver.Simplices[c.SimplexIndex]);
                // Resolves the index while the report is being delivered, when it still belongs to
                // the touched proxy.
                touched.Add(f.Solver.Host.Ropes.GetColliderProxy(c.ColliderIndex)!);
            }
        };
        // A second strand so the parallel path really runs more than one solver.
        var other = f.Scene.CreateObject("OtherStrand", new Vector3(5f, 3f, 0f));
        other.AddComponent<RopeSolverComponent>();
        other.AddComponent<RopeComponent>();
        f.Headless.Host.Ropes.StepInParallel = true;
        f.Headless.RunSeconds(2f);

        Assert.NotEmpty(touched);
        Assert.All(touched, p => Assert.Same(scissor, p));
        // Solvers may step on worker threads, but handlers must run on the thread that drives the
        // host, so game code needs no locking.
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
        Assert.NotEqual(elsewhere.ColliderIndex, scissor.ColliderIndex);

        touched.Clear();
        // Disabling the component takes its collider out of the registry: contacts stop and its
        // index becomes -1.
        scissor.Enabled = false;
        f.Headless.RunSeconds(0.5f);
        Assert.Empty(touched);
        Assert.Equal(-1, scissor.ColliderIndex);
    }

    [Fact]
    public void A_solid_box_collider_mirrored_by_a_proxy_holds_the_rope_up_and_follows_its_transform()
    {
        // Laid out sideways so it falls onto the box instead of starting inside it.
        var f = new StrandFixture(length: 4f, layout: Vector3.UnitX);
        // The box is 1 high and centred at 0.5, so its top is at y = 1. The check below lets
        // particles sink 0.03 into it.
        var ground = f.Scene.CreateObject("Ground", new Vector3(0f, 0.5f, 0f));
        ground.AddComponent(new BoxCollider { Size = new Vector3(10f, 1f, 10f) });
        ground.AddComponent<RopeColliderProxyComponent>();
        f.Headless.RunSeconds(4f);
        foreach (var i in f.Rope.ParticleIndices) Assert.True(f.Rope.GetParticlePosition(i).Y > 0.97f);

        // Lowers the top of the box to y = -4.5, out of reach of a rope that hangs from 3 to -1.
        // The tip gets there only if the proxy has followed the transform.
        ground.Transform.Position = new Vector3(0f, -5f, 0f);
        f.Headless.RunSeconds(4f);
        Assert.Equal(-1f, f.Tip.Y, 0.15f);
    }

    [Fact]
    public void A_destroyed_strand_stops_being_stepped_and_an_exception_in_a_handler_is_logged()
    {
        var f = new StrandFixture();
        f.AddSphereProxy("Scissor", new Vector3(0f, 2f, 0f), 0.3f, trigger: true);
        // Throws on each report that has a listener to deliver to. The host must log it and keep
        // stepping the solver, which the count of 1 below confirms.
        f.Solver.OnCollision += (_, _) => throw new InvalidOperationException("handler fault");
        f.Headless.RunSeconds(0.5f);
        Assert.True(f.Headless.Host.Log.ExceptionCount > 0);
        Assert.Equal(1, f.Headless.Host.Ropes.SteppedSolverCount);

        // Destroying the object must also remove its solver from the host's stepping, and the
        // count shows this after a few more frames.
        f.Scene.Destroy(f.Solver.SceneObject);
        f.Headless.RunSeconds(0.2f);
        Assert.Equal(0, f.Headless.Host.Ropes.SteppedSolverCount);
    }
}
