/*
 * Drives rivals through collecting, choosing a bridge, crossing it and stopping, and checks the
 * state and target they hold at each point. A test builds a small level with RivalWorld.Start,
 * adjusts hair or bridge holders, then raises the game start and steps frames. The order matters:
 * conditions that steer the first decision must be set before StartGame, because the start event
 * itself already makes rivals decide. Two states are watched side by side, currentState for the
 * body's motion and enemyMovementCurrentMovementState for what the rival is after.
 */
using System.Numerics;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Rivals;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Rivals;

public class EnemyMovementControllerTests
{
    /// <summary>
    /// Length of one step at 60 frames a second, the unit in which the timer checks below count.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>How far a rival may have gone past a point it counts as reached within one frame's step.</summary>
    private static readonly float ReachedDistance = MathF.Sqrt(EnemyMovementController.ArrivalDistanceSquared) + 6f * Frame;

    [Fact]
    public void Before_game_start_a_rival_neither_moves_nor_turns_and_at_start_it_picks_its_first_target_at_once()
    {
        using var f = new GameFixture();
        var world = RivalWorld.Start(f);
        var rival = world.Rival;
        var position = rival.Transform.Position;
        var rotation = rival.Transform.Rotation;

        f.RunSeconds(2f);
        Assert.Equal(position, rival.Transform.Position);
        Assert.Equal(rotation, rival.Transform.Rotation);
        // The target is still the zero vector here, so the check after the start cannot pass on a
        // value chosen earlier.
        Assert.Equal(Vector3.Zero, rival.targetMovePosition);
        Assert.IsType<CharacterMovementIdleState>(rival.currentState);

        // Must be read before the start: a pick-up that is handed out leaves the registry's list,
        // so afterwards the same call would name the following one.
        var expected = RivalWorld.NextPickupTarget(rival, 0);
        world.StartGame();
        Assert.Equal(expected, rival.targetMovePosition);

        // The first frame after the start still begins in the idle state, so two are needed before
        // the move state is certain to show.
        f.Frames(2);
        Assert.IsType<CharacterMovementMoveState>(rival.currentState);
        f.RunSeconds(0.5f);
        Assert.True(Vector3.DistanceSquared(rival.Transform.Position, expected) < Vector3.DistanceSquared(position, expected));
    }

    [Fact]
    public void A_rival_walks_to_a_target_someone_else_collected_and_only_there_asks_for_the_next()
    {
        using var f = new GameFixture();
        var world = RivalWorld.Start(f);
        var rival = world.Rival;
        world.StartGame();
        var target = rival.targetMovePosition;
        var pickUp = world.PickupAt(target)!;
        // With respawn off the spot stays empty, so the rival arrives at a point where there is
        // nothing to gain. The unchanged hair length further down relies on that.
        pickUp.DeactivateCollectable(respawn: false);
        var hair = RivalWorld.HairLength(rival);

        Assert.True(world.RunUntil(() => rival.targetMovePosition != target, 10f));
        // The target changes at the moment of arrival, so the rival must still be within the
        // arrival distance plus one step of 6 / 60 = 0.1. A change made earlier on the way would
        // leave it farther off.
        Assert.InRange(Vector3.Distance(rival.Transform.Position, target), 0f, ReachedDistance);
        Assert.Equal(hair, RivalWorld.HairLength(rival));
        Assert.IsType<EnemyCollectCollectablesState>(rival.enemyMovementCurrentMovementState);
    }

    [Fact]
    public void While_walking_the_collecting_state_runs_twice_a_frame_so_its_timer_runs_double()
    {
        using var f = new GameFixture();
        var world = RivalWorld.Start(f);
        var rival = world.Rival;
        world.StartGame();
        var collect = Assert.IsType<EnemyCollectCollectablesState>(rival.enemyMovementCurrentMovementState);

        // Standing before the start, the decision runs once a frame (the frame step's own run).
        var t0 = collect.NewCollectablePosSetTimer;
        Assert.Equal(Frame, t0, 5);

        // The first frame after the start still begins in the idle state, so it runs once more.
        f.Frames(1);
        Assert.Equal(t0 + Frame, collect.NewCollectablePosSetTimer, 5);

        // Walking, the move state runs it too.
        f.Frames(1);
        Assert.Equal(t0 + 3f * Frame, collect.NewCollectablePosSetTimer, 5);
        // Three more walking frames add two runs each. From t0 that makes 1 idle run + 2 + 6 = 9
        // frame lengths.
        f.Frames(3);
        Assert.Equal(t0 + 9f * Frame, collect.NewCollectablePosSetTimer, 5);
    }

