/*
 * Follows a single pick-up through its life: shown, touched, popped, hidden, respawned and
 * collectable again. Most tests take a one-cell stage from OneBluePickup and reach the collection
 * either by moving a TestCharacter onto it or by calling OnCollectableCollected directly. Results
 * are read from the global events, from the GrowthSteps of the character's hair and from the
 * pick-up's renderer, colliders and scheduled respawn. Timing matters throughout: the pop is over
 * within about 0.4 s, and the respawn follows 5.3 to 10.3 s after the touch.
 */
using System.Numerics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Collectables;

public sealed class HairCollectableTests
{
    // One spawner of a single pick-up at (0, 0.7, 10); stage 0 shows it blue.
    private static (CollectablesRig Rig, HairCollectable Pickup) OneBluePickup(GameFixture f)
    {
        // A boundary of 0 leaves the single step 0. Pick-up x ignores the spawner, so its 3 has no
        // effect, and blue, served first, takes the one pick-up.
        var rig = CollectablesRig.Create(f, new[] { new Vector3(3f, 0.7f, 10f) }, perCharacter: 1, boundary: 0);
        rig.StartLevel();
        var pickup = rig.PickupsOf(0)[0];
        Assert.Equal(HairColors.Blue, pickup.ColorOfHair);
        Assert.True(CollectablesRig.IsShown(pickup));
        return (rig, pickup);
    }

    /// <summary>
    /// Places the character at floor height under the spot, then runs three frames so that physics
    /// can report the overlap.
    /// </summary>
    private static void WalkOnto(GameFixture f, TestCharacter character, Vector3 spot)
    {
        character.Position = new Vector3(spot.X, 0f, spot.Z);
        f.Frames(3);
    }

    [Fact]
    public void Walking_into_a_pickup_of_its_colour_raises_the_event_grows_once_bursts_and_pops()
    {
        using var f = new GameFixture();
        var (rig, pickup) = OneBluePickup(f);
        // Hair and event handler write to one list, so it records their order as well as their
        // number.
        var journal = new List<string>();
        var blue = TestCharacter.Create(f.Scene, "Blue", HairColors.Blue, new Vector3(0f, 0f, 0f));
        blue.Hair.Journal = journal;
        EventManager.OnHairCollected.Subscribe((c, who) => journal.Add(c == pickup && who == blue.Hair ? "event" : "wrong event"));

        WalkOnto(f, blue, pickup.Transform.Position);

        // The event must come before the growth, and each just once.
        Assert.Equal(new[] { "event", "grow" }, journal);
        Assert.False(pickup.IsCollidersActive());
        var bursts = f.Scene.Objects.Where(o => !o.IsDestroyed && o.GetComponent<ParticleEffect>() != null).ToList();
        Assert.Single(bursts);
        Assert.Equal(rig.Palette.blueCollectedParticle!.Name, bursts[0].Name);
        Assert.Equal(pickup.Transform.Position, bursts[0].Transform.Position);
        // Without a parent, the burst does not shrink along with the popping pick-up.
        Assert.Null(bursts[0].Transform.Parent);

        // Pops (still drawn), then hides with the respawn pending; the burst puts itself away.
        Assert.True(pickup.PickupRenderer!.Enabled);
        // Long enough for the pop to finish, and far short of the earliest respawn.
        f.RunSeconds(0.35f);
        Assert.False(pickup.PickupRenderer.Enabled);
        Assert.True(pickup.IsScheduled(HairCollectable.RespawnCallName));
        // The reference is dropped once the pick-up hides, so it starts its next round without a
        // collector.
        Assert.Null(pickup.LastCollidedCharacter);
        f.RunSeconds(2f);
        // The burst is deactivated, not destroyed, which lets the next collection play it again.
        Assert.All(bursts, b => Assert.False(b.ActiveInHierarchy));
        Assert.Equal(new[] { "event", "grow" }, journal);
    }

