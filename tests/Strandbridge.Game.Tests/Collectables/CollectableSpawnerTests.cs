/*
 * Checks how a spawner lays out its grid of hidden pick-ups at level start and how batches are
 * then drawn from its pool and shown in a colour. Tests set the grid with boundary and spacing,
 * raise the level start through CollectablesRig, and compare the pool left in SpawnedCollectables
 * with the pick-ups counted as shown. Showing a pick-up takes it out of the pool, so the two
 * numbers must add up to the grid size. Stage 0 is filled at the start, while other stages need a
 * call to ActivateCollectablesInStage.
 */
using System.Numerics;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Core;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Collectables;

public sealed class CollectableSpawnerTests
{
    /// <summary>
    /// Steps run from -boundary upwards by the spacing while they do not pass +boundary. For 3 and
    /// 4 that gives -3 and 1, since 5 would be outside, so the far edge is not always reached.
    /// </summary>
    [Theory]
    [InlineData(10, 4, new[] { -10, -6, -2, 2, 6, 10 })]
    [InlineData(5, 5, new[] { -5, 0, 5 })]
    [InlineData(3, 4, new[] { -3, 1 })]
    [InlineData(2, 0, new[] { -2, -1, 0, 1, 2 })] // a spacing below 1 is read as 1 instead of never ending
    public void Grid_lies_at_absolute_x_and_offset_z_at_the_spawner_height_in_column_major_order(int boundary, int spacing, int[] steps)
    {
        using var f = new GameFixture();
        // The x of 7 differs from any expected column on purpose: pick-up x ignores the spawner,
        // while y and z follow it.
        var origin = new Vector3(7f, 1.5f, 40f);
        var rig = CollectablesRig.Create(f, new[] { origin }, perCharacter: 0, boundary: boundary, spacing: spacing);

        rig.StartLevel();

        // With zero pick-ups per character nothing is drawn, so the pool still holds the whole
        // grid in creation order.
        var pool = rig.Spawners[0].SpawnedCollectables;
        Assert.Equal(steps.Length * steps.Length, pool.Count);
        for (var col = 0; col < steps.Length; col++)
        {
            for (var row = 0; row < steps.Length; row++)
            {
                // The outer index moves x and the inner one z. With six steps, entry 8 is column
                // 1, row 2: x = -6, z = 40 - 2 = 38.
                var pickup = pool[col * steps.Length + row];
                Assert.Equal(new Vector3(steps[col], origin.Y, origin.Z + steps[row]), pickup.Transform.Position);
                Assert.Same(rig.Spawners[0].Transform, pickup.Transform.Parent);
            }
        }

        // Child order matches pool order, which other tests rely on when they read PickupsOf as
        // grid order.
        Assert.Equal(pool, rig.PickupsOf(0));
    }

    [Fact]
    public void Grid_starts_hidden_blue_and_registered_with_both_looks()
    {
        using var f = new GameFixture();
        var rig = CollectablesRig.Create(f, new[] { new Vector3(0f, 0.7f, 0f), new Vector3(0f, 0.7f, 60f) }, perCharacter: 9);

        rig.StartLevel();

        // Stage 1 is inspected because the level start shows pick-ups on stage 0 and would hide
        // the initial state there.
        var second = rig.PickupsOf(1);
        Assert.Equal(36, second.Count);
        Assert.All(second, c =>
        {
            Assert.False(c.PickupRenderer!.Enabled);
            Assert.False(c.IsCollidersActive());
            Assert.False(c.RopeCollider!.Enabled);
            Assert.False(c.Rotator!.Enabled);
            Assert.Equal(HairColors.Blue, c.ColorOfHair);
            Assert.Equal(1, c.stageIndex);
            Assert.False(c.IsScheduled(HairCollectable.RespawnCallName));
        });
        // Object names tell the two templates apart, so two distinct names mean both were used.
        var looks = new HashSet<string>();
        foreach (var c in second) looks.Add(c.SceneObject.Name);
        Assert.Equal(2, looks.Count);
    }

    /// <summary>
    /// A batch is all or nothing. At 10 per character, three colours take 30 of 36, and the 6 left
    /// are too few for Pink, which gets none instead of a partial batch.
    /// </summary>
    [Theory]
    [InlineData(9, 9, 9, 9, 9, 0)]
    [InlineData(10, 10, 10, 10, 0, 6)] // Green is shown before Pink, and the pool runs dry for Pink
    [InlineData(0, 0, 0, 0, 0, 36)]
    public void Stage_zero_shows_every_colour_at_level_start(int perCharacter, int blue, int orange, int green, int pink, int left)
    {
        using var f = new GameFixture();
        var rig = CollectablesRig.Create(f, new[] { new Vector3(0f, 0.7f, 0f), new Vector3(0f, 0.7f, 60f) }, perCharacter);

        rig.StartLevel();

        Assert.Equal(blue, rig.CountShown(0, HairColors.Blue));
        Assert.Equal(orange, rig.CountShown(0, HairColors.Orange));
        Assert.Equal(green, rig.CountShown(0, HairColors.Green));
        Assert.Equal(pink, rig.CountShown(0, HairColors.Pink));
        Assert.Equal(left, rig.Spawners[0].SpawnedCollectables.Count);
        // Later stages wait for characters to arrive.
        Assert.Equal(36, rig.Spawners[1].SpawnedCollectables.Count);
        // Compares in both directions: the spin and the rope collider are on for shown pick-ups
        // and off for hidden ones.
        Assert.All(rig.PickupsOf(0), c => Assert.Equal(CollectablesRig.IsShown(c), c.Rotator!.Enabled));
        Assert.All(rig.PickupsOf(0), c => Assert.Equal(CollectablesRig.IsShown(c), c.RopeCollider!.Enabled));
    }

