/*
 * Tests when, where and how the spawner brings out scissors, from the first one after level start
 * to copies reused after a collect. Build sets up two stages of spots, a far-off player and the
 * spawner, then raises the level start from which the waiting time counts. RunUntilSpawned steps
 * frames until a new scissor is current and returns the seconds taken. The player's stage index,
 * set directly by the tests, selects the stage, and collecting the current scissor starts the next
 * wait. Seeds fix the random waits and spots, so each run can be repeated.
 */
using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Content.Collectables;
using Strandbridge.Game.Content.Scissors;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Scissors;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Scissors;

/// <summary>
/// xUnit does not run classes of one collection at the same time as each other, which matters for
/// the test below that counts allocated bytes.
/// </summary>
[Collection(AllocationCollection.Name)]
public class ScissorSpawnerTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    [InlineData(5UL)]
    public void The_first_scissor_comes_six_to_twelve_seconds_after_level_start_on_the_players_stage_then(ulong seed)
    {
        using var f = new GameFixture(seed);
        var world = Build(f);

        // The player moves on before the spawn: the stage is chosen when the scissor appears.
        f.RunSeconds(3f);
        // Three seconds is still before the earliest spawn at six, so a stage chosen at level
        // start would show up here as a spot of stage 0.
        world.Player.currentStageIndex = 1;
        var spawnedAfter = RunUntilSpawned(f, world.Spawner, 3f);

        // The time counts from level start because the three seconds already run were passed in.
        // The extra frame allows for a spawn seen only at the end of the step in which it falls
        // due.
        Assert.InRange(spawnedAfter, 6f, 12f + Frame);
        var scissor = world.Spawner.CurrentScissor!;
        Assert.Same(world.Spawner.Transform, scissor.Transform.Parent);
        Assert.Contains(world.Stage1Spots, spot => Vector3.Distance(spot.Position, scissor.Transform.Position) < 1e-4f);
        Assert.True(scissor.collectTrigger!.Enabled);
        Assert.False(scissor.cutTrigger!.ActiveSelf);
        // Half a turn about z: the scissor appears upside down.
        Assert.InRange(scissor.Transform.EulerAngles.Z, 179.9f, 180.1f);
    }

    [Fact]
    public void Every_spot_of_a_stage_is_used_the_parent_among_them()
    {
        var used = new HashSet<int>();
        // Trying seeds stops as soon as three different spots have been seen, with 40 as the
        // limit.
        for (ulong seed = 1; seed <= 40 && used.Count < 3; seed++)
        {
            using var f = new GameFixture(seed);
            var world = Build(f);
            RunUntilSpawned(f, world.Spawner, 0f);
            var p = world.Spawner.CurrentScissor!.Transform.Position;
            // A scissor away from all three spots gives -1, which would make the set differ from
            // the expected one.
            used.Add(world.Stage0Spots.FindIndex(spot => Vector3.Distance(spot.Position, p) < 1e-4f));
        }

        Assert.Equal(new HashSet<int> { 0, 1, 2 }, used);
    }

    [Fact]
    public void After_a_collect_the_next_one_comes_six_to_twelve_seconds_later_and_never_two_at_once()
    {
        using var f = new GameFixture(7);
        var world = Build(f);
        RunUntilSpawned(f, world.Spawner, 0f);
        var first = world.Spawner.CurrentScissor!;

        // Nobody takes it: it stays, and no second one comes.
        f.RunSeconds(20f);
        // Twenty seconds is longer than the longest wait of twelve, so a second spawn would have
        // happened by now if one were under way.
        Assert.Same(first, world.Spawner.CurrentScissor);
        Assert.Single(world.Spawner.Transform.Children);

        world.Player.currentStageIndex = 1;
        first.OnCollected();
        var after = RunUntilSpawned(f, world.Spawner, 0f);
        Assert.InRange(after, 6f, 12f + Frame);
        Assert.Contains(world.Stage1Spots, spot => Vector3.Distance(spot.Position, world.Spawner.CurrentScissor!.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_collected_scissor_comes_back_as_the_next_one_with_its_burst_one_spin_and_one_next_spawn()
    {
        using var f = new GameFixture(7);
        var world = Build(f);
        RunUntilSpawned(f, world.Spawner, 0f);
        var first = world.Spawner.CurrentScissor!;
        f.RunSeconds(1f);
        var burst = first.collectedParticle!;
        var burstParent = burst.Transform.Parent;
        // Taken before the collect, because collecting detaches the burst from the scissor; the
        // reused copy must have it back at this same place.
        var burstLocal = burst.Transform.LocalPosition;

        first.OnCollected();
        Assert.Null(burst.Transform.Parent);
        Assert.True(burst.ActiveSelf);
        Assert.False(first.SceneObject.ActiveSelf);

        RunUntilSpawned(f, world.Spawner, 0f);
        Assert.Same(first, world.Spawner.CurrentScissor);
        Assert.Same(world.Spawner.Transform, first.Transform.Parent);
        Assert.Same(burstParent, burst.Transform.Parent);
        Assert.Equal(burstLocal, burst.Transform.LocalPosition);
        Assert.False(burst.ActiveSelf);
        Assert.True(first.collectTrigger!.Enabled);

        f.RunSeconds(1f);
        var rotators = new List<CollectableRotator>();
        first.SceneObject.GetComponents(rotators);
        // A reused copy must not gain one more rotator per round, or it would spin faster each
        // time.
        Assert.Single(rotators);
        Assert.True(rotators[0].IsActiveAndEnabled);

        // Once collected again, one next spawn comes, not one per round the copy has been through.
        first.OnCollected();
        RunUntilSpawned(f, world.Spawner, 0f);
        // Another twelve-second wait would end within these fifteen seconds, so a second listener
        // left from the earlier round would have brought out a second scissor.
        f.RunSeconds(15f);
        var shown = 0;
        for (var i = 0; i < world.Spawner.Transform.ChildCount; i++)
        {
            // Pooled copies may stay under the spawner switched off, so only the active children
            // count as shown.
            if (world.Spawner.Transform.GetChild(i).SceneObject.ActiveSelf) shown++;
        }

        Assert.Equal(1, shown);
    }

    [Fact]
    public void Respawning_a_pooled_scissor_allocates_nothing_once_each_copy_has_been_out()
    {
        using var f = new GameFixture(7);
        var world = Build(f);
        // Two spawns, each followed by a second of play, come before the measuring, so that
        // first-time allocations are not counted.
        RunUntilSpawned(f, world.Spawner, 0f);
        f.RunSeconds(1f);
        world.Spawner.CurrentScissor!.OnCollected();
        RunUntilSpawned(f, world.Spawner, 0f);
        f.RunSeconds(1f);
        var scissor = world.Spawner.CurrentScissor!;
        var spawnedAt = 0f;

        var allocated = 0L;
        for (var round = 0; round < 3; round++)
        {
            world.Spawner.CurrentScissor!.OnCollected();
            // Read after the collect, so the measured part is the wait, the spawn and one second
            // of growing and bobbing, not the collect itself.
            var before = GC.GetAllocatedBytesForCurrentThread();
            RunUntilSpawned(f, world.Spawner, 0f);
            // Overwritten in each round, so the bob check below compares the height at the last
            // spawn with that one second later.
            spawnedAt = scissor.Transform.Position.Y;
            f.RunSeconds(1f);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0L, allocated);
        // the reused copy still grows and bobs as a fresh one does
        Assert.Same(scissor, world.Spawner.CurrentScissor);
        Assert.Equal(new Vector3(ScissorSpawner.SpawnedScale), scissor.Transform.LocalScale);
        Assert.True(MathF.Abs(scissor.Transform.Position.Y - spawnedAt) > 0.01f, "the reused copy does not bob");
        Assert.Equal(0, f.Host.Log.ExceptionCount);
    }

    [Fact]
    public void A_new_scissor_grows_from_nothing_to_six_tenths_in_a_bounce_of_a_third_of_a_second()
    {
        using var f = new GameFixture(3);
        var world = Build(f);
        RunUntilSpawned(f, world.Spawner, 0f);
        var t = world.Spawner.CurrentScissor!.Transform;
        // At most a fifth of the full size in the frame of the spawn: it must not flash up at full
        // size first.
        Assert.InRange(t.LocalScale.X, 0f, 0.6f * 0.2f);

        // The bounce ease touches the full size early, drops back and lands on it at the end.
        var reachedFullAt = -1f;
        var dippedAfter = false;
        var elapsed = 0f;
        while (elapsed < 0.33f)
        {
            f.Frames(1);
            elapsed += Frame;
            var s = t.LocalScale.X;
            Assert.InRange(s, 0f, 0.6f + 1e-4f);
            // In the usual bounce curve the first touch comes at 1/2.75 of the time, here 0.121 s
            // of 0.333 s, and the drop after it goes to three quarters, 0.45 of 0.6. Hence the
            // window of 0.1 to 0.15 s below and the limit of 0.5 for the dip.
            if (reachedFullAt < 0f && s > 0.56f) reachedFullAt = elapsed;
            else if (reachedFullAt >= 0f && s < 0.5f) dippedAfter = true;
        }

        Assert.InRange(reachedFullAt, 0.1f, 0.15f);
        Assert.True(dippedAfter);
        // A little past the end of the growth, so that the scale must have landed on exactly 0.6.
        f.RunSeconds(0.05f);
        Assert.Equal(new Vector3(0.6f), t.LocalScale);
    }

    [Fact]
    public void A_spawned_scissor_spins_about_the_vertical_and_stays_turned_over()
    {
        using var f = new GameFixture(4);
        var world = Build(f);
        RunUntilSpawned(f, world.Spawner, 0f);
        var t = world.Spawner.CurrentScissor!.Transform;
        var forward = t.Forward;

        f.RunSeconds(0.6f);
        // A turn about the vertical leaves the up axis alone. The limit of 0.999 allows a tilt of
        // about 2.6 degrees.
        Assert.True(Vector3.Dot(t.Up, -Vector3.UnitY) > 0.999f, $"up is {t.Up}");
        // Below 0.99 the forward axis has turned by more than about 8 degrees.
        Assert.True(Vector3.Dot(forward, t.Forward) < 0.99f, "the scissor does not spin");
        f.RunSeconds(1.3f);
        Assert.True(Vector3.Dot(t.Up, -Vector3.UnitY) > 0.999f, $"up is {t.Up}");
    }

    [Fact]
    public void A_stage_without_spots_gets_no_scissor_until_the_player_reaches_one_that_has_them()
    {
        using var f = new GameFixture(2);
        var world = Build(f);
        // The spawner knows two stages, so index 5 lies past the end of its array; it must wait
        // without throwing.
        world.Player.currentStageIndex = 5;
        f.RunSeconds(30f);
        Assert.Null(world.Spawner.CurrentScissor);
        Assert.Equal(0, f.Host.Log.ExceptionCount);

        world.Player.currentStageIndex = 0;
        var after = RunUntilSpawned(f, world.Spawner, 0f);
        // The lower limit is zero because the player may reach the stage when a wait is already
        // partly over.
        Assert.InRange(after, 0f, 12f + Frame);
    }

    [Fact]
    public void A_scissor_never_lies_on_a_shown_pick_up_and_waits_while_every_spot_is_covered()
    {
        for (ulong seed = 1; seed <= 12; seed++)
        {
            using var f = new GameFixture(seed);
            var world = Build(f);
            // About 0.64 units from the spot, not right on it: a pick-up this near must cover the
            // spot too.
            var onFirst = Pickup(f, world.Stage0Spots[0].Position + new Vector3(0.5f, 0f, 0.4f));
            Pickup(f, world.Stage0Spots[1].Position);
            // With the first two spots covered, only the third is left, whatever the seed.
            RunUntilSpawned(f, world.Spawner, 0f);
            Assert.True(Vector3.Distance(world.Stage0Spots[2].Position, world.Spawner.CurrentScissor!.Transform.Position) < 1e-4f,
                $"seed {seed}: the scissor lies on a pick-up");

            // every spot covered: nothing comes until one of them is taken away
            Pickup(f, world.Stage0Spots[2].Position);
            world.Spawner.CurrentScissor.OnCollected();
            // Far longer than the twelve-second maximum, so an empty result means the spawner is
            // held back, not merely still waiting.
            f.RunSeconds(30f);
            Assert.Null(world.Spawner.CurrentScissor);
            // Frees the first spot alone, so the next scissor has to come there.
            onFirst.DeactivateCollectable(false);
            RunUntilSpawned(f, world.Spawner, 0f);
            Assert.True(Vector3.Distance(world.Stage0Spots[0].Position, world.Spawner.CurrentScissor!.Transform.Position) < 1e-4f);
        }
    }

    private static HairCollectable Pickup(GameFixture f, Vector3 position)
    {
        var pickup = f.Scene.Instantiate(HairPickupTemplates.CreateBun(Hair.HairRig.Palette()), position, Quaternion.Identity).GetComponent<HairCollectable>()!;
        // Activated by hand, because only a shown pick-up covers a spot.
        pickup.ActivateCollectable();
        return pickup;
    }

    /// <summary>
    /// Returns the starting value plus the frames run. A reused copy is the same object as before,
    /// so the wait can end on it only when CurrentScissor is already null at the call, as it is
    /// after a collect. A minute without a spawn fails the test instead of looping for ever.
    /// </summary>
    private static float RunUntilSpawned(GameFixture f, ScissorSpawner spawner, float alreadyElapsed)
    {
        var elapsed = alreadyElapsed;
        var before = spawner.CurrentScissor;
        while (spawner.CurrentScissor == null || spawner.CurrentScissor == before)
        {
            f.Frames(1);
            elapsed += Frame;
            if (elapsed > 60f) throw new Xunit.Sdk.XunitException("No scissor was spawned within a minute.");
        }

        return elapsed;
    }

    private static World Build(GameFixture f)
    {
        var world = new World();
        f.Build(scene =>
        {
            // Far from all the spots, so the player does not pick up a scissor by standing there.
            world.Player = ScissorTestCharacters.Player(scene, new Vector3(50f, 0f, -50f));
            world.Stage0Spots = Spots(scene, "Stage0", new Vector3(0f, 1f, 0f), new Vector3(3f, 1f, 2f), new Vector3(-3f, 1f, 4f));
            world.Stage1Spots = Spots(scene, "Stage1", new Vector3(0f, 1f, 30f), new Vector3(2f, 1f, 33f));
            var spawner = scene.CreateObject("ScissorSpawner").AddComponent<ScissorSpawner>();
            spawner.scissorTemplate = ScissorTemplates.Pickup();
            // The index in this array is the stage index. Only the topmost spot of each stage is
            // handed over, and the spawner has to find the nested ones itself.
            spawner.scissorSpawnTransformParents = new[] { world.Stage0Spots[0], world.Stage1Spots[0] };
            world.Spawner = spawner;
        });
        // One frame runs before the event, so the scene's components have had a first frame when
        // the level start reaches them.
        f.Frames(1);
        EventManager.LevelInitialized.Raise();
        return world;
    }

    /// <summary>The first spot is the parent, the second its child, the third (if any) a grandchild.</summary>
    private static List<Transform> Spots(Scene scene, string name, params Vector3[] positions)
    {
        var spots = new List<Transform>();
        Transform? parent = null;
        for (var i = 0; i < positions.Length; i++)
        {
            var spot = scene.CreateObject($"{name} spot {i}", parent);
            // The world position is set after parenting, so a nested spot lands on the given point
            // instead of being offset by its parent.
            spot.Transform.Position = positions[i];
            spots.Add(spot.Transform);
            parent = spot.Transform;
        }

        return spots;
    }

    /// <summary>
    /// Filled in by Build inside the scene callback; the fields must not be read before Build
    /// returns.
    /// </summary>
    private sealed class World
    {
        public PlayerMovementController Player = null!;
        public ScissorSpawner Spawner = null!;
        public List<Transform> Stage0Spots = null!;
        public List<Transform> Stage1Spots = null!;
    }
}