    [Fact]
    public void A_rival_with_no_pick_up_of_its_colour_says_so_about_every_fifth_of_a_second_and_stands()
    {
        using var f = new GameFixture();
        var world = RivalWorld.Start(f, new RivalWorld.Options { PickupsPerColour = 0 });
        var rival = world.Rival;
        var messages = 0;
        // Subscribed after the level is up, so messages logged during setup are not counted.
        f.Host.Log.MessageLogged += (message, _, type) =>
        {
            if (message == EnemyCollectCollectablesState.NoCollectableMessage && type == LogType.Log) messages++;
        };
        var position = rival.Transform.Position;

        world.StartGame();
        // The first message comes from the start event itself, before a frame has passed.
        Assert.Equal(1, messages);
        f.RunSeconds(2f);

        // One message at the start and one per 0.2 seconds over 2 seconds gives about 11, with one
        // either way allowed for rounding of the timer. A standing rival runs the decision once a
        // frame, so the timer does not run double here.
        Assert.InRange(messages, 10, 12);
        Assert.True(Vector3.Distance(position, rival.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void With_two_bridges_and_one_held_by_another_a_rival_with_enough_hair_takes_the_free_one()
    {
        using var f = new GameFixture();
        var world = RivalWorld.Start(f, new RivalWorld.Options { BridgeCount = 2 });
        var rival = world.Rival;
        var other = world.Occupy(world.Bridges[0]);
        // 8 is above the default bridge requirement of 7, so the rival goes for a bridge right
        // away instead of collecting first.
        RivalWorld.SetHairLength(rival, 8f);

        world.StartGame();
        Assert.IsType<EnemyMoveToBridgeState>(rival.enemyMovementCurrentMovementState);
        f.Frames(2);
        Assert.Same(world.Bridges[1], rival.availableBridge);
        Assert.Equal(world.Bridges[1].EnterBridgePos, rival.targetMovePosition);

        // Entering turns the target from the bridge's entry to its exit, and the bridge records
        // the rival as its holder. The other bridge must keep its own holder throughout.
        Assert.True(world.RunUntil(() => rival.enemyMovementCurrentMovementState is EnemyInBridgeState, 15f));
        Assert.Same(rival, world.Bridges[1].EnteredBridgeCharacter);
        Assert.Same(other, world.Bridges[0].EnteredBridgeCharacter);
        Assert.Equal(world.Bridges[1].ExitBridgePos, rival.targetMovePosition);
    }

    [Fact]
    public void A_bridge_taken_on_the_way_sends_the_rival_to_the_next_free_one()
    {
        using var f = new GameFixture();
        var world = RivalWorld.Start(f, new RivalWorld.Options { BridgeCount = 2 });
        var rival = world.Rival;
        RivalWorld.SetHairLength(rival, 8f);
        world.StartGame();
        f.Frames(2);
        // With both bridges free the rival chooses the first, which is why that one is then taken
        // away from it.
        Assert.Same(world.Bridges[0], rival.availableBridge);

        // Walking, the decision runs twice a frame: the first run finds the bridge taken and picks the next,
        // the second heads for it.
        world.Occupy(world.Bridges[0]);
        f.Frames(1);
        Assert.Same(world.Bridges[1], rival.availableBridge);
        Assert.Equal(world.Bridges[1].EnterBridgePos, rival.targetMovePosition);
    }

    [Fact]
    public void A_rival_whose_only_bridge_is_taken_on_the_way_stands_where_it_is_even_once_the_bridge_is_freed()
    {
        using var f = new GameFixture();
        var world = RivalWorld.Start(f, new RivalWorld.Options { BridgeCount = 1 });
        var rival = world.Rival;
        RivalWorld.SetHairLength(rival, 8f);
        world.StartGame();
        // Half a second puts the rival well on its way, so stopping where it is can be told apart
        // from never having left.
        f.RunSeconds(0.5f);
        Assert.Equal(world.Bridges[0].EnterBridgePos, rival.targetMovePosition);

        world.Occupy(world.Bridges[0]);
        f.Frames(1);
        var stoppedAt = rival.Transform.Position;
        Assert.IsType<EnemyMovementStopState>(rival.enemyMovementCurrentMovementState);
        // Stopping also pulls the target in to the rival's own position. If the entry stayed as
        // target, freeing the bridge below could set it walking again.
        Assert.True(Vector3.Distance(stoppedAt, rival.targetMovePosition) < 0.2f, $"target {rival.targetMovePosition}, rival at {stoppedAt}");

        world.Bridges[0].SetCharacter(null);
        f.RunSeconds(2f);
        Assert.True(Vector3.Distance(stoppedAt, rival.Transform.Position) < 0.2f, $"walked from {stoppedAt} to {rival.Transform.Position}");
    }

    [Fact]
    public void When_every_bridge_is_held_by_others_every_rival_holding_none_stops_for_good()
    {
        using var f = new GameFixture();
        var world = RivalWorld.Start(f, new RivalWorld.Options { BridgeCount = 2, RivalCount = 3 });
        world.Occupy(world.Bridges[0]);
        world.Occupy(world.Bridges[1]);
        world.StartGame();
        f.Frames(2);

        // Targets are kept from the moment of stopping, to show at the end that no new one was
        // chosen.
        var targets = new Vector3[world.Rivals.Count];
        for (var i = 0; i < world.Rivals.Count; i++)
        {
            var rival = world.Rivals[i];
            Assert.IsType<EnemyMovementStopState>(rival.enemyMovementCurrentMovementState);
            Assert.IsType<CharacterMovementIdleState>(rival.currentState);
            targets[i] = rival.targetMovePosition;
        }

        var positions = new Vector3[world.Rivals.Count];
        // These two seconds let any leftover motion die out, so the positions one second later can
        // be compared exactly.
        f.RunSeconds(2f);
        for (var i = 0; i < world.Rivals.Count; i++) positions[i] = world.Rivals[i].Transform.Position;
        f.RunSeconds(1f);
        for (var i = 0; i < world.Rivals.Count; i++) Assert.Equal(positions[i], world.Rivals[i].Transform.Position);

        // Freed again: a stopped rival walks at most to the point it had, and seeks nothing new.
        world.Bridges[0].SetCharacter(null);
        world.Bridges[1].SetCharacter(null);
        f.RunSeconds(4f);
        for (var i = 0; i < world.Rivals.Count; i++)
        {
            Assert.IsType<EnemyMovementStopState>(world.Rivals[i].enemyMovementCurrentMovementState);
            Assert.Equal(targets[i], world.Rivals[i].targetMovePosition);
        }

        Assert.Equal(0, f.Host.Log.ExceptionCount);
    }

    [Fact]
    public void A_rival_walking_to_a_bridge_whose_hair_is_cut_short_turns_back_to_collecting_in_the_same_frame()
    {
        using var f = new GameFixture();
        var world = RivalWorld.Start(f);
        var rival = world.Rival;
        RivalWorld.SetHairLength(rival, 8f);
        world.StartGame();
        f.Frames(20);
        Assert.IsType<EnemyMoveToBridgeState>(rival.enemyMovementCurrentMovementState);
        // Read while the rival still heads for the bridge and has not asked for a pick-up, so this
        // is the one it should be handed on turning back.
        var next = RivalWorld.NextPickupTarget(rival, 0);

        // 6.5 falls just under the requirement of 7. The single frame that follows must both
        // change the state and set the new target.
        RivalWorld.SetHairLength(rival, 6.5f);
        f.Frames(1);

        Assert.IsType<EnemyCollectCollectablesState>(rival.enemyMovementCurrentMovementState);
        Assert.Equal(next, rival.targetMovePosition);
    }

    [Fact]
    public void A_rival_crossing_switches_to_collecting_near_the_exit_with_targets_from_the_stage_it_reached()
    {
        using var f = new GameFixture();
        var world = RivalWorld.Start(f);
        var rival = world.Rival;
        RivalWorld.SetHairLength(rival, 8f);
        world.StartGame();
        Assert.True(world.RunUntil(() => rival.enemyMovementCurrentMovementState is EnemyInBridgeState, 15f));
        var exit = world.Bridges[0].ExitBridgePos;

        Assert.True(world.RunUntil(() => rival.enemyMovementCurrentMovementState is not EnemyInBridgeState, 10f));
        // Checked right after the state changes, so the distance to the exit shows where the
        // switch happened.
        Assert.InRange(Vector3.Distance(rival.Transform.Position, exit), 0f, ReachedDistance);
        Assert.Equal(1, rival.CurrentStageIndex);
        // Pick-ups of stage 1 lie around Z 39, giving a range of about 29 to 49. Those of stage 0
        // lie around Z 0, so a target from the stage left behind would fall outside.
        Assert.InRange(rival.targetMovePosition.Z, RivalWorld.Stage1CentreZ - 10.01f, RivalWorld.Stage1CentreZ + 10.01f);
        Assert.Equal(0, f.Host.Log.ExceptionCount);
    }

    [Fact]
    public void A_rival_entering_a_bridge_without_a_chosen_one_takes_that_bridge_and_heads_for_its_exit()
    {
        using var f = new GameFixture();
        var world = RivalWorld.Start(f, new RivalWorld.Options { BridgeCount = 2 });
        var rival = world.Rival;
        world.StartGame();
        Assert.Null(rival.availableBridge);
        // The second bridge is used so that the outcome must come from the event's argument; a
        // rival falling back on the first in the list would fail.
        var bridge = world.Bridges[1];

        // Raised by hand, without walking the rival into the trigger, since an uncollected rival
        // has not chosen a bridge yet.
        EventManager.CharacterEnteredAttachTriggerEvent.Raise(rival.HairControllerBase, bridge.BridgeEnterTrigger!.attachTargetTransform!, bridge);

        Assert.Same(bridge, rival.availableBridge);
        var inBridge = Assert.IsType<EnemyInBridgeState>(rival.enemyMovementCurrentMovementState);
        Assert.Equal(bridge.ExitBridgePos, inBridge.targetPos);
        Assert.Equal(bridge.ExitBridgePos, rival.targetMovePosition);
        Assert.Equal(0, f.Host.Log.ExceptionCount);
    }

    [Fact]
    public void Another_characters_bridge_entry_leaves_a_rival_as_it_was()
    {
        using var f = new GameFixture();
        var world = RivalWorld.Start(f, new RivalWorld.Options { RivalCount = 2 });
        world.StartGame();
        var bridge = world.Bridges[0];
        // The second rival's state object is kept, and Assert.Same later demands that very
        // instance, so even a restart into a new state of the same type would be noticed.
        var state = world.Rivals[1].enemyMovementCurrentMovementState;

        // The event reaches all rivals alike. They tell their own entry by the hair controller
        // passed with it, here that of the first rival.
        EventManager.CharacterEnteredAttachTriggerEvent.Raise(world.Rivals[0].HairControllerBase, bridge.BridgeEnterTrigger!.attachTargetTransform!, bridge);

        Assert.IsType<EnemyInBridgeState>(world.Rivals[0].enemyMovementCurrentMovementState);
        Assert.Same(state, world.Rivals[1].enemyMovementCurrentMovementState);
        Assert.Null(world.Rivals[1].availableBridge);
    }

    [Fact]
    public void A_rival_on_a_stage_the_bridge_registry_does_not_know_stands_still_without_an_error()
    {
        using var f = new GameFixture();
        var world = RivalWorld.Start(f, new RivalWorld.Options { Stage1InBridgeRegistry = false });
        var rival = world.Rival;
        // Set before the start, so the first decision already looks up a stage for which the
        // registry holds no bridge list.
        rival.currentStageIndex = 1;
        var position = rival.Transform.Position;

        world.StartGame();
        f.RunSeconds(3f);

        Assert.IsType<EnemyMovementStopState>(rival.enemyMovementCurrentMovementState);
        Assert.IsType<CharacterMovementIdleState>(rival.currentState);
        Assert.Equal(position, rival.Transform.Position);
        Assert.Equal(0, f.Host.Log.ExceptionCount);
        Assert.Equal(0, f.Host.Log.ErrorCount);
    }
}