    [Fact]
    public void Two_characters_of_one_colour_entering_a_stage_show_two_batches_from_distinct_pickups()
    {
        using var f = new GameFixture();
        var rig = CollectablesRig.Create(f, new[] { new Vector3(0f, 0.7f, 0f), new Vector3(0f, 0.7f, 60f) }, perCharacter: 7);
        rig.StartLevel();

        rig.Registry.ActivateCollectablesInStage(1, HairColors.Orange);
        Assert.Equal(7, rig.CountShown(1, HairColors.Orange));
        // The second batch is drawn from the 29 still in the pool, so it cannot recolour the
        // first; 22 remain.
        rig.Registry.ActivateCollectablesInStage(1, HairColors.Orange);

        Assert.Equal(14, rig.CountShown(1, HairColors.Orange));
        Assert.Equal(36 - 14, rig.Spawners[1].SpawnedCollectables.Count);
    }

    /// <summary>
    /// The values sit just outside either end of the two-entry list.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_stage_outside_the_spawner_list_shows_nothing(int stage)
    {
        using var f = new GameFixture();
        var rig = CollectablesRig.Create(f, new[] { new Vector3(0f, 0.7f, 0f), new Vector3(0f, 0.7f, 60f) }, perCharacter: 5);
        rig.StartLevel();

        rig.Registry.ActivateCollectablesInStage(stage, HairColors.Green);

        Assert.Equal(36, rig.Spawners[1].SpawnedCollectables.Count);
        Assert.Equal(0, f.Host.Log.ExceptionCount);
    }

    [Fact]
    public void A_spawner_missing_from_the_registry_shows_nothing_and_its_pickups_warn()
    {
        using var f = new GameFixture();
        var warnings = new List<string>();
        // Subscribed before the rig is built, so that no warning from spawning is missed.
        f.Host.Log.MessageLogged += (message, _, type) =>
        {
            if (type == Engine.Services.LogType.Warning) warnings.Add(message);
        };
        // The unlisted spawner would be stage 0 by position, but only the listed one counts.
        var rig = CollectablesRig.Create(f, new[] { new Vector3(0f, 0.7f, 0f), new Vector3(0f, 0.7f, 60f) }, perCharacter: 3,
            registered: new[] { false, true });

        rig.StartLevel();

        // Rig index 0 is the unlisted spawner. It still builds its 36 pick-ups, but they find no
        // stage and keep -1.
        var orphans = rig.PickupsOf(0);
        Assert.All(orphans, c => Assert.Equal(-1, c.stageIndex));
        Assert.All(orphans, c => Assert.False(CollectablesRig.IsShown(c)));
        // Exactly 36 means one warning per orphan and none from the listed spawner's pick-ups.
        Assert.Equal(36, warnings.Count);
        Assert.Equal(orphans[0].SceneObject.Name + " Don't Have A Collectables Parent! It's Stage Index Is -1", warnings[0]);
        // The listed spawner is stage 0 of the registry and shows the four colours.
        Assert.Equal(3, rig.CountShown(1, HairColors.Pink));
    }

    /// <summary>
    /// Taking the whole list is allowed and a count of 0 gives an empty array, whereas too large or
    /// negative a count gives null.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(5, 6, false)]
    [InlineData(0, 0, true)]
    [InlineData(3, -1, false)]
    public void Random_draw_takes_distinct_items_or_leaves_the_list_alone(int size, int count, bool draws)
    {
        using var f = new GameFixture();
        var rig = CollectablesRig.Create(f, new[] { Vector3.Zero }, perCharacter: 0);
        // Plain distinct integers stand in for pick-ups, so a repeated draw shows up as a smaller
        // set.
        var list = new List<int>();
        for (var i = 0; i < size; i++) list.Add(i);

        var drawn = rig.Spawners[0].GetRandomCollectablesWithGivenRange(ref list, count);

        if (!draws)
        {
            Assert.Null(drawn);
            Assert.Equal(size, list.Count);
            return;
        }

        Assert.NotNull(drawn);
        Assert.Equal(count, drawn!.Length);
        Assert.Equal(count, new HashSet<int>(drawn).Count);
        Assert.Equal(size - count, list.Count);
        // Drawn items leave the caller's list, which is how later batches avoid pick-ups already
        // shown.
        Assert.All(drawn, d => Assert.DoesNotContain(d, list));
    }
}
