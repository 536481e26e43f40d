/*
 * Checks the static map from stage index to bridges that BridgePathsManager builds from its
 * nextBridgePaths groups, and the lookups and removals that work on it. Some tests build their own
 * groups; others use BridgeRig, where stage 0 holds the bridges and stage 1 is registered but
 * empty. Because the map is static, a test needs its own fixture and registry in place before it
 * reads the map. The cases keep a stage with an empty list apart from a stage whose entry is gone,
 * since indexed lookups fail with different exceptions for the two.
 */
using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Content.Stages;
using Strandbridge.Game.Core;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Tests.Collectables;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Stages;

public sealed class BridgePathsManagerTests
{
    [Fact]
    public void Registry_lists_active_bridges_per_stage_in_depth_first_order()
    {
        using var f = new GameFixture();
        var names = new List<string>();
        f.Build(scene =>
        {
            var stage0 = scene.CreateObject("Stage 0 bridges");
            var empty = scene.CreateObject("Stage 1 bridges");
            scene.Instantiate(BridgeTemplates.Create(4f, name: "A"), stage0.Transform);
            // B sits one level deeper than its siblings, so the expected order A, B, C shows that
            // a nested group is walked before the next sibling. A search level by level would give
            // A, C, B.
            var nested = scene.CreateObject("Group", stage0.Transform);
            scene.Instantiate(BridgeTemplates.Create(4f, name: "B"), nested.Transform);
            // Switched off inside the build, before the registry collects its bridges, so it must
            // be missing from the list.
            scene.Instantiate(BridgeTemplates.Create(4f, name: "Off"), stage0.Transform).SetActive(false);
            scene.Instantiate(BridgeTemplates.Create(4f, name: "C"), stage0.Transform);
            // A group's place in this array is its stage number. Assigning it after AddComponent
            // is still in time, because OnCreate waits until the whole build is done.
            scene.CreateObject("Registry").AddComponent<BridgePathsManager>().nextBridgePaths = new[] { stage0.Transform, empty.Transform };
        });

        foreach (var b in BridgePathsManager.bridgePaths[0]) names.Add(b.SceneObject.Name);
        Assert.Equal(new[] { "A", "B", "C" }, names);
        Assert.Empty(BridgePathsManager.bridgePaths[1]);
        Assert.Equal(2, BridgePathsManager.bridgePaths.Count);
    }

    [Fact]
    public void A_free_bridge_is_found_front_first_and_a_holder_gets_its_own()
    {
        using var f = new GameFixture();
        var rig = BridgeRig.Create(f, bridgeCount: 3);
        var (a, b, c) = (rig.Bridges[0], rig.Bridges[1], rig.Bridges[2]);
        var holder = TestCharacter.Create(f.Scene, "Holder", HairColors.Pink, new Vector3(-30f, 0f, 0f));
        var others = new[]
        {
            TestCharacter.Create(f.Scene, "Other 1", HairColors.Green, new Vector3(-40f, 0f, 0f)),
            TestCharacter.Create(f.Scene, "Other 2", HairColors.Blue, new Vector3(-50f, 0f, 0f)),
        };

        // From here a belongs to holder: holder must get it back, while characters without a
        // bridge are offered b, the next free one.
        a.SetCharacter(holder.Movement);

        Assert.Same(a, BridgePathsManager.GetAvailableBridgePath(0, holder.Movement));
        Assert.All(others, o => Assert.Same(b, BridgePathsManager.GetAvailableBridgePath(0, o.Movement)));

        // Now no bridge is free. A character without one gets null, and others[0], who holds both
        // b and c, gets the earlier of the two.
        b.SetCharacter(others[0].Movement);
        c.SetCharacter(others[0].Movement);
        Assert.Null(BridgePathsManager.GetAvailableBridgePath(0, others[1].Movement));
        Assert.Same(b, BridgePathsManager.GetAvailableBridgePath(0, others[0].Movement));
    }

    /// <summary>
    /// Three bridges have the indices 0 to 2, so 3 and 5 both come back as index 2, Bridge C.
    /// </summary>
    [Theory]
    [InlineData(0, "Bridge A")]
    [InlineData(1, "Bridge B")]
    [InlineData(2, "Bridge C")]
    [InlineData(3, "Bridge C")]
    [InlineData(5, "Bridge C")]
    public void Bridge_by_position_clamps_to_the_last(int index, string expected)
    {
        using var f = new GameFixture();
        BridgeRig.Create(f, bridgeCount: 3);

        Assert.Equal(expected, BridgePathsManager.GetBridgePath(0, index).SceneObject.Name);
    }

    [Fact]
    public void Bridge_by_position_fails_below_zero_and_on_an_empty_stage()
    {
        using var f = new GameFixture();
        BridgeRig.Create(f, bridgeCount: 3);

        Assert.Throws<ArgumentOutOfRangeException>(() => BridgePathsManager.GetBridgePath(0, -1));
        // Stage 1 is in the map with an empty list, so there is no last bridge to clamp to. The
        // failure is therefore about the index, not about a missing key.
        Assert.Throws<ArgumentOutOfRangeException>(() => BridgePathsManager.GetBridgePath(1, 0));
    }

