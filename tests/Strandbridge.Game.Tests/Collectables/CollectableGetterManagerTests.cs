/*
 * Checks how the registry hands out pick-up positions as targets, per stage and hair colour. A
 * query takes the next position off the list for its pair; a query that finds the list empty marks
 * the pair as exhausted, and from then on the answer is null until a pick-up of that pair
 * respawns. Showing more pick-ups fills lists but does not lift the mark. The maps are static, so
 * each test builds its rig in a new GameFixture, and StartLevel must run before there is anything
 * to hand out.
 */
using System.Numerics;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Core;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Collectables;

public sealed class CollectableGetterManagerTests
{
    private static readonly Vector3[] TwoStages = { new(0f, 0.7f, 0f), new(0f, 0.7f, 60f) };

    [Fact]
    public void Targets_come_in_grid_order_each_once_then_the_stage_is_exhausted()
    {
        using var f = new GameFixture();
        var rig = CollectablesRig.Create(f, TwoStages, perCharacter: 9);
        rig.StartLevel();
        var handedOut = new HashSet<Vector3>();

        foreach (var color in new[] { HairColors.Blue, HairColors.Orange, HairColors.Pink, HairColors.Green })
        {
            // PickupsOf gives the stage's pick-ups in grid order, so filtering it by colour gives
            // the order in which the targets must come.
            var expected = rig.PickupsOf(0).FindAll(c => c.ColorOfHair == color).ConvertAll(c => c.Transform.Position);
            Assert.Equal(9, expected.Count);
            for (var i = 0; i < expected.Count; i++)
            {
                var target = rig.Registry.GetPositionOfRandomHairCollectable(0, color);
                Assert.Equal(expected[i], target);
                // Add returns false for a position already in the set, and the set is shared by
                // the four colours, so a spot given to two colours fails as well.
                Assert.True(handedOut.Add(target!.Value), $"{color} target {i} was handed out before");
            }

            Assert.Null(rig.Registry.GetPositionOfRandomHairCollectable(0, color));
            // Asked again because running out has to last: the first null must not restart the
            // list.
            Assert.Null(rig.Registry.GetPositionOfRandomHairCollectable(0, color));
        }

        // Four colours with nine pick-ups each make 36 different spots.
        Assert.Equal(36, handedOut.Count);
    }

    [Fact]
    public void A_respawned_pickup_comes_after_all_others_and_clears_the_exhausted_mark()
    {
        using var f = new GameFixture();
        var rig = CollectablesRig.Create(f, TwoStages, perCharacter: 9);
        rig.StartLevel();
        var blue = rig.PickupsOf(0).FindAll(c => c.ColorOfHair == HairColors.Blue);
        // Stands 50 units off to the side, so it collects only what the test hands to it by a
        // direct call.
        var collector = TestCharacter.Create(f.Scene, "Blue rival", HairColors.Blue, new Vector3(50f, 0f, 0f));

        Assert.Equal(blue[0].Transform.Position, rig.Registry.GetPositionOfRandomHairCollectable(0, HairColors.Blue));
        blue[0].OnCollectableCollected(collector.Hair);
        // The pick-up is out of the list from the moment it was handed out; its respawn puts it
        // back at the end. That is why the loop below starts at 1 and blue[0] comes last.
        Assert.True(f.RunUntil(() => CollectablesRig.IsShown(blue[0]), 11f));

        for (var i = 1; i < blue.Count; i++)
        {
            Assert.Equal(blue[i].Transform.Position, rig.Registry.GetPositionOfRandomHairCollectable(0, HairColors.Blue));
        }

        Assert.Equal(blue[0].Transform.Position, rig.Registry.GetPositionOfRandomHairCollectable(0, HairColors.Blue));
        Assert.Null(rig.Registry.GetPositionOfRandomHairCollectable(0, HairColors.Blue));

        // Exhausted now; only another respawn of this stage and colour opens it again.
        blue[3].OnCollectableCollected(collector.Hair);
        // Being collected opens nothing; the pick-up has to be shown again first.
        Assert.Null(rig.Registry.GetPositionOfRandomHairCollectable(0, HairColors.Blue));
        Assert.True(f.RunUntil(() => CollectablesRig.IsShown(blue[3]), 11f));
        Assert.Equal(blue[3].Transform.Position, rig.Registry.GetPositionOfRandomHairCollectable(0, HairColors.Blue));
    }

    [Fact]
    public void A_refill_of_an_emptied_list_does_not_clear_the_exhausted_mark()
    {
        using var f = new GameFixture();
        // Four pick-ups per stage, all of them blue on stage 0.
        var rig = CollectablesRig.Create(f, TwoStages, perCharacter: 4, boundary: 2, spacing: 4);
        rig.StartLevel();
        var stage0 = rig.PickupsOf(0);
        Assert.Equal(4, rig.CountShown(0, HairColors.Blue));
        for (var i = 0; i < 4; i++) Assert.Equal(stage0[i].Transform.Position, rig.Registry.GetPositionOfRandomHairCollectable(0, HairColors.Blue));
        Assert.Null(rig.Registry.GetPositionOfRandomHairCollectable(0, HairColors.Blue));
        // The list is empty but its key remains, and that is the state the refill below looks for.
        Assert.Empty(CollectableGetterManager.HairCollectables[new HairColorAndStageIndexPair(0, HairColors.Blue)]);

        // Showing blue elsewhere refills every empty blue list, stage 0's too...
        rig.Registry.ActivateCollectablesInStage(1, HairColors.Blue);
        // The refill brings back all four in their first order, so the null that follows can only
        // come from the mark and not from a lack of entries.
        Assert.Equal(stage0, CollectableGetterManager.HairCollectables[new HairColorAndStageIndexPair(0, HairColors.Blue)]);
        // ...but stage 0 stays exhausted for blue.
        Assert.Null(rig.Registry.GetPositionOfRandomHairCollectable(0, HairColors.Blue));
        // Stage 1 was not exhausted: its targets flow.
        Assert.NotNull(rig.Registry.GetPositionOfRandomHairCollectable(1, HairColors.Blue));
    }

