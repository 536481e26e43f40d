/*
 * Plays short stretches of a simulated race and checks where characters end up, which state they
 * are in and who holds a bridge. The usual path is to create a GameFixture, let RivalWorld.Start
 * build a two-stage level in it, adjust hair, bridges or positions, raise the start event through
 * StartGame, advance frames or seconds, then assert. RivalWorld.Start has to come before its
 * characters, bridges or the static pick-up registry are touched, because it builds them. The
 * approach-point, entry-volume and steering-key tests do without that level.
 */
using System.Numerics;
using Strandbridge.Engine.Input;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Content.Stages;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Rivals;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Rivals;

/// <summary>Small fixtures for the ways a race used to stall or go wrong.</summary>
public sealed class RaceFaultTests
{
    /// <summary>
    /// The rows vary distance to the edge and sideways offset. At z 11.4 an offset of 0.6 still
    /// goes straight in, while 11.3 gives a point at the entry's x and 2.5 short of it: 12.6 - 2.5
    /// = 10.1. At z 6 an offset of 6 does not matter yet.
    /// </summary>
    [Theory]
    [InlineData("far from the edge: straight at the entry", 4f, 6f, 10f, 12.6f, 10f, 12.6f)]
    [InlineData("at the edge and lined up: straight in", 9.4f, 11.4f, 10f, 12.6f, 10f, 12.6f)]
    [InlineData("at the edge beside another bridge: step back in front of the entry first", -1.3f, 11.4f, 10f, 12.6f, 10f, 10.1f)]
    [InlineData("at the edge on the other side: the same", 14f, 11f, 2f, 12.6f, 2f, 10.1f)]
    public void A_rival_close_to_the_far_edge_and_off_to_the_side_lines_up_before_walking_into_an_entry(string why, float x, float z, float entryX, float entryZ, float expectedX, float expectedZ)
    {
        var target = EnemyMoveToBridgeState.ApproachPoint(new Vector3(x, 0f, z), new Vector3(entryX, 0f, entryZ));

        Assert.True(MathF.Abs(target.X - expectedX) < 1e-4f && MathF.Abs(target.Z - expectedZ) < 1e-4f, $"{why}: {target}");
    }

    [Fact]
    public void A_rival_judges_its_hair_by_the_bridge_it_would_be_sent_to_not_the_stages_first()
    {
        using var f = new GameFixture();
        var world = RivalWorld.Start(f, new RivalWorld.Options { BridgeCount = 2, BridgeRequirement = 2f });
        var rival = world.Rival;
        // Both bridges were built asking 2. Hair of 3 satisfies the occupied first bridge but not
        // this one, so a rival measuring itself against the first would leave its pick-ups and
        // fail the test.
        world.Bridges[1].totalHairLength = 7f;
        world.Occupy(world.Bridges[0]);
        RivalWorld.SetHairLength(rival, 3f);

        world.StartGame();
        f.RunSeconds(3f);

        // Only the bridge asking 7 is free: with 3 the rival keeps collecting and never holds it.
        Assert.IsType<EnemyCollectCollectablesState>(rival.enemyMovementCurrentMovementState);
        Assert.Null(world.Bridges[1].EnteredBridgeCharacter);
    }

    [Fact]
    public void A_rival_turned_back_at_its_own_blocker_ends_the_pull_back_frees_the_bridge_and_collects_again()
    {
        using var f = new GameFixture();
        var world = RivalWorld.Start(f, new RivalWorld.Options { BridgeRequirement = 7f });
        var rival = world.Rival;
        var bridge = world.Bridges[0];
        RivalWorld.SetHairLength(rival, 1f);
        world.StartGame();
        // Walk it into the entry with too little hair, as a rival whose hair was cut on the way would.
        rival.Transform.Position = bridge.EnterBridgePos;
        // Moving the rival only places it in the entry; the bridge records its holder while the
        // simulation runs, so the test waits up to a second for that before looking at the
        // blocker.
        Assert.True(world.RunUntil(() => ReferenceEquals(bridge.EnteredBridgeCharacter, rival), 1f));
        Assert.True(bridge.enterCloseCollider!.Enabled);

        var pulled = false;
        // The latch remembers that the pull-back state was seen, and the condition holds only once
        // that state has been left again. Without it the wait would succeed at the first check,
        // before any pull-back had begun.
        Assert.True(world.RunUntil(() => (pulled |= rival.currentState is CharacterMovementBridgeMoveState) && rival.currentState is not CharacterMovementBridgeMoveState, 8f),
            $"the pull-back never ended: pulled {pulled}, {rival.currentState} at {rival.Transform.Position}, hair {RivalWorld.HairLength(rival)}, {rival.enemyMovementCurrentMovementState}");
        f.RunSeconds(1f);

        Assert.Null(bridge.EnteredBridgeCharacter);
        Assert.False(bridge.enterCloseCollider.Enabled);
        Assert.IsType<EnemyCollectCollectablesState>(rival.enemyMovementCurrentMovementState);
        // The bridge's origin sits at z 13, which is also the north edge of the stage 0 floor
        // (half of 26), so a smaller z means the rival is back on its stage.
        Assert.True(rival.Transform.Position.Z < bridge.Transform.Position.Z, "the rival did not get back onto its stage");
    }