    [Fact]
    public void Collecting_again_after_the_respawn_replays_the_first_burst_and_the_whole_pop_and_regrows()
    {
        using var f = new GameFixture();
        var (_, pickup) = OneBluePickup(f);
        var blue = TestCharacter.Create(f.Scene, "Blue", HairColors.Blue, new Vector3(0f, 0f, 0f));
        WalkOnto(f, blue, pickup.Transform.Position);
        var first = f.Scene.Objects.Single(o => !o.IsDestroyed && o.GetComponent<ParticleEffect>() != null);

        // The character steps away first; left in place, it would collect the pick-up again as
        // soon as it returned.
        blue.Position = Vector3.Zero;
        f.RunSeconds(11f);
        Assert.True(pickup.IsCollidersActive());
        Assert.False(first.ActiveInHierarchy);

        WalkOnto(f, blue, pickup.Transform.Position);

        Assert.False(pickup.IsCollidersActive());
        var bursts = f.Scene.Objects.Where(o => !o.IsDestroyed && o.GetComponent<ParticleEffect>() != null).ToList();
        // Finding the same object, and just one, shows that the burst is reused and not
        // instantiated for each collection.
        Assert.Same(first, Assert.Single(bursts));
        Assert.True(first.ActiveInHierarchy);
        Assert.Equal(pickup.Transform.Position, first.Transform.Position);
        Assert.True(first.GetComponent<ParticleEffect>()!.ParticleCount > 0);

        // The pop played again in full: bigger, then gone, then hidden with the next respawn pending.
        f.Frames(6);
        // At most nine frames, 0.15 s, have passed since the touch, so the pop is still in its
        // growing part.
        Assert.True(pickup.Transform.LocalScale.X > pickup.DefaultScale.X);
        f.RunSeconds(0.35f);
        // The pop ends at zero scale, so the respawn has to restore the size, as checked below.
        Assert.Equal(Vector3.Zero, pickup.Transform.LocalScale);
        Assert.False(pickup.PickupRenderer!.Enabled);
        Assert.True(pickup.IsScheduled(HairCollectable.RespawnCallName));
        blue.Position = Vector3.Zero;
        f.RunSeconds(11f);
        Assert.True(pickup.IsCollidersActive());
        Assert.Equal(pickup.DefaultScale, pickup.Transform.LocalScale);
    }

    [Fact]
    public void Strands_and_body_reporting_one_pickup_in_the_same_step_collect_it_once()
    {
        using var f = new GameFixture();
        var (_, pickup) = OneBluePickup(f);
        var blue = TestCharacter.Create(f.Scene, "Blue", HairColors.Blue, new Vector3(0f, 0f, 0f));
        var events = 0;
        EventManager.OnHairCollected.Subscribe((_, _) => events++);

        // Two calls with no frame between them stand for a strand and the body reporting together;
        // the walk then tries a third time.
        pickup.OnCollectableCollected(blue.Hair);
        pickup.OnCollectableCollected(blue.Hair);
        WalkOnto(f, blue, pickup.Transform.Position);

        Assert.Equal(1, events);
        Assert.Equal(1, blue.Hair.GrowthSteps);
    }

    [Fact]
    public void A_character_of_another_colour_leaves_the_pickup_in_place()
    {
        using var f = new GameFixture();
        var (_, pickup) = OneBluePickup(f);
        var orange = TestCharacter.Create(f.Scene, "Orange", HairColors.Orange, new Vector3(0f, 0f, 0f));
        var events = 0;
        EventManager.OnHairCollected.Subscribe((_, _) => events++);

        // Tries both routes, the body first and then the direct call, and neither may collect.
        WalkOnto(f, orange, pickup.Transform.Position);
        pickup.OnCollectableCollected(orange.Hair);

        Assert.True(CollectablesRig.IsShown(pickup));
        Assert.Equal(0, events);
        Assert.Equal(0, orange.Hair.GrowthSteps);
        // The toucher is recorded even when its colour does not match, so a set value does not
        // mean the pick-up was collected.
        Assert.Same(orange.Hair, pickup.LastCollidedCharacter);
        Assert.False(pickup.IsScheduled(HairCollectable.RespawnCallName));
    }

