using System.Numerics;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Engine.Tests.Ropes;

public class RopeAllocationTests
{
    [Fact]
    public void Warmed_up_steps_with_contacts_attachments_and_smoother_queries_allocate_nothing()
    {
        var registry = new RopeColliderRegistry();
        registry.Register(new RopeColliderProxy(RopeColliderShape.Plane));
        registry.Register(new RopeColliderProxy(RopeColliderShape.Sphere) { Position = new Vector3(0f, 0.3f, -1f), Radius = 0.3f, IsTrigger = true });
        registry.Register(new RopeColliderProxy(RopeColliderShape.Box) { Position = new Vector3(1f, 0.5f, -2f), HalfExtents = new Vector3(0.4f) });
        registry.Register(new RopeColliderProxy(RopeColliderShape.Capsule) { Position = new Vector3(-1f, 0.5f, -1f), Radius = 0.2f });
        var f = new RopeFixture(4f, root: new Vector3(0f, 1.5f, 0f), direction: -Vector3.UnitZ, registry: registry);
        var second = f.Solver.AddRope(new Vector3(0.1f, 1.5f, 0f), -Vector3.UnitZ, 3f);
        var secondPin = f.Solver.AddAttachment(new ParticleGroup(second.RootParticle), ParticleAttachmentMode.Pin);
        var tip = f.Solver.AddAttachment(new ParticleGroup(second.TipParticle), ParticleAttachmentMode.Pull);
        var contacts = 0;
        f.Solver.OnCollision += (_, report) => contacts += report.Count;

        void Steps(int count)
        {
            for (var s = 0; s < count; s++)
            {
                var t = s * RopeSolver.FixedStepLength;
                f.MoveRoot(new Vector3(MathF.Sin(t), 1.5f, 0.5f * MathF.Cos(t)));
                secondPin.TargetPosition = f.Root + new Vector3(0.1f, 0f, 0f);
                tip.TargetPosition = f.Root + new Vector3(0f, -1f, -2f);
                f.Solver.Step(RopeSolver.FixedStepLength);
                _ = f.Smoother.GetPointAt(0.95f);
            }
        }

        Steps(100);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(contacts > 0, "the fixture must produce contacts to be a fair check");
        Assert.Equal(0, allocated);
    }
}
