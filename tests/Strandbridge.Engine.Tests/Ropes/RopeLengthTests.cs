/*
 * Checks what happens to a rope when its cursor changes the rest length: the value read back, the
 * chain of particles and elements, and the motion afterwards. RopeFixture supplies the solver,
 * rope, cursor and pinned root, and Run lets time pass between changes. Several tests look at the
 * chain straight after ChangeLength, so the new topology must be in place without waiting for a
 * step.
 */
using System.Numerics;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Engine.Tests.Ropes;

public class RopeLengthTests
{
    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(5f, 0.3f)]
    [InlineData(5f, 0.1f)]
    [InlineData(5f, 5.5f)]
    [InlineData(10f, 9.75f)]
    [InlineData(0.3f, 0.56f)]
    [InlineData(2f, 13.37f)]
    [InlineData(1f, 40f)]
    [InlineData(40f, 0.5f)]
    [InlineData(40f, 39.99f)]
    public void Rest_length_reads_back_the_value_set_and_elements_add_up(float start, float set)
    {
        var f = new RopeFixture(start);
        f.Run(0.2f);

        f.Cursor.ChangeLength(set);

        Assert.Equal(set, f.Rope.RestLength);
        Assert.True(f.Rope.ParticleCount >= 2);
        // An open chain has one element fewer than it has particles.
        Assert.Equal(f.Rope.ParticleCount - 1, f.Rope.Elements.Count);
        var sum = 0f;
        foreach (var e in f.Rope.Elements) sum += e.RestLength;
        // The elements keep a total of at least 0.001 even when the rope reports length 0: for a
        // set length of 0 the sum must be 0.001, for 0.3 it must be 0.3.
        Assert.Equal(MathF.Max(set, 1e-3f), sum, 3);
        f.Run(1f);
        Assert.Equal(set, f.Rope.RestLength);
        Assert.True(f.AllFinite());
    }

    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(1000f, 40f)]
    public void Lengths_outside_the_pool_are_clamped(float set, float expected)
    {
        var f = new RopeFixture(5f);
        f.Cursor.ChangeLength(set);
        Assert.Equal(expected, f.Rope.RestLength);
    }

    [Fact]
    public void Nan_length_is_ignored()
    {
        var f = new RopeFixture(5f);
        f.Cursor.ChangeLength(float.NaN);
        Assert.Equal(5f, f.Rope.RestLength);
    }

    [Fact]
    public void Many_growth_and_cut_steps_keep_an_ordered_chain_with_the_same_tip_particle()
    {
        var f = new RopeFixture(3f);
        // Taken once before the loop, since growth and cuts must leave the tip particle in place,
        // even through length 0 and back up to 40.
        var tip = f.Rope.TipParticle;
        float[] lengths = [4f, 5f, 6f, 3.5f, 0.5f, 0f, 12f, 7.25f, 7.3f, 7.2f, 40f, 1f];
        foreach (var length in lengths)
        {
            f.Cursor.ChangeLength(length);
            f.Run(0.1f);
            var elements = f.Rope.Elements;
            Assert.Equal(f.Rope.RootParticle, elements[0].Particle1);
            Assert.Equal(tip, elements[^1].Particle2);
            for (var k = 1; k < elements.Count; k++) Assert.Equal(elements[k - 1].Particle2, elements[k].Particle1);
            // Particle indices run from root to tip, so element k starts at index k and the tip is
            // the one particle that starts no element.
            for (var k = 0; k < elements.Count; k++) Assert.Equal(f.Rope.ParticleIndices[k], elements[k].Particle1);
            Assert.Equal(f.Rope.ParticleIndices.Count, f.Solver.Simplices.Count);
            Assert.True(f.AllFinite());
        }
    }

    [Fact]
    public void Small_length_changes_do_not_add_and_remove_particles_back_and_forth()
    {
        var f = new RopeFixture(5f, elementLength: 0.5f);
        f.Cursor.ChangeLength(5.3f);
        var count = f.Rope.ParticleCount;
        // An unchanged count alone would miss a particle that was added and then removed again;
        // the version shows that as well.
        var version = f.Rope.TopologyVersion;
        f.Cursor.ChangeLength(5.2f);
        f.Cursor.ChangeLength(5.35f);
        f.Cursor.ChangeLength(5.25f);
        Assert.Equal(count, f.Rope.ParticleCount);
        Assert.Equal(version, f.Rope.TopologyVersion);
    }

    [Fact]
    public void Growing_reels_out_at_the_root_so_a_hanging_rope_gets_longer_below()
    {
        var f = new RopeFixture(2f, direction: -Vector3.UnitY);
        f.Run(1f);
        f.Cursor.ChangeLength(3f);
        f.Run(2f);
        Assert.Equal(f.Root.Y - 3f, f.Tip.Y, 0.15f);
    }

    [Fact]
    public void A_rope_set_to_length_zero_stays_valid_and_hangs_at_the_root()
    {
        var f = new RopeFixture(4f);
        f.Run(0.5f);
        f.Cursor.ChangeLength(0f);
        f.Run(2f);
        // Length 0 still leaves a root and a tip, so the chain keeps one element.
        Assert.Equal(2, f.Rope.ParticleCount);
        Assert.True(f.AllFinite());
        Assert.True(Vector3.Distance(f.Root, f.Tip) < 0.05f);
        Assert.Equal(0f, f.Rope.RestLength);
    }

    [Fact]
    public void Hair_lying_on_a_thin_floor_stays_on_it_while_it_grows_and_is_cut()
    {
        var registry = new RopeColliderRegistry();
        // Centre -0.05 plus half height 0.05 puts the top of the floor at y = 0, and the slab is
        // only 0.1 thick.
        registry.Register(new RopeColliderProxy(RopeColliderShape.Box) { Position = new Vector3(0f, -0.05f, 0f), HalfExtents = new Vector3(30f, 0.05f, 30f) });
        var f = new RopeFixture(4f, root: new Vector3(0f, 1f, 0f), direction: -Vector3.UnitZ, registry: registry);
        f.Run(2f);
        float[] lengths = [5f, 6f, 7f, 8f, 3f, 9f, 0.5f, 6f];
        foreach (var length in lengths)
        {
            f.Cursor.ChangeLength(length);
            for (var s = 0; s < 25; s++)
            {
                f.Solver.Step(RopeSolver.FixedStepLength);
                // Checked after each step rather than at the end, so a particle that dips through
                // the floor and comes back is caught too.
                foreach (var i in f.Rope.ParticleIndices) Assert.True(f.Solver.GetParticlePosition(i).Y > -0.01f, $"length {length}: {f.Solver.GetParticlePosition(i)}");
            }
        }

        f.Run(3f);
        // The last length is 6 and the root is 1 above the floor. With 1 hanging down and 5 lying
        // out, the distance is about 5.1, so a heap below the root fails.
        Assert.True(Vector3.Distance(f.Root, f.Tip) > 5f, "the regrown hair must lie out along the floor");
    }
}