    /// <summary>
    /// Crosses the two hidden states, not yet shown and waiting to respawn, with the two ways of
    /// collecting.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void A_hidden_pickup_cannot_be_collected(bool waitingToRespawn, bool byBody)
    {
        using var f = new GameFixture();
        var rig = CollectablesRig.Create(f, new[] { new Vector3(0f, 0.7f, 0f), new Vector3(0f, 0.7f, 30f) }, perCharacter: 1, boundary: 0);
        rig.StartLevel();
        // The character is blue like the hidden pick-ups, so a refusal cannot be put down to
        // colour.
        var blue = TestCharacter.Create(f.Scene, "Blue", HairColors.Blue, new Vector3(20f, 0f, 0f));
        // Stage 1's pick-up was never shown (hidden, blue by creation); stage 0's is shown and gets taken first.
        var pickup = rig.PickupsOf(waitingToRespawn ? 0 : 1)[0];
        if (waitingToRespawn)
        {
            pickup.OnCollectableCollected(blue.Hair);
            // After 0.5 s the pop is over, but the respawn is still at least 4.8 s away.
            f.RunSeconds(0.5f);
            Assert.True(pickup.IsScheduled(HairCollectable.RespawnCallName));
        }

        // Growth is already 1 in the waiting case, so it is compared with this value, and events
        // are counted from here on.
        var before = blue.Hair.GrowthSteps;
        var events = 0;
        EventManager.OnHairCollected.Subscribe((_, _) => events++);
        if (byBody) WalkOnto(f, blue, pickup.Transform.Position);
        else pickup.OnCollectableCollected(blue.Hair);

        Assert.Equal(0, events);
        Assert.Equal(before, blue.Hair.GrowthSteps);
        Assert.False(pickup.PickupRenderer!.Enabled);
    }

    [Fact]
    public void Only_player_and_enemy_bodies_collect()
    {
        using var f = new GameFixture();
        var (_, pickup) = OneBluePickup(f);
        var stranger = TestCharacter.Create(f.Scene, "Stranger", HairColors.Blue, new Vector3(0f, 0f, 0f));
        // The hair colour matches, so the tag on the root is the one thing that can turn this body
        // away.
        stranger.Root.Tag = Tags.Scissor;

        WalkOnto(f, stranger, pickup.Transform.Position);

        Assert.True(CollectablesRig.IsShown(pickup));
        // Unlike a character of another colour, a body with the wrong tag is not even recorded.
        Assert.Null(pickup.LastCollidedCharacter);
    }

    /// <summary>
    /// The delay is random, so several seeds sample the range, and a failing one can be repeated.
    /// </summary>
    [Theory]
    [InlineData(1ul)]
    [InlineData(7ul)]
    [InlineData(42ul)]
    [InlineData(1234ul)]
    public void It_comes_back_5_3_to_10_3_seconds_after_the_touch_at_its_place_colour_and_stage(ulong seed)
    {
        using var f = new GameFixture(seed);
        var rig = CollectablesRig.Create(f, new[] { new Vector3(0f, 0.7f, 0f), new Vector3(0f, 0.7f, 30f) }, perCharacter: 1, boundary: 0);
        rig.StartLevel();
        // Green differs from the blue given at creation, so a respawn that reset the colour would
        // be noticed.
        rig.Registry.ActivateCollectablesInStage(1, HairColors.Green);
        var pickup = rig.PickupsOf(1)[0];
        var place = pickup.Transform.Position;
        var reports = new List<(HairCollectable, int)>();
        EventManager.OnCollectableRespawned.Subscribe((c, stage) => reports.Add((c, stage)));
        var green = TestCharacter.Create(f.Scene, "Green", HairColors.Green, new Vector3(0f, 0f, 25f));

        WalkOnto(f, green, place);
        // Read after the three frames of WalkOnto, so it can lag the real touch slightly; the
        // two-frame margin below allows for that.
        var touched = f.Host.Time.TotalTime;
        // Moved off so that the pick-up stays shown long enough to be examined.
        green.Position = new Vector3(20f, 0f, 0f);
        Assert.True(f.RunUntil(() => CollectablesRig.IsShown(pickup), 12f));
        var after = f.Host.Time.TotalTime - touched;

        var frame = 1.0 / 60.0;
        Assert.InRange(after, 5.3 - 2 * frame, 10.3 + 2 * frame);
        Assert.Equal(place, pickup.Transform.Position);
        Assert.Equal(HairColors.Green, pickup.ColorOfHair);
        Assert.Equal(1, pickup.stageIndex);
        // One report, carrying stage 1, is what the registry needs to queue the pick-up again
        // under the right stage.
        Assert.Equal(new[] { (pickup, 1) }, reports);
        Assert.True(pickup.Rotator!.Enabled);
        // Grows back to its size in 0.2 s, and is collectable again.
        f.RunSeconds(0.3f);
        Assert.Equal(pickup.DefaultScale, pickup.Transform.LocalScale);
        WalkOnto(f, green, place);
        // The first touch gave step 1, so 2 shows that the respawned pick-up can be collected.
        Assert.Equal(2, green.Hair.GrowthSteps);
    }