    [Fact]
    public void Removing_the_last_bridge_drops_the_stage_and_later_lookups_fail()
    {
        using var f = new GameFixture();
        var rig = BridgeRig.Create(f, bridgeCount: 2);
        var stranger = TestCharacter.Create(f.Scene, "Stranger", HairColors.Blue, new Vector3(-30f, 0f, 0f));

        // Not listed under stage 0 (it is under no stage at all): nothing changes.
        NextBridgePath? outsider = null;
        f.Build(scene => outsider = scene.Instantiate(BridgeTemplates.Create(3f, name: "Outsider")).GetComponent<NextBridgePath>());
        // Neither a bridge from outside the stage nor null may throw or shorten the list.
        BridgePathsManager.RemoveBridge(0, outsider);
        BridgePathsManager.RemoveBridge(0, null);
        Assert.Equal(2, BridgePathsManager.bridgePaths[0].Count);

        BridgePathsManager.RemoveBridge(0, rig.Bridges[0]);
        Assert.Equal(new[] { rig.Bridges[1] }, BridgePathsManager.bridgePaths[0]);
        // Taking out the last bridge removes the key as well, so both lookups below throw
        // KeyNotFoundException instead of returning null or failing on the index.
        BridgePathsManager.RemoveBridge(0, rig.Bridges[1]);

        Assert.False(BridgePathsManager.bridgePaths.ContainsKey(0));
        Assert.Throws<KeyNotFoundException>(() => BridgePathsManager.GetAvailableBridgePath(0, stranger.Movement));
        Assert.Throws<KeyNotFoundException>(() => BridgePathsManager.GetBridgePath(0, 0));
        // Removing from a stage already gone is a no-op: a second character reaching a stage without bridges
        // must still fell its bridge and let go of its hair after this call.
        BridgePathsManager.RemoveBridge(0, rig.Bridges[0]);
        Assert.False(BridgePathsManager.bridgePaths.ContainsKey(0));
        // Crossing into a stage without bridges empties its entry too: the request finds nothing and the list is empty.
        BridgePathsManager.RemoveBridge(1, rig.Bridges[0]);
        Assert.False(BridgePathsManager.bridgePaths.ContainsKey(1));
    }

    [Fact]
    public void A_new_registry_replaces_the_previous_levels_map()
    {
        IReadOnlyDictionary<int, IReadOnlyList<NextBridgePath>> old;
        // The first fixture is disposed before the second is made, but the reference to its map is
        // kept so that the two can be compared.
        using (var first = new GameFixture())
        {
            BridgeRig.Create(first, bridgeCount: 3);
            old = BridgePathsManager.bridgePaths;
        }

        using var f = new GameFixture();
        f.Build(scene =>
        {
            var group = scene.CreateObject("Only");
            scene.Instantiate(BridgeTemplates.Create(2f, name: "Only bridge"), group.Transform);
            scene.CreateObject("Registry").AddComponent<BridgePathsManager>().nextBridgePaths = new[] { group.Transform };
        });

        Assert.NotSame(old, BridgePathsManager.bridgePaths);
        Assert.Single(BridgePathsManager.bridgePaths[0]);
        // The old map still holds its three bridges: a new registry puts another map in place and
        // does not empty the one that earlier callers may hold.
        Assert.Equal(3, old[0].Count);
    }

    [Fact]
    public void Bridge_reports_its_points_and_requirement()
    {
        using var f = new GameFixture();
        var rig = BridgeRig.Create(f, bridgeCount: 2, totalHairLength: 7.5f);
        // The second bridge stands at x = 6, not at the origin, so the points below match only if
        // they follow the bridge's own position.
        var b = rig.Bridges[1];

        Assert.Equal(7.5f, b.TotalHairLengthToPass);
        Assert.Equal(BridgeRig.On(b, BridgeTemplates.EnterPointInside), b.EnterBridgePos);
        Assert.Equal(BridgeRig.On(b, BridgeRig.Length + BridgeTemplates.ExitPointBeyondEnd), b.ExitBridgePos);
        Assert.Same(b, BridgeRig.Entry(b).NextBridgePath);
        // The enter point lies inside the entry, so a rival walking to it takes the bridge.
        Assert.True(BridgeRig.Entry(b).GetComponent<Engine.Physics.Collider>()!.OverlapsSphere(b.EnterBridgePos + Vector3.UnitY, 0.1f));
        // The next stage's gate lies inside the entry's reach, so a crossing fells the bridge.
        Assert.True(BridgeRig.Entry(b).GetComponent<Engine.Physics.Collider>()!.OverlapsSphere(
            BridgeRig.On(b, BridgeRig.Length + BridgeTemplates.NextStageGateDistance) + Vector3.UnitY, 0.1f));
    }
}
