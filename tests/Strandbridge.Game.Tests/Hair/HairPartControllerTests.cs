/*
 * Pins down how a single strand is cut, grows and reacts to what it touches. The length tests call
 * TearHair or AddHair directly and read the rope. The contact tests stand a strand on a scissor,
 * floor or pick-up volume, subscribe through Record, step the simulation and read which cuts were
 * reported and by whom. Two things decide many of the outcomes: the strand remembers the last
 * scissor for one second, and contacts are handled in the order their colliders were registered.
 */
using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Content.Hair;
using Strandbridge.Game.Core;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Hair;

public sealed class HairPartControllerTests
{
    /// <summary>
    /// The same height as the 0.01 row of the contact test, which counts as touching, so a strand
    /// placed here is in contact from the first steps.
    /// </summary>
    private static readonly Vector3 Root = new(0f, 0.01f, 0f);

    /// <summary>
    /// The first row traced: 10 * 20 / 40 + 0.5 = 5.5. Index 0 leaves just the half unit, and the
    /// last row gives 0.3 * 2 / 10 + 0.5 = 0.56, more than the strand had.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.25f, 20, 5.5f)]
    [InlineData(10f, 0.25f, 39, 10f)] // 9.75 + 0.5 is capped at the old length
    [InlineData(10f, 0.25f, 0, 0.5f)]
    [InlineData(0.3f, 0.03f, 2, 0.3f)] // 0.56 capped: a strand under half a unit keeps its length
    public void A_cut_leaves_length_times_index_over_elements_plus_half_never_longer(float length, float elementLength, int index, float expected)
    {
        using var f = new GameFixture();
        f.Build(s => s.Instantiate(HairCutPieceTemplates.Spawner()));
        var strand = f.Scene.Instantiate(HairStrandTemplates.Strand(length, elementLength)).GetComponent<HairPartController>()!;
        // Lets the spawner's first half second pass, or the request made by the cut would be
        // dropped and no pieces would appear.
        f.RunSeconds(0.6f);
        // The element count is the divisor of the formula, so it is pinned first: 10 / 0.25 = 40
        // and 0.3 / 0.03 = 10.
        Assert.Equal(expected == 0.3f ? 10 : 40, strand.GetRope!.Elements.Count);

        strand.TearHair(index);

        Assert.Equal(expected, strand.GetRope.RestLength, 5);
        // The effect is asked for even when the length stays: three pieces appear.
        Assert.Equal(3, f.Count<HairCutParticleRopeController>());

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void Growth_adds_the_increase_and_rebinds_the_tip_to_the_particle_nearest_095()
    {
        using var f = new GameFixture();
        var strand = f.Scene.Instantiate(HairStrandTemplates.Strand(5f)).GetComponent<HairPartController>()!;
        f.RunSeconds(0.5f);
        // Kept to show that growth puts a new group on the attachment and does not leave the old
        // one in place.
        var before = strand.EndParticleAttachment!.ParticleGroup;

        strand.AddHair(1f);

        Assert.Equal(6f, strand.GetRope!.RestLength);
        var group = strand.EndParticleAttachment.ParticleGroup;
        Assert.NotSame(before, group);
        var bound = Assert.Single(group.ParticleIndices);
        // The point at 95 percent of the smoothed path, taken after the growth, because the
        // binding has to fit the longer strand.
        var target = strand.GetPathSmoother!.GetPointAt(0.95f);
        var particles = strand.GetRope.ParticleIndices;
        var nearest = particles[0];
        // Finds the nearest particle by trying each one, independently of the strand's own search.
        // With two equally near, the earlier stays.
        for (var i = 1; i < particles.Count; i++)
        {
            if (Vector3.DistanceSquared(strand.GetRope.GetParticlePosition(particles[i]), target) <
                Vector3.DistanceSquared(strand.GetRope.GetParticlePosition(nearest), target)) nearest = particles[i];
        }

        Assert.Equal(nearest, bound);
        // Binding the tip to the root particle would fold the strand onto itself, and an inactive
        // particle would not move with the rope.
        Assert.NotEqual(strand.GetRope.Rope.RootParticle, bound);
        Assert.True(strand.GetRope.Rope.Solver.IsParticleActive(bound));

        HairRig.AssertNoExceptions(f);
    }

    /// <summary>
    /// The first row cuts only if the gap is widened to double before comparing; in single
    /// precision 0.01 &lt; 0.01 is false.
    /// </summary>
    [Theory]
    [InlineData(0.01f, true)] // the single-precision 0.01 lies just below the double 0.01
    [InlineData(0.0099f, true)]
    [InlineData(0.0100001f, false)]
    public void Contacts_count_below_the_double_precision_hundredth(float gap, bool cuts)
    {
        using var f = new GameFixture();
        var character = Point(f, "Character");
        var strand = HairRig.UprightStrand(f, new Vector3(0f, gap, 0f), character);
        var cutsSeen = Record(strand);
        HairRig.Plane(f, Tags.Scissor);

        f.Step(2);

        Assert.Equal(cuts, cutsSeen.Count > 0);
        // The contact is at the strand's low end, hence index 0. No root tagged Player stands
        // above the scissor, so the cut counts as the enemy's.
        if (cuts) Assert.Equal((0, HairCutBy.Enemy), cutsSeen[0]);

        HairRig.AssertNoExceptions(f);
    }

    [Theory]
    [InlineData(Tags.Player, HairCutBy.Player)]
    [InlineData(Tags.Enemy, HairCutBy.Enemy)]
    [InlineData(Tags.Untagged, HairCutBy.Enemy)]
    public void A_cut_is_the_players_exactly_when_the_scissors_root_is_tagged_Player(string rootTag, HairCutBy expected)
    {
        using var f = new GameFixture();
        var strand = HairRig.UprightStrand(f, Root, Point(f, "Character"));
        var cutsSeen = Record(strand);
        var holder = Point(f, "Holder");
        holder.SceneObject.Tag = rootTag;
        // The plane itself keeps the Scissor tag in all three rows; only the tag of the holder
        // above it changes, so the answer must come from the root.
        HairRig.Plane(f, Tags.Scissor, parent: holder);

        f.Step(2);

        Assert.Equal(expected, cutsSeen[0].By);

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void The_characters_own_scissor_never_cuts_its_strand()
    {
        using var f = new GameFixture();
        var character = Point(f, "Character");
        var strand = HairRig.UprightStrand(f, Root, character);
        var cutsSeen = Record(strand);
        // The scissor hangs under the same character the strand was made for, and that shared
        // owner is what rules the cut out.
        HairRig.Plane(f, Tags.Scissor, parent: character);

        // More than twice the one-second memory, so a cut that was merely delayed would show up as
        // well.
        f.RunSeconds(2.5f);

        Assert.Empty(cutsSeen);

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void Only_scissor_tags_cut_and_other_colliders_do_nothing()
    {
        using var f = new GameFixture();
        var strand = HairRig.UprightStrand(f, Root, Point(f, "Character"));
        var cutsSeen = Record(strand);
        HairRig.Plane(f, "Floor");

        f.RunSeconds(0.5f);

        Assert.Empty(cutsSeen);

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void A_scissor_that_keeps_touching_cuts_once_per_second()
    {
        using var f = new GameFixture();
        var strand = HairRig.UprightStrand(f, Root, Point(f, "Character"));
        var cutsSeen = Record(strand);
        var scissor = HairRig.Plane(f, Tags.Scissor);

        f.Step(2);
        Assert.Single(cutsSeen);
        Assert.Same(scissor.Transform, strand.LastCollidedTransform);

        // Still inside the second that began with the first cut, so the remembered scissor is
        // ignored.
        f.RunSeconds(0.9f);
        Assert.Single(cutsSeen);

        f.RunSeconds(1.2f); // about 2.1 s in: the cuts near 1 s and 2 s
        Assert.Equal(3, cutsSeen.Count);

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void A_second_scissor_cuts_at_once_and_then_the_first_may_cut_again()
    {
        using var f = new GameFixture();
        var strand = HairRig.UprightStrand(f, Root, Point(f, "Character"));
        var cutsSeen = Record(strand);
        var first = HairRig.Plane(f, Tags.Scissor);
        f.Step(2);
        Assert.Single(cutsSeen);

        var second = HairRig.Plane(f, Tags.Scissor);
        // The new scissor is not the remembered one, so it need not wait, and it takes the first
        // one's place in the memory.
        f.Step();
        Assert.Equal(2, cutsSeen.Count);
        Assert.Same(second.Transform, strand.LastCollidedTransform);

        // Only the last scissor is remembered, so the first one cuts in the very next step.
        f.Step();
        // A lower bound only: both scissors touch and keep replacing each other in the memory, so
        // one step may bring more than one cut.
        Assert.True(cutsSeen.Count >= 3);
        Assert.NotNull(first);

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void The_cutter_memory_clears_one_second_after_the_cut()
    {
        using var f = new GameFixture();
        var strand = HairRig.UprightStrand(f, Root, Point(f, "Character"));
        Record(strand);
        var scissor = HairRig.Plane(f, Tags.Scissor);
        f.Step(2);
        // Switched off so that it cannot cut again at one second and fill the memory anew.
        scissor.SceneObject.SetActive(false);

        f.RunSeconds(0.8f);
        Assert.NotNull(strand.LastCollidedTransform);
        // Now 1.2 s after the cut, against 0.8 s at the check before: the memory ends between the
        // two.
        f.RunSeconds(0.4f);
        Assert.Null(strand.LastCollidedTransform);

        HairRig.AssertNoExceptions(f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pickup_ends_the_report_so_a_scissor_listed_after_it_is_dropped(bool pickupFirst)
    {
        using var f = new GameFixture();
        var character = Point(f, "Character");
        var strand = HairRig.UprightStrand(f, Root, character);
        var hair = character.SceneObject.AddComponent<TestHairOwner>();
        // Gives the strand an owner, which is what the pick-up records when it is collected.
        strand.SetCharacterHairController(hair);
        var cutsSeen = Record(strand);

        // Contacts come in collider registration order for the one touching particle.
        TestCollectable pickup;
        if (pickupFirst)
        {
            pickup = HairRig.Pickup(f, new Vector3(0f, -0.25f, 0f));
            HairRig.Plane(f, Tags.Scissor);
        }
        else
        {
            HairRig.Plane(f, Tags.Scissor);
            pickup = HairRig.Pickup(f, new Vector3(0f, -0.25f, 0f));
        }

        // One step: taking the pick-up switches its volume off for the steps after.
        f.Step();

        Assert.Same(hair, Assert.Single(pickup.Collected));
        // The pick-up is collected in both orders. The scissor cuts only when it was registered
        // first, since the pick-up ends the handling of that step's contacts.
        Assert.Equal(pickupFirst ? 0 : 1, cutsSeen.Count);

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void A_refused_pickup_hides_neither_a_pickup_of_the_strands_colour_nor_a_scissor_listed_after_it()
    {
        using var f = new GameFixture();
        var character = Point(f, "Character");
        var strand = HairRig.UprightStrand(f, Root, character);
        var hair = character.SceneObject.AddComponent<TestHairOwner>();
        strand.SetCharacterHairController(hair);
        var cutsSeen = Record(strand);
        // Contacts come in collider registration order: the strand lies over one of another colour first.
        var other = HairRig.Pickup(f, new Vector3(0f, -0.25f, 0f));
        other.accepts = false;
        var own = HairRig.Pickup(f, new Vector3(0f, -0.25f, 0f));

        f.Step();

        // Shows that the refusing pick-up was really asked; had it never been touched, the rest
        // would prove nothing.
        Assert.True(other.Offers > 0);
        Assert.Empty(other.Collected);
        Assert.Same(hair, Assert.Single(own.Collected));

        // With its own taken, the strand over the refusing one is still cut by a scissor listed after it.
        HairRig.Plane(f, Tags.Scissor);
        f.Step(2);
        Assert.NotEmpty(cutsSeen);
        Assert.Empty(other.Collected);

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void Cutting_to_nothing_leaves_a_valid_strand()
    {
        using var f = new GameFixture();
        var strand = f.Scene.Instantiate(HairStrandTemplates.Strand(5f)).GetComponent<HairPartController>()!;
        f.RunSeconds(0.3f);

        strand.TearHair(0);
        // The first cut leaves 0.5. The second computes 0.5 again, which the cap at the old length
        // allows, so the strand stops shrinking there.
        strand.TearHair(0);
        f.RunSeconds(1f);

        Assert.Equal(0.5f, strand.GetRope!.RestLength);
        // Two particles are the least that still form a segment, and finite positions after a
        // second of simulation show that the short rope stays stable.
        Assert.True(strand.GetRope.ParticleIndices.Count >= 2);
        Assert.True(HairRig.AllFinite(strand));

        HairRig.AssertNoExceptions(f);
    }

    private static Transform Point(GameFixture f, string name) => HairRig.Point(f, name, Vector3.Zero);

    /// <summary>
    /// The returned list fills up while the simulation runs, so subscribe before the steps of
    /// interest and read it afterwards.
    /// </summary>
    private static List<(int Index, HairCutBy By)> Record(HairPartController strand)
    {
        var seen = new List<(int, HairCutBy)>();
        strand.OnCutHair += (index, by) => seen.Add((index, by));
        return seen;
    }
}