    [Fact]
    public void A_rival_gives_up_a_pick_up_it_cannot_reach_and_walks_to_the_next_one()
    {
        using var f = new GameFixture();
        // Asking 30 keeps the bridge out of the rival's reach, so a changed target means another
        // pick-up.
        var world = RivalWorld.Start(f, new RivalWorld.Options { BridgeRequirement = 30f });
        var rival = world.Rival;
        world.StartGame();
        f.Frames(2);
        // Vector3 is a value type, so this keeps the first target even after the rival picks a new
        // one; the wait below compares against it exactly.
        var walled = rival.targetMovePosition;
        Assert.NotNull(world.PickupAt(walled));
        // A solid block over the spot: the rival walks into it and gets no nearer.
        f.Build(scene => scene.CreateObject("Block", new Vector3(walled.X, 1f, walled.Z)).AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 3f));

        var closest = float.MaxValue;
        var moved = world.RunUntil(() =>
        {
            // Keeps the smallest squared distance seen during the wait, so a brief arrival between
            // two checks of the final position would still show. The message takes the square root
            // to report units.
            closest = MathF.Min(closest, rival.GetDistanceBetweenTargetMovePos());
            return rival.targetMovePosition != walled;
        }, 12f);

        Assert.True(moved, $"the rival still walks at the walled spot after 12 s, {MathF.Sqrt(closest):0.0} units off at best");
        Assert.True(closest > EnemyMovementController.ArrivalDistanceSquared, "the rival reached the walled spot");
        var next = world.PickupAt(rival.targetMovePosition);
        Assert.NotNull(next);
        Assert.Equal(rival.HairControllerBase.hairColorType, next!.ColorOfHair);
        // PickupAt matches by x and z alone and would return a hidden pick-up too, so being shown
        // needs its own check.
        Assert.True(next.IsCollidersActive());
        f.RunSeconds(4f);
        // Both sides are squared distances. The left one uses the rival's current target, which
        // may have moved on from the one read above.
        Assert.True(rival.GetDistanceBetweenTargetMovePos() < Vector3.DistanceSquared(rival.Transform.Position, walled), "the rival did not head for the next pick-up");
    }

    [Fact]
    public void A_rival_whose_chosen_bridge_starts_to_fall_heads_for_another_instead_of_down_with_it()
    {
        using var f = new GameFixture();
        var world = RivalWorld.Start(f, new RivalWorld.Options { BridgeCount = 2 });
        var rival = world.Rival;
        // Hair of 8 covers the default requirement of 7 on both bridges, so the falling bridge is
        // the only reason to switch.
        RivalWorld.SetHairLength(rival, 8f);
        world.StartGame();
        f.Frames(2);
        Assert.Same(world.Bridges[0], rival.availableBridge);

        world.Bridges[0].BridgeEnterTrigger!.FallBridge();
        f.Frames(2);

        Assert.Same(world.Bridges[1], rival.availableBridge);
        Assert.Equal(world.Bridges[1].EnterBridgePos, rival.targetMovePosition);
    }

    [Fact]
    public void A_rival_crossing_onto_a_stage_with_no_bridge_on_walks_off_the_walkway_before_it_stops_and_its_bridge_falls()
    {
        using var f = new GameFixture();
        // The next stage's gate lies over the walkway's last metre; the stage past it has no bridge to go on to.
        var world = RivalWorld.Start(f, new RivalWorld.Options { BridgeRequirement = 2f, Stage1BridgeCount = 0 });
        var rival = world.Rival;
        var bridge = world.Bridges[0];
        RivalWorld.SetHairLength(rival, 5f);

        world.StartGame();
        Assert.True(world.RunUntil(() => rival.CurrentStageIndex == 1, 30f), $"the rival never reached stage 1: at {rival.Transform.Position}");
        // The stage index changes while the rival is still on the walkway, so the fall is awaited
        // separately. Stopping at the index change would leave it short of the floor, which starts
        // at z 39 - 13 = 26.
        Assert.True(world.RunUntil(() => !bridge.Exists(), 10f), "the crossed bridge never fell");
        f.RunSeconds(1f);

        Assert.IsType<EnemyMovementStopState>(rival.enemyMovementCurrentMovementState);
        Assert.IsType<CharacterMovementIdleState>(rival.currentState);
        Assert.True(rival.Transform.Position.Z >= RivalWorld.Stage1FloorStartZ, $"the rival stopped over the sea at {rival.Transform.Position}");
    }

    [Fact]
    public void The_pull_back_runs_at_ten_units_a_second_whatever_velocity_the_walk_left()
    {
        using var f = new GameFixture();
        var world = RivalWorld.Start(f, new RivalWorld.Options { WithPlayer = true });
        var player = world.Player!;
        var target = f.Scene.CreateObject("Attach target", new Vector3(-10f, 0.3f, 20f)).Transform;
        // If this leftover 6 units a second were added to the pull, half a second would cover
        // about 8 units instead of 5, well outside the accepted range.
        player.characterRb!.Velocity = new Vector3(0f, 0f, 6f);
        var start = player.Transform.Position;

        player.OnHairStreched(target);
        f.RunSeconds(0.5f);

        // Half a second at 10 units a second towards the point 3 units behind the target (it is far enough away).
        var moved = Vector3.Distance(new Vector3(start.X, 0f, start.Z), new Vector3(player.Transform.Position.X, 0f, player.Transform.Position.Z));
        Assert.InRange(moved, 4.8f, 5.2f);
        Assert.Equal(Vector3.Zero, player.characterRb.Velocity);
    }

    [Fact]
    public void An_entry_volume_ends_where_the_next_stage_begins()
    {
        using var f = new GameFixture();
        NextBridgePath bridge = null!;
        f.Build(scene => bridge = scene.Instantiate(BridgeTemplates.Create(3f, 10f)).GetComponent<NextBridgePath>()!);
        f.Frames(1);

        var entry = bridge.BridgeEnterTrigger!.GetComponent<Collider>()!;
        // The bridge is 10 long and stays where it was instantiated, so its far end is z 10. The
        // upper bound allows only rounding, and the lower one catches a volume that stops well
        // short.
        Assert.InRange(entry.Bounds.Max.Z, 9.5f, 10.001f);
    }

    [Fact]
    public void A_character_past_a_bridge_never_takes_it_up_again()
    {
        using var f = new GameFixture();
        var world = RivalWorld.Start(f, new RivalWorld.Options { BridgeCount = 1, Stage1BridgeCount = 1 });
        var rival = world.Rival;
        var bridge = world.Bridges[0];
        world.StartGame();
        // Setting the index by hand marks the rival as already on stage 1 without a crossing; it
        // is then put back into the entry of a stage 0 bridge.
        rival.currentStageIndex = 1;

        rival.Transform.Position = bridge.EnterBridgePos;
        f.RunSeconds(0.5f);

        Assert.Null(bridge.EnteredBridgeCharacter);
        // A null trigger shows that the entry was ignored, not taken and released again within the
        // half second.
        Assert.Null(rival.lastEnteredTrigger);
    }

    [Fact]
    public void Rivals_are_handed_only_pick_ups_that_are_shown()
    {
        using var f = new GameFixture();
        // Stage 1 lies hidden until someone of a colour arrives; its grid spots start out blue.
        var world = RivalWorld.Start(f, new RivalWorld.Options { PlayerColor = HairColors.Pink });
        var registry = CollectableGetterManager.Instance!;
        // A blue batch shown anywhere lists every stage's blue spots, the hidden ones of stage 1 too.
        registry.SetCollectables(HairColors.Blue);
        var list = CollectableGetterManager.HairCollectables[new HairColorAndStageIndexPair(1, HairColors.Blue)];
        // The list is the registry's own, so comparing its count after the refused request shows
        // whether hidden spots were dropped from it.
        var listed = list.Count;

        // Only hidden spots are blue there: nothing is handed out, and they stay listed for when they are shown.
        Assert.Null(registry.GetPositionOfRandomHairCollectable(1, HairColors.Blue));
        Assert.Equal(listed, list.Count);

        // The stage answered none, so like every colour it stays out of blue until a blue pick-up there respawns.
        registry.ActivateCollectablesInStage(1, HairColors.Blue);
        Assert.Null(registry.GetPositionOfRandomHairCollectable(1, HairColors.Blue));
        // First throws when nothing is shown, so this also proves that the activation above
        // revealed at least one blue pick-up.
        var shown = list.First(c => c.IsCollidersActive());
        registry.OnCollectableRespawned(shown, 1);
        var handed = registry.GetPositionOfRandomHairCollectable(1, HairColors.Blue);
        Assert.NotNull(handed);
        Assert.True(world.PickupAt(handed!.Value)!.IsCollidersActive());
    }

    [Theory]
    [InlineData(Key.Up)]
    [InlineData(Key.A)]
    public void A_steering_key_starts_the_race_as_a_press_does(Key key)
    {
        var input = new ScriptedInput();
        using var keyed = new GameFixture(input: input);
        var started = 0;
        EventManager.GameStartedEvent.Subscribe(() => started++);
        var tutorial = keyed.Scene.CreateObject("Tutorial").AddComponent<TutorialController>();
        keyed.Frames(2);
        // Two frames without input must not start the race, so the single start counted later
        // comes from the key.
        Assert.Equal(0, started);

        input.TapKey(key);
        keyed.Frames(1);

        Assert.Equal(1, started);
        Assert.False(tutorial.SceneObject.ActiveSelf);
    }
}
