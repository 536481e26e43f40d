/*
 * Tests who may hold, cross and bring down a bridge by placing characters directly at its entry,
 * gate and exit. Start loads a shipped level without a bot, Take puts a character on the entry
 * until the bridge names it as holder, and Cross then moves it to the next stage's gate until its
 * stage number rises. Take has to come before Cross, and a rejected character is placed only after
 * the holder is in. Long hair is given to those who must not fail for lack of it.
 */
using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Characters;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Rivals;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Tests.Autopilot;

namespace Strandbridge.Game.Tests.Stages;

/// <summary>
/// One character crosses a bridge at a time, on shipped levels with their real bridges, gates and characters.
/// The race is not started, so nobody walks but where a test puts them; pull-backs run as in play.
/// </summary>
public sealed class OneCrosserTests
{
    /// <summary>
    /// Level numbers handed to Start. The tests on the second one need at least two rivals, and as
    /// many bridges on stage 0 as there are rivals.
    /// </summary>
    private const int FirstBridge = 0;
    private const int FourIslands = 6;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Whoever_walks_into_a_held_bridge_is_turned_back_with_no_hair_check_and_never_follows_the_holder_over(bool playerHolds)
    {
        using var session = Start(FirstBridge);
        var player = PlayerMovementController.Instance!;
        var rival = Rivals(session)[0];
        CharacterMovementControllerBase holder = playerHolds ? player : rival;
        CharacterMovementControllerBase other = playerHolds ? rival : player;
        var bridge = BridgePathsManager.bridgePaths[0][0];
        // Both have hair to spare: hair is not what may stop the second one.
        holder.hairControllerBase!.SetHairsRestLength(20f);
        other.hairControllerBase!.SetHairsRestLength(20f);
        // Counts only events that carry the second character's hair controller. The holder's own
        // entry raises nothing here, so a single count means the rejected character got as far as
        // the hair check.
        var enteredEvents = 0;
        EventManager.CharacterEnteredAttachTriggerEvent.Subscribe((c, _, _) => enteredEvents += ReferenceEquals(c, other.hairControllerBase) ? 1 : 0);

        Take(session, holder, bridge);
        other.Transform.Position = bridge.EnterBridgePos;
        // Two frames are enough for the second character to enter its bridge state while the
        // holder stays the same. The 60 frames after that give the pull-back time to finish.
        session.RunFrames(2);
        Assert.IsType<CharacterMovementBridgeMoveState>(other.currentState);
        Assert.Same(holder, bridge.EnteredBridgeCharacter);

        session.RunFrames(60);
        Assert.Equal(0, enteredEvents);
        Assert.Same(holder, bridge.EnteredBridgeCharacter);
        // Forward is +Z, so a smaller Z than the entry trigger's means the character is back on
        // its own stage's side.
        Assert.True(other.Transform.Position.Z < bridge.BridgeEnterTrigger!.Transform.Position.Z, $"{other.SceneObject.Name} is still on the bridge at {other.Transform.Position}");
        Assert.Null(other.lastEnteredTrigger);
        Assert.Equal(0, other.currentStageIndex);

        // The holder crosses only after the other was turned back, which shows that neither the
        // rejection nor the crossing moves the other's stage number.
        Cross(session, holder, bridge);
        Assert.True(bridge.HasFallen);
        Assert.Equal(0, other.currentStageIndex);
    }

    [Fact]
    public void A_player_running_on_behind_a_rival_that_holds_the_bridge_stays_on_her_stage_while_the_rival_crosses()
    {
        using var session = Start(FirstBridge);
        var player = PlayerMovementController.Instance!;
        var rival = Rivals(session)[0];
        var bridge = BridgePathsManager.bridgePaths[0][0];
        rival.hairControllerBase!.SetHairsRestLength(20f);
        player.hairControllerBase!.SetHairsRestLength(20f);
        // The race is on: the player's key starts it, and she keeps running forward from here.
        session.Input.HoldKey(Engine.Input.Key.Up);
        session.RunFrames(2);
        Take(session, rival, bridge);

        // Right behind the rival, into the entry it holds.
        player.Transform.Position = bridge.EnterBridgePos - new Vector3(0f, 0f, 1f);
        // Holds the rival's stage in the first frame that shows the bridge fallen, with -1 for not
        // yet. Ending at 1 proves the crossing was counted no later than the fall; a bridge that
        // never falls leaves -1 and fails the last assertion.
        var rivalStageWhenFallen = -1;
        // Runs all 480 frames without stopping at the fall, so the player is also watched after
        // the rival has gone over.
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            session.Frame();
            Assert.True(player.currentStageIndex == 0, $"frame {frame}: the player reached stage {player.currentStageIndex} over a bridge the rival held");
            Assert.False(ReferenceEquals(bridge.EnteredBridgeCharacter, player), $"frame {frame}: the player took a held bridge");
            if (rivalStageWhenFallen < 0 && bridge.HasFallen) rivalStageWhenFallen = rival.currentStageIndex;
        }