    [Theory]
    [InlineData(HairColors.Blue)]
    [InlineData(HairColors.Orange)]
    [InlineData(HairColors.Pink)]
    [InlineData(HairColors.Green)]
    public void A_stage_that_ran_out_of_a_colour_stays_out_when_more_of_it_show_until_one_respawns(HairColors color)
    {
        using var f = new GameFixture();
        // Stage 1 shows nothing at the start, and its hidden spots are all blue.
        var rig = CollectablesRig.Create(f, TwoStages, perCharacter: 4);
        rig.StartLevel();
        rig.Registry.ActivateCollectablesInStage(1, color);
        var firstBatch = rig.PickupsOf(1).FindAll(c => CollectablesRig.IsShown(c));
        Assert.Equal(4, firstBatch.Count);
        for (var i = 0; i < firstBatch.Count; i++) Assert.NotNull(rig.Registry.GetPositionOfRandomHairCollectable(1, color));
        // The fifth query finds nothing after four targets, and this is what marks the stage as
        // out of the colour.
        Assert.Null(rig.Registry.GetPositionOfRandomHairCollectable(1, color));

        // A second character of the colour arrives: more show, and the stage is still out of it.
        rig.Registry.ActivateCollectablesInStage(1, color);
        // The second call shows four more beside the first four. They are on show, yet the mark
        // still holds them back.
        Assert.Equal(8, rig.CountShown(1, color));
        Assert.Null(rig.Registry.GetPositionOfRandomHairCollectable(1, color));

        var collector = TestCharacter.Create(f.Scene, "Rival", color, new Vector3(50f, 0f, 60f));
        firstBatch[0].OnCollectableCollected(collector.Hair);
        Assert.Null(rig.Registry.GetPositionOfRandomHairCollectable(1, color));
        Assert.True(f.RunUntil(() => CollectablesRig.IsShown(firstBatch[0]), 11f));

        // The respawn opens it again, and what it hands out is shown and of the colour.
        var target = rig.Registry.GetPositionOfRandomHairCollectable(1, color);
        Assert.NotNull(target);
        // A query returns only a position, so the pick-up behind it is found again by comparing
        // positions exactly.
        var handed = rig.PickupsOf(1).Find(c => c.Transform.Position == target!.Value)!;
        Assert.True(CollectablesRig.IsShown(handed));
        Assert.Equal(color, handed.ColorOfHair);
    }

    [Fact]
    public void Queries_without_a_list_return_none()
    {
        using var f = new GameFixture();
        var rig = CollectablesRig.Create(f, TwoStages, perCharacter: 9);

        // Before the level starts no list exists for any pair. The queries after the start ask for
        // a stage beyond the two built and for a colour that no pick-up has; each must give null
        // and not throw.
        Assert.Null(rig.Registry.GetPositionOfRandomHairCollectable(0, HairColors.Blue));
        rig.StartLevel();
        Assert.Null(rig.Registry.GetPositionOfRandomHairCollectable(5, HairColors.Blue));
        Assert.Null(rig.Registry.GetPositionOfRandomHairCollectable(0, HairColors.None));
    }

    [Fact]
    public void A_new_registry_starts_with_empty_maps()
    {
        // The first fixture is disposed at the end of this block, before the second is built. The
        // check inside shows that the static maps did hold something to be cleared.
        using (var first = new GameFixture())
        {
            var rig = CollectablesRig.Create(first, TwoStages, perCharacter: 9);
            rig.StartLevel();
            Assert.NotEmpty(CollectableGetterManager.HairCollectables);
        }

        using var f = new GameFixture();
        var next = CollectablesRig.Create(f, TwoStages, perCharacter: 9);
        Assert.Same(next.Registry, CollectableGetterManager.Instance);
        Assert.Empty(CollectableGetterManager.HairCollectables);
        Assert.Empty(CollectableGetterManager.IsHairAvailableAtTheStage);
    }

    [Fact]
    public void Stage_index_of_a_transform_is_its_spawner_position_or_minus_one()
    {
        using var f = new GameFixture();
        // No pick-ups are needed, since only the order of the spawners decides the index.
        var rig = CollectablesRig.Create(f, new[] { Vector3.Zero, new Vector3(0f, 0f, 60f), new Vector3(0f, 0f, 120f) }, perCharacter: 0);

        Assert.Equal(0, rig.Registry.GetCollectablesParentStageIndex(rig.Spawners[0].Transform));
        Assert.Equal(2, rig.Registry.GetCollectablesParentStageIndex(rig.Spawners[2].Transform));
        // The registry's own transform is no spawner, so like null it gives -1.
        Assert.Equal(-1, rig.Registry.GetCollectablesParentStageIndex(rig.Registry.Transform));
        Assert.Equal(-1, rig.Registry.GetCollectablesParentStageIndex(null));
    }
}
