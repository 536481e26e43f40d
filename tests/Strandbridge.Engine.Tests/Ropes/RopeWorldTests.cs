/*
 * Builds rope worlds through GameHost and checks that stepping them in parallel gives bit for bit
 * the positions of serial stepping. World makes the same set of solvers each time, and Run moves
 * the pinned roots, steps and delivers the reports. The root path depends on the step number
 * alone, so worlds run over the same steps get equal input and their positions can be compared
 * without a tolerance. Other tests check that warmed-up steps allocate nothing on the calling
 * thread and that one throwing solver does not hold up another.
 */
using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Engine.Tests.Ropes;

public class RopeWorldTests
{
    private static (RopeWorld World, List<RopeSolver> Solvers, List<ParticleAttachment> Roots) World(bool parallel)
    {
        var host = new GameHost();
        var world = host.Ropes;
        world.StepInParallel = parallel;
        world.Colliders.Register(new RopeColliderProxy(RopeColliderShape.Plane));
        world.Colliders.Register(new RopeColliderProxy(RopeColliderShape.Sphere) { Position = new Vector3(1f, 0.3f, -1f), Radius = 0.4f });
        var solvers = new List<RopeSolver>();
        var roots = new List<ParticleAttachment>();
        // Enough strands that the parallel world really cuts the step into chunks.
        for (var k = 0; k < 40; k++)
        {
            var solver = new RopeSolver(world.Colliders);
            // The last argument runs from 3 to 42 over the forty solvers, so no two ropes are the
            // same and a mix-up between solvers would show in the positions.
            var rope = solver.AddRope(new Vector3(k * 0.3f, 1.5f, 0f), -Vector3.UnitZ, 3f + k);
            var pin = solver.AddAttachment(new ParticleGroup(rope.RootParticle), ParticleAttachmentMode.Pin);
            // This equals the target Run sets at step 0, where the sine is zero, so the roots do
            // not jump when the first step comes.
            pin.TargetPosition = new Vector3(k * 0.3f, 1.5f, 0f);
            world.Add(solver);
            solvers.Add(solver);
            roots.Add(pin);
        }

        return (world, solvers, roots);
    }

    /// <summary>
    /// Steps from first up to first + steps, so a run can be split: 50 steps and then 100 with
    /// first: 50 move the roots just as one run of 150 does.
    /// </summary>
    private static void Run((RopeWorld World, List<RopeSolver> Solvers, List<ParticleAttachment> Roots) w, int steps, int first = 0)
    {
        for (var s = first; s < first + steps; s++)
        {
            for (var k = 0; k < w.Roots.Count; k++)
                w.Roots[k].TargetPosition = new Vector3(k * 0.3f + MathF.Sin(s * 0.05f), 1.5f, s * 0.05f);
            w.World.Step(RopeSolver.FixedStepLength);
            w.World.DeliverReports();
        }
    }

    [Fact]
    public void Parallel_stepping_gives_exactly_the_serial_result_and_reports_on_the_calling_thread()
    {
        var serial = World(parallel: false);
        var parallel = World(parallel: true);
        var threads = new HashSet<int>();
        foreach (var solver in parallel.Solvers) solver.OnCollision += (_, _) => threads.Add(Environment.CurrentManagedThreadId);

        Run(serial, 150);
        Run(parallel, 150);

        Assert.Equal(40, parallel.World.SteppedSolverCount);
        Assert.True(parallel.World.LastChunkCount > 1, "the parallel world must use the pool for this load");
        Assert.Equal(1, serial.World.LastChunkCount);
        // This fails on an empty set as well, so it also proves that collisions were reported at
        // all.
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
        for (var k = 0; k < serial.Solvers.Count; k++)
            Assert.Equal(serial.Solvers[k].Positions.ToArray(), parallel.Solvers[k].Positions.ToArray());
    }

    [Fact]
    public void Worlds_stepping_at_once_on_the_shared_workers_each_give_exactly_the_serial_result()
    {
        // Hosts side by side in one process (tests, a balance run) meet at the one pool: whichever steps on its
        // own thread while another holds the workers must land where the serial step does.
        var serial = World(parallel: false);
        Run(serial, 150);
        var worlds = new List<(RopeWorld World, List<RopeSolver> Solvers, List<ParticleAttachment> Roots)>();
        for (var i = 0; i < 6; i++) worlds.Add(World(parallel: true));
        var own = new int[worlds.Count];
        var threads = new Thread[worlds.Count];
        for (var i = 0; i < worlds.Count; i++)
        {
            var w = worlds[i];
            // The lambda needs its own copy, as a for loop shares one i among all its closures and
            // the threads would read a later value.
            var index = i;
            threads[i] = new Thread(() =>
            {
                for (var s = 0; s < 150; s++)
                {
                    // One step per call, because LastChunkCount has to be looked at after each
                    // step; first: s keeps the roots on the serial path.
                    Run(w, 1, first: s);
                    if (w.World.LastChunkCount == 1) own[index]++;
                }
            });
        }

        foreach (var t in threads) t.Start();
        // Joining first makes the counts in own complete before they are summed; each thread
        // writes only its own slot.
        foreach (var t in threads) t.Join();
        // the case is a world stepping on its own while another holds the workers: without it this proves nothing
        Assert.True(own.Sum() > 0, "no world ever found the workers busy");

        foreach (var w in worlds)
        {
            for (var k = 0; k < serial.Solvers.Count; k++)
                Assert.Equal(serial.Solvers[k].Positions.ToArray(), w.Solvers[k].Positions.ToArray());
        }
    }

    [Fact]
    public void Warmed_up_parallel_steps_allocate_nothing_on_the_game_thread()
    {
        var w = World(parallel: true);
        // The warm-up gets first-use allocations out of the way, and the counted run goes on at
        // step 50 so the roots move on smoothly.
        Run(w, 50);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(w, 100, first: 50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_solver_that_throws_is_logged_and_the_others_still_step()
    {
        var host = new GameHost();
        var broken = new RopeSolver(host.Ropes.Colliders);
        broken.AddRope(Vector3.Zero, -Vector3.UnitY, 1f);
        broken.OnCollision += (_, _) => throw new InvalidOperationException("handler fault");
        host.Ropes.Colliders.Register(new RopeColliderProxy(RopeColliderShape.Plane) { Position = new Vector3(0f, -0.5f, 0f) });
        var healthy = new RopeSolver(host.Ropes.Colliders);
        var rope = healthy.AddRope(new Vector3(3f, 0f, 0f), Vector3.UnitX, 1f);
        // The broken solver is added ahead of the healthy one, so a fault that ended the loop
        // would leave the healthy rope where it started.
        host.Ropes.Add(broken);
        host.Ropes.Add(healthy);
        var start = healthy.GetParticlePosition(rope.TipParticle);

        for (var s = 0; s < 30; s++)
        {
            host.Ropes.Step(RopeSolver.FixedStepLength);
            host.Ropes.DeliverReports();
        }

        Assert.True(host.Log.ExceptionCount > 0);
        Assert.NotEqual(start, healthy.GetParticlePosition(rope.TipParticle));
    }
}