    [Fact]
    public void No_colour_shows_an_empty_texture_and_a_black_marker()
    {
        using var f = new GameFixture();
        var (rig, pickup) = OneBluePickup(f);

        pickup.SetColor(HairColors.None);

        var texture = pickup.PickupRenderer!.ResolveTexture(Material.BaseMap);
        // A texture must be set even for None, and it must differ from the blue one, or the old
        // colour would stay visible.
        Assert.NotNull(texture);
        Assert.NotSame(rig.Palette.blueHair, texture);
        Assert.Equal(new Color(0f, 0f, 0f, 0.6f), pickup.MarkerColor);
        pickup.SetColor(HairColors.Pink);
        Assert.Same(rig.Palette.pinkHair, pickup.PickupRenderer.ResolveTexture(Material.BaseMap));
    }

    /// <summary>
    /// The value 9 gets the same black as None, and alpha is 0.6 in each case.
    /// </summary>
    [Theory]
    [InlineData(HairColors.Blue, 0f, 0f, 1f)]
    [InlineData(HairColors.Orange, 1f, 0.545f, 0.28f)]
    [InlineData(HairColors.Pink, 1f, 0f, 1f)]
    [InlineData(HairColors.Green, 0f, 1f, 0f)]
    [InlineData(HairColors.None, 0f, 0f, 0f)]
    [InlineData((HairColors)9, 0f, 0f, 0f)]
    public void Editor_marker_colours(HairColors color, float r, float g, float b)
    {
        Assert.Equal(new Color(r, g, b, 0.6f), HairCollectable.GetMarkerColor(color));
    }

    [Fact]
    public void A_strand_lying_through_a_shown_pickup_collects_it_and_a_hidden_one_stays()
    {
        using var f = new GameFixture();
        // Low pick-ups behind the character, where its hair falls: stage 0 shows the first, stage 1's stays hidden.
        var rig = CollectablesRig.Create(f, new[] { new Vector3(0f, -0.3f, -1.2f), new Vector3(0f, -0.3f, 40f) }, perCharacter: 1, boundary: 0);
        rig.StartLevel();
        var shown = rig.PickupsOf(0)[0];
        var hidden = rig.PickupsOf(1)[0];
        // Strands touch the rope collider, not the body colliders, so its state decides whether
        // hair can collect.
        Assert.True(shown.RopeCollider!.Enabled);
        Assert.False(hidden.RopeCollider!.Enabled);
        var blue = TestCharacter.Create(f.Scene, "Blue", HairColors.Blue, new Vector3(0f, 0f, 0f));
        // Parented to the character, the head carries the strands along when the character is
        // moved later.
        var head = f.Scene.CreateObject("Head", new Vector3(0f, 1.5f, -0.15f), blue.Root.Transform);
        blue.Hair.GrowStrands(Content.Hair.HairStrandTemplates.Strand(), head.Transform, 3);

        // The hair has to fall onto the pick-up in the simulation, so the test polls for up to 3 s
        // instead of assuming a fixed moment.
        Assert.True(f.RunUntil(() => blue.Hair.GrowthSteps > 0, 3f), "the hair never touched the pick-up");
        Assert.Equal(1, blue.Hair.GrowthSteps);
        Assert.False(shown.RopeCollider.Enabled);

        // The same hair laid where the hidden pick-up is: nothing.
        blue.Position = new Vector3(0f, 0f, 41.2f);
        // At z = 41.2 the character is 1.2 ahead of the hidden pick-up, the same offset as on
        // stage 0. That pick-up is blue too, so being hidden is what protects it while the hair
        // settles for 2 s.
        f.RunSeconds(2f);
        Assert.Equal(1, blue.Hair.GrowthSteps);
        Assert.False(hidden.PickupRenderer!.Enabled);
    }
}
