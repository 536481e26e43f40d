/*
 * Tests the life of a bridge from the first character at its entrance to its fall: who holds it,
 * the gate, the blocker, the cameras and the registry that offers it to others. BridgeRig builds
 * the bridges, and its On method gives a point by distance along a bridge and, optionally,
 * sideways; negative distances lie before the entrance. Most tests put characters at such points
 * and run a few frames so that the physics reports entering and leaving, while some call the
 * bridge or its entry directly. A Recorder collects the events raised on the way and must exist
 * before the move it is to observe.
 */
using System.Numerics;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Content.Characters;
using Strandbridge.Game.Content.Collectables;
using Strandbridge.Game.Content.Hair;
using Strandbridge.Game.Content.Stages;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Tests.Collectables;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Stages;

public sealed class BridgeEntryTests
{
    /// <summary>
    /// Subscribes when it is made and keeps events in the order they were raised, so tests can
    /// check both which came and how many.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<CharacterHairControllerBase> Entered = new();
        public readonly List<NextBridgePath> EnteredBridges = new();
        public readonly List<CharacterHairControllerBase> Exited = new();
        public readonly List<Vector3> BridgeCameras = new();
        public int GameCameras;

        public Recorder()
        {
            // The two lists grow together, so the same index gives a character and the bridge it
            // entered.
            EventManager.CharacterEnteredAttachTriggerEvent.Subscribe((c, _, b) =>
            {
                Entered.Add(c);
                EnteredBridges.Add(b);
            });
            EventManager.CharacterExitedAttachTriggerEvent.Subscribe(Exited.Add);
            EventManager.ShowBridgeCamera.Subscribe(BridgeCameras.Add);
            EventManager.ShowGameCamera.Subscribe(() => GameCameras++);
        }
    }

    /// <summary>
    /// A character that is not the player: bridges treat the two differently as to blocker and
    /// camera.
    /// </summary>
    private static TestCharacter Rival(GameFixture f, string name, Vector3 at) => TestCharacter.Create(f.Scene, name, HairColors.Orange, at);

    [Fact]
    public void Two_characters_entering_in_the_same_step_leave_the_bridge_to_the_first()
    {
        using var f = new GameFixture();
        var rig = BridgeRig.Create(f);
        var bridge = rig.Bridges[0];
        var first = Rival(f, "First", BridgeRig.On(bridge, -4f, -0.4f));
        var second = Rival(f, "Second", BridgeRig.On(bridge, -4f, 0.4f));
        var events = new Recorder();
        // A frame with both outside, so that the move that follows counts as entering.
        f.Frames(1);

        first.Position = BridgeRig.On(bridge, 1f, -0.4f);
        // Both are moved with no frame between, 0.8 units apart, so their entries fall into the
        // same step.
        second.Position = BridgeRig.On(bridge, 1f, 0.4f);
        f.Frames(3);

        Assert.Single(events.Entered);
        Assert.Same(events.Entered[0].GetComponent<Game.Characters.CharacterMovementControllerBase>(), bridge.EnteredBridgeCharacter);
        // Either may be the first to be reported; the test asks only that the holder is the one
        // named in the event.
        Assert.Contains(bridge.EnteredBridgeCharacter, new[] { first.Movement, second.Movement });
        Assert.Same(bridge, events.EnteredBridges[0]);
        Assert.Equal(StartAttachTrigger.GateCloseState, BridgeRig.Gate(bridge).CurrentState);
        // Both are rivals, and only the player's entry moves the camera.
        Assert.Empty(events.BridgeCameras);
    }

    [Fact]
    public void An_occupant_entering_again_is_ignored()
    {
        using var f = new GameFixture();
        var rig = BridgeRig.Create(f);
        var bridge = rig.Bridges[0];
        var rival = Rival(f, "Rival", BridgeRig.On(bridge, -4f));
        var events = new Recorder();
        rival.Position = BridgeRig.On(bridge, 1f);
        f.Frames(3);
        Assert.Single(events.Entered);
        // Opened by hand: if the second entry were treated as a new one, it would close the gate
        // again and the check below would see it.
        BridgeRig.Gate(bridge).Play(StartAttachTrigger.GateOpenState);

        // Switching a collider off drops its pairs silently; on again, it enters afresh.
        var capsule = rival.Root.GetComponent<CapsuleCollider>()!;
        capsule.Enabled = false;
        f.Frames(2);
        capsule.Enabled = true;
        f.Frames(3);

        Assert.Single(events.Entered);
        Assert.Empty(events.Exited);
        Assert.Equal(StartAttachTrigger.GateOpenState, BridgeRig.Gate(bridge).CurrentState);
        Assert.Same(rival.Movement, bridge.EnteredBridgeCharacter);
    }

    [Fact]
    public void The_blocker_closes_the_entrance_for_a_rival_only_and_opens_when_the_bridge_is_freed()
    {
        using var f = new GameFixture();
        var rig = BridgeRig.Create(f, bridgeCount: 2);
        var forRival = rig.Bridges[0];
        var forPlayer = rig.Bridges[1];
        var blocker = BridgeRig.Blocker(forRival);
        // The blocker has no parent, so it does not sink or vanish with the bridge when that
        // falls.
        Assert.Null(blocker.Transform.Parent);
        Assert.Equal(forRival.Transform.Position + new Vector3(0f, 0.75f, -0.45f), blocker.Transform.Position);
        Assert.False(blocker.Enabled);
        var rival = Rival(f, "Rival", BridgeRig.On(forRival, -4f));
        var player = f.Scene.Instantiate(CharacterTemplates.Create(isPlayer: true), BridgeRig.On(forPlayer, -4f), null);
        var events = new Recorder();
        f.Frames(1);

        rival.Position = BridgeRig.On(forRival, 1f);
        player.Transform.Position = BridgeRig.On(forPlayer, 1f);
        f.Frames(3);

        Assert.True(blocker.Enabled);
        Assert.Same(player.GetComponent<Game.Characters.PlayerMovementController>(), forPlayer.EnteredBridgeCharacter);
        Assert.False(BridgeRig.Blocker(forPlayer).Enabled);
        var entry = BridgeRig.Entry(forPlayer).Transform.Position;
        // The camera target keeps the entry's x, at height 15 and 15 units before it. There is one
        // such event, the player's, although two characters entered.
        Assert.Equal(new[] { new Vector3(entry.X, 15f, entry.Z - 15f) }, events.BridgeCameras);

        // Stepping back out of the entry frees the bridge, and the blocker goes off.
        rival.Position = BridgeRig.On(forRival, -4f);
        f.Frames(3);
        Assert.Null(forRival.EnteredBridgeCharacter);
        Assert.False(blocker.Enabled);
        // Only the rival has stepped out, so there is one exit and one return to the game camera;
        // the player still holds the other bridge.
        Assert.Equal(new[] { rival.Hair }, events.Exited);
        Assert.Equal(1, events.GameCameras);
        Assert.Equal(StartAttachTrigger.GateOpenState, BridgeRig.Gate(forRival).CurrentState);
    }

    [Fact]
    public void A_character_ignored_on_entering_lets_go_of_its_own_hair_on_leaving_and_leaves_the_gate_the_camera_and_the_bridge_to_its_holder()
    {
        using var f = new GameFixture();
        var rig = BridgeRig.Create(f);
        var bridge = rig.Bridges[0];
        var holder = Rival(f, "Holder", BridgeRig.On(bridge, -4f, -0.5f));
        var late = Rival(f, "Late", BridgeRig.On(bridge, -4f, 0.5f));
        var events = new Recorder();
        holder.Position = BridgeRig.On(bridge, 2f, -0.5f);
        f.Frames(3);
        // The late one stops half a unit in and a full unit to the side of the holder, so the two
        // bodies stay apart.
        late.Position = BridgeRig.On(bridge, 0.5f, 0.5f);
        f.Frames(3);
        Assert.Equal(new[] { holder.Hair }, events.Entered);
        Assert.Same(holder.Movement, bridge.EnteredBridgeCharacter);

        late.Position = BridgeRig.On(bridge, -4f, 0.5f);
        f.Frames(3);

        // The holder is still crossing: its closed gate and its camera are not the late one's to change.
        Assert.Equal(new[] { late.Hair }, events.Exited);
        // Leaving is reported for the late character too, but the camera and the gate change only
        // when the holder leaves.
        Assert.Equal(0, events.GameCameras);
        Assert.Equal(StartAttachTrigger.GateCloseState, BridgeRig.Gate(bridge).CurrentState);
        Assert.Same(holder.Movement, bridge.EnteredBridgeCharacter);
        Assert.False(bridge.CheckIsAvailable(late.Movement));
        Assert.True(BridgeRig.Blocker(bridge).Enabled);
    }

    [Fact]
    public void The_blocker_never_shuts_in_a_character_that_walked_in_beside_the_holder()
    {
        using var f = new GameFixture();
        var rig = BridgeRig.Create(f);
        var bridge = rig.Bridges[0];
        var holder = Rival(f, "Holder", BridgeRig.On(bridge, -4f, -0.5f));
        var late = Rival(f, "Late", BridgeRig.On(bridge, -4f, 0.5f));
        holder.Position = BridgeRig.On(bridge, 2f, -0.5f);
        f.Frames(3);
        Assert.True(BridgeRig.Blocker(bridge).Enabled);

        // In beside the holder (the blocker is no wall to a body put there): the blocker lets it out again.
        late.Position = BridgeRig.On(bridge, 0.3f, 0.5f);
        f.Frames(3);
        Assert.Same(holder.Movement, bridge.EnteredBridgeCharacter);
        // The blocker goes off although the bridge is still held: it depends on who stands in the
        // entry as well as on the holder.
        Assert.False(BridgeRig.Blocker(bridge).Enabled);
    }

    [Fact]
    public void A_falling_bridge_is_offered_to_nobody()
    {
        using var f = new GameFixture();
        var rig = BridgeRig.Create(f, bridgeCount: 2);
        var other = Rival(f, "Other", new Vector3(-20f, 0f, -5f));
        f.Frames(1);

        // Started directly, with nobody on the bridge, so that only the fall can be the reason for
        // passing it over.
        BridgeRig.Entry(rig.Bridges[0]).FallBridge();

        // The object still exists at this point because the fall starts with a wait, so a check
        // for a destroyed bridge alone would not be enough.
        Assert.True(rig.Bridges[0].SceneObject.Exists());
        Assert.Same(rig.Bridges[1], BridgePathsManager.GetAvailableBridgePath(0, other.Movement));
    }

    [Fact]
    public void A_taken_bridge_is_available_to_its_occupant_only()
    {
        using var f = new GameFixture();
        var rig = BridgeRig.Create(f);
        var bridge = rig.Bridges[0];
        var holder = Rival(f, "Holder", new Vector3(30f, 0f, 0f));
        var other = Rival(f, "Other", new Vector3(40f, 0f, 0f));
        Assert.True(bridge.CheckIsAvailable(other.Movement));

        // Set directly while both rivals stand far away, so the answer depends on the holder alone
        // and not on positions.
        bridge.SetCharacter(holder.Movement);

        Assert.True(bridge.CheckIsAvailable(holder.Movement));
        Assert.False(bridge.CheckIsAvailable(other.Movement));
        // Asking for no one in particular gets a taken bridge refused as well, whereas setting
        // null as the holder below frees it.
        Assert.False(bridge.CheckIsAvailable(null));
        bridge.SetCharacter(null);
        Assert.True(bridge.CheckIsAvailable(other.Movement));
    }

    /// <summary>
    /// The entry's own z is the border: 0.6 beyond it throws, while standing exactly on it or 0.6
    /// before it only releases.
    /// </summary>
    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(0f, false)]
    [InlineData(-0.6f, false)]
    public void Leaving_the_entry_throws_the_hair_only_from_beyond_it(float zFromEntry, bool throws)
    {
        using var f = new GameFixture();
        var rig = BridgeRig.Create(f);
        var bridge = rig.Bridges[0];
        var entry = BridgeRig.Entry(bridge);
        var player = f.Scene.Instantiate(CharacterTemplates.Create(isPlayer: true, HairPalette.Create(), HairStrandTemplates.Strand()),
            new Vector3(20f, 0f, 0f), null);
        var hair = player.GetComponent<CharacterHairControllerBase>()!;
        EventManager.LevelInitialized.Raise();
        // The strands are read only after the level start and two frames, once the hair has been
        // set up.
        f.Frames(2);
        var strands = hair.HairPartControllers;
        // A check over all items passes on an empty list, so without this line the last check
        // could succeed with no hair at all.
        Assert.NotEmpty(strands);

        player.Transform.Position = entry.Transform.Position + new Vector3(0f, 0f, zFromEntry);
        // Called directly instead of through the physics, so that the player's position at this
        // moment is the only thing that differs between the cases.
        entry.OnCharacterExitedFromTrigger(hair);

        // The release lets every tip go; a throw hooks them again at once, to fling them a second later.
        Assert.All(strands, s => Assert.Equal(throws, s.EndParticleAttachment!.Enabled));
    }

    /// <summary>
    /// The waits run in scaled time but are measured in real time. At scale 0.5 the bridge must
    /// start to move at 3.2 s and be gone at 5.2 s, instead of 1.6 s and 2.6 s.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_felled_bridge_waits_1_6_s_sinks_10_units_by_2_6_s_and_is_destroyed_in_scaled_time(float timeScale)
    {
        using var f = new GameFixture();
        var rig = BridgeRig.Create(f);
        var bridge = rig.Bridges[0];
        var entry = BridgeRig.Entry(bridge);
        var root = bridge.SceneObject;
        var startY = root.Transform.Position.Y;
        var volume = entry.GetComponent<Collider>()!;
        f.Host.Time.TimeScale = timeScale;
        var start = f.Host.Time.UnscaledTotalTime;

        entry.FallBridge();
        // The entry stops taking characters at once, long before the bridge begins to move.
        Assert.False(volume.Enabled);

        double? moved = null;
        var lowest = startY;
        // Ten real seconds is well past the 5.2 s of the slower case, so a bridge that never falls
        // ends the loop and fails the checks.
        while (root.Exists() && f.Host.Time.UnscaledTotalTime - start < 10.0)
        {
            f.Frames(1);
            var y = root.Transform.Position.Y;
            if (moved == null && y < startY) moved = f.Host.Time.UnscaledTotalTime - start;
            // Holds the latest height, which is the lowest as the bridge only sinks. It is read
            // after the frame, so it includes the one in which the object is destroyed.
            lowest = y;
        }

        // In real seconds: at half speed every time doubles.
        var gone = f.Host.Time.UnscaledTotalTime - start;
        var frame = 1.0 / 60.0 + 1e-4;
        Assert.NotNull(moved);
        // Two frames of slack, since a change is seen only at the end of a step and the first
        // movement may be tiny.
        Assert.InRange(moved!.Value, 1.6 / timeScale, 1.6 / timeScale + 2 * frame);
        Assert.InRange(gone, 2.6 / timeScale, 2.6 / timeScale + 2 * frame);
        Assert.Equal(startY - 10f, lowest, 3);
        // The blocker outlives the bridge and can go on closing the gap where it stood.
        Assert.True(BridgeRig.Blocker(bridge).SceneObject.Exists());
        // The registry still lists the destroyed bridge and reads its data.
        Assert.Same(bridge, BridgePathsManager.GetBridgePath(0, 0));
        Assert.Equal(5f, bridge.TotalHairLengthToPass);

        // A second call after the bridge is gone must do nothing and, above all, throw nothing.
        entry.FallBridge();
        f.Frames(2);
        Assert.Equal(0, f.Host.Log.ExceptionCount);
    }

    [Fact]
    public void A_rival_crossing_to_the_next_gate_fells_its_bridge_and_keeps_it_taken()
    {
        using var f = new GameFixture();
        var rig = BridgeRig.Create(f, bridgeCount: 2);
        var crossed = rig.Bridges[0];
        var rival = Rival(f, "Rival", BridgeRig.On(crossed, -4f));
        var other = Rival(f, "Other", new Vector3(-20f, 0f, -5f));
        var events = new Recorder();
        rival.Position = BridgeRig.On(crossed, 1f);
        f.Frames(3);

        // Onto the next stage's gate, which lies over the walkway's last metre, still inside the entry.
        rival.Position = BridgeRig.On(crossed, BridgeRig.Length + BridgeTemplates.NextStageGateDistance);
        f.Frames(3);

        Assert.Equal(1, rival.Movement.CurrentStageIndex);
        Assert.Equal(new[] { rival.Hair }, events.Exited);
        Assert.Equal(StartAttachTrigger.GateOpenState, BridgeRig.Gate(crossed).CurrentState);
        // Unlike stepping back out, crossing keeps the holder, so the registry will not offer the
        // bridge again while it waits to fall.
        Assert.Same(rival.Movement, crossed.EnteredBridgeCharacter);
        Assert.True(BridgeRig.Blocker(crossed).Enabled);
        Assert.Same(rig.Bridges[1], BridgePathsManager.GetAvailableBridgePath(0, other.Movement));

        // On past the walkway's end, onto the stage: the bridge does not fall while its crosser stands on it.
        rival.Position = BridgeRig.On(crossed, BridgeRig.Length + 1f);
        // The wait and the sinking take 2.6 s together, which leaves 0.2 s to spare.
        f.RunSeconds(2.8f);
        Assert.False(crossed.SceneObject.Exists());
        Assert.Same(crossed, BridgePathsManager.GetBridgePath(0, 0));
        Assert.True(BridgeRig.Blocker(crossed).Enabled);

        // Once the second bridge is crossed too, stage 0 has none left for anyone, and keeps its entry.
        rig.Bridges[1].SetCharacter(rival.Movement);
        // One bridge is gone and the other is held by the rival, so the search gives null for
        // anyone else rather than failing.
        Assert.Null(BridgePathsManager.GetAvailableBridgePath(0, other.Movement));
        Assert.True(BridgePathsManager.bridgePaths.ContainsKey(0));
    }
}