        Assert.True(rival.currentStageIndex == 1, $"the rival is at {rival.Transform.Position} in {rival.currentState} / {rival.enemyMovementCurrentMovementState}, holder {bridge.EnteredBridgeCharacter?.SceneObject.Name}, player at {player.Transform.Position}");
        Assert.Equal(1, rivalStageWhenFallen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_held_bridge_does_not_fall_when_someone_else_reaches_the_gate_with_its_entry_noted(bool playerHolds)
    {
        using var session = Start(FirstBridge);
        var player = PlayerMovementController.Instance!;
        var rival = Rivals(session)[0];
        CharacterMovementControllerBase holder = playerHolds ? player : rival;
        CharacterMovementControllerBase other = playerHolds ? rival : player;
        var bridge = BridgePathsManager.bridgePaths[0][0];
        holder.hairControllerBase!.SetHairsRestLength(20f);
        Take(session, holder, bridge);

        // As the old entry let it: noted in the entry, then on at the next stage's gate in the same step.
        other.Transform.Position = GatePoint(session, bridge);
        session.RunFrames(3);

        Assert.False(bridge.HasFallen);
        Assert.Same(holder, bridge.EnteredBridgeCharacter);
        // The entry's collider must still be on as well: someone else at the gate may neither
        // release the holder nor close the entry behind it.
        Assert.True(bridge.BridgeEnterTrigger!.GetComponent<Engine.Physics.Collider>()!.Enabled);
        Cross(session, holder, bridge);
        Assert.True(bridge.HasFallen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crossed_bridge_does_not_fall_while_its_crosser_stands_on_the_walkway_past_the_gate_and_falls_once_it_steps_off(bool player)
    {
        using var session = Start(FirstBridge);
        CharacterMovementControllerBase crosser = player ? PlayerMovementController.Instance! : Rivals(session)[0];
        var bridge = BridgePathsManager.bridgePaths[0][0];
        crosser.hairControllerBase!.SetHairsRestLength(20f);
        Take(session, crosser, bridge);

        // Stopped just past the gate, over the walkway's last metre (the race is not on: nobody walks).
        Cross(session, crosser, bridge);
        var standing = crosser.Transform.Position;
        var bridgeHeight = bridge.Transform.Position.Y;
        // Waits out the whole delay and fall plus one second, so a fall started at the gate would
        // be over by now. The exact height comparison below also catches a bridge that has merely
        // begun to sink.
        session.RunFrames((int)((StartAttachTrigger.FallDelay + StartAttachTrigger.FallDuration + 1f) * 60f));
        Assert.True(bridge.Exists(), "the bridge fell under its crosser");
        Assert.Equal(bridgeHeight, bridge.Transform.Position.Y);
        Assert.Equal(standing, crosser.Transform.Position);

        crosser.Transform.Position = bridge.ExitBridgePos;
        // The limit leaves only half a second beyond one full delay and fall, counted from the
        // moment the crosser is put on the exit.
        Assert.True(session.RunUntil(() => !bridge.Exists(), StartAttachTrigger.FallDelay + StartAttachTrigger.FallDuration + 0.5f), "the bridge never fell once its crosser was off it");
    }

    [Fact]
    public void A_third_character_takes_the_bridge_once_its_holder_has_left_and_crosses_it()
    {
        using var session = Start(FourIslands);
        var player = PlayerMovementController.Instance!;
        var rivals = Rivals(session);
        var bridge = BridgePathsManager.bridgePaths[0][0];
        var first = rivals[0];
        var third = rivals[1];
        player.hairControllerBase!.SetHairsRestLength(20f);
        third.hairControllerBase!.SetHairsRestLength(20f);
        // The first holder's hair is too short: it is pulled back out after its wait.
        first.hairControllerBase!.SetHairsRestLength(0.5f);

        Take(session, first, bridge);
        player.Transform.Position = bridge.EnterBridgePos;
        session.RunFrames(2);
        Assert.IsType<CharacterMovementBridgeMoveState>(player.currentState);

        // Being pulled out must clear the holder without bringing the bridge down; otherwise the
        // third character would have nothing to take.
        Assert.True(session.RunUntil(() => !bridge.EnteredBridgeCharacter.Exists(), 5f), "the short-haired holder never left");
        Assert.False(bridge.HasFallen);
        Assert.Equal(0, first.currentStageIndex);

        // A marker no passed check leaves behind: with 20 of hair the check writes zero or more,
        // so a value still at -1 means the third character was let in unchecked.
        third.hairControllerBase.ExcessLengthOfHair = -1f;
        Take(session, third, bridge);
        Assert.True(third.hairControllerBase.ExcessLengthOfHair >= 0f, "the third character got no hair check");
        Cross(session, third, bridge);
        Assert.True(bridge.HasFallen);
        Assert.Equal(0, first.currentStageIndex);
        Assert.Equal(0, player.currentStageIndex);
    }

    [Fact]
    public void Once_every_bridge_of_a_stage_is_crossed_by_others_none_is_offered_and_the_player_loses_six_seconds_later()
    {
        using var session = Start(FourIslands);
        var player = PlayerMovementController.Instance!;
        var rivals = Rivals(session);
        var bridges = BridgePathsManager.bridgePaths[0];
        // The loop below pairs rival i with bridge i, so the counts have to match for every bridge
        // to be used up.
        Assert.Equal(rivals.Count, bridges.Count);
        var lost = 0;
        EventManager.LoseGame.Subscribe(() => lost++);

        for (var i = 0; i < bridges.Count; i++)
        {
            var bridge = bridges[i];
            rivals[i].hairControllerBase!.SetHairsRestLength(20f);
            Take(session, rivals[i], bridge);
            Cross(session, rivals[i], bridge);
            Assert.Equal(1, rivals[i].currentStageIndex);
            // On to the stage, off the walkway: a bridge does not fall under its crosser.
            rivals[i].Transform.Position = bridge.ExitBridgePos;
        }

        // 200 frames, about 3.3 seconds, let the last bridge finish falling before the checks that
        // it is gone.
        session.RunFrames(200);
        Assert.True(BridgePathsManager.bridgePaths.ContainsKey(0));
        // Fallen bridges stay listed under their stage, so offering none has to come from judging
        // each bridge, not from an empty list.
        Assert.Equal(rivals.Count, BridgePathsManager.bridgePaths[0].Count);
        Assert.Null(BridgePathsManager.GetAvailableBridgePath(0, player));
        Assert.Null(HairMeter.NextRequirement(0, player));
        Assert.All(bridges, b => Assert.False(b.Exists(), "a crossed bridge still stands"));
        Assert.True(session.RunUntil(() => lost > 0, PlayerMovementController.EmptyBridgeSecondsToLose + 1f));
    }

    /// <summary>
    /// With no bot and no key held, nobody sets the race going. The wait is needed because the
    /// tests read the player instance and the bridge lists straight after this returns. The caller
    /// disposes the session.
    /// </summary>
    private static AutoplaySession Start(int level)
    {
        var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = level, Seed = 5, Bot = null });
        Assert.True(session.RunUntil(() => PlayerMovementController.Instance.Exists() && LevelManager.IsLevelInitialized, 5f));
        session.Frame();
        return session;
    }

    private static List<EnemyMovementController> Rivals(AutoplaySession session)
    {
        var rivals = new List<EnemyMovementController>();
        session.Host.Scenes.ActiveScene!.FindComponents(rivals);
        return rivals;
    }

    // A point on the walkway inside the next stage's gate, where a crosser passes it.
    private static Vector3 GatePoint(AutoplaySession session, NextBridgePath bridge)
    {
        var gates = session.Host.Scenes.ActiveScene!.FindComponent<StagesManager>()!.stageEnterTriggers;
        // Gates are indexed by stage, so a bridge leaving stage 0 ends at gate 1. X and Y come
        // from the entry, which keeps the point on the bridge's own line.
        var gate = gates[bridge.StageIndex + 1].Transform.Position;
        var entry = bridge.EnterBridgePos;
        return new Vector3(entry.X, entry.Y, gate.Z);
    }

    /// <summary>
    /// Fails after one second if the bridge does not accept the character, so it must be free when
    /// this is called.
    /// </summary>
    private static void Take(AutoplaySession session, CharacterMovementControllerBase character, NextBridgePath bridge)
    {
        character.Transform.Position = bridge.EnterBridgePos;
        Assert.True(session.RunUntil(() => ReferenceEquals(bridge.EnteredBridgeCharacter, character), 1f), $"{character.SceneObject.Name} did not take the bridge");
    }

    /// <summary>
    /// Leaves the character at the gate, still over the walkway. A test that needs the bridge gone
    /// must move it on to the exit afterwards.
    /// </summary>
    private static void Cross(AutoplaySession session, CharacterMovementControllerBase character, NextBridgePath bridge)
    {
        var stage = bridge.StageIndex + 1;
        character.Transform.Position = GatePoint(session, bridge);
        Assert.True(session.RunUntil(() => character.currentStageIndex == stage, 1f), $"{character.SceneObject.Name} did not reach stage {stage}");
    }
}
