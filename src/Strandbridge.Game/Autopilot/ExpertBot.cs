using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Input;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;

namespace Strandbridge.Game.Autopilot;

/// <summary>
/// The best bot: walks to the nearest pick-up of the player's colour (weighing the way on to the next bridge),
/// keeps clear of armed rivals, lines up in front of a free bridge its hair is long enough for and walks straight
/// in, and gathers spare hair while that is safe so the finish reaches a high table. On the last stage it walks
/// through the guillotine to the end stage.
/// </summary>
public sealed class ExpertBot : PlayerBot
{
    /// <summary>How much the way on from a pick-up to the next bridge counts while more than one is still needed.</summary>
    public const float GatePull = 0.25f;

    /// <summary>Beyond this distance from an opening a scissor matters more than the line-up.</summary>
    public const float ScissorCareBeyondLead = 1f;

    private readonly PickupChooser _pickups = new();
    private readonly BridgeChooser _bridges = new();
    private readonly StuckWatch _stuck = new();
    private readonly BridgeCrossing _crossing = new();

    public ExpertBot(GameHost host, ScriptedInput input, ulong seed)
        : base(host, input, seed)
    {
    }

    public override BotSkill Skill => BotSkill.Expert;

    protected override void OnLevelBegun()
    {
        _pickups.Begin(View);
        _bridges.Begin();
        _stuck.Clear();
        _crossing.Leave();
    }

    protected override Vector2 Decide(PlayerMovementController player)
    {
        var direction = Choose(player);
        StuckCount = _stuck.StuckCount;
        return direction;
    }

    private Vector2 Choose(PlayerMovementController player)
    {
        var position = player.Transform.Position;
        var stage = player.currentStageIndex;
        var hair = player.hairControllerBase!;
        var hairLength = hair.HairLength;

        // Being pulled back off a bridge: nothing to steer until the character walks again.
        if (player.currentState is CharacterMovementBridgeMoveState)
        {
            _bridges.Ignore(TargetBridge, Now);
            TargetBridge = null;
            Phase = AutopilotPhase.Collecting;
            _stuck.Reset();
            return Vector2.Zero;
        }

        var entry = player.lastEnteredTrigger;
        if (entry.Exists() && BotLevelView.IsOpen(entry!))
        {
            var walk = _crossing.Walk(player, entry!, Now, out var refused);
            if (refused)
            {
                TurnBacks++;
                _bridges.Ignore(entry!.NextBridgePath, Now);
            }

            _stuck.Reset();
            TargetBridge = entry!.NextBridgePath;
            Target = TargetBridge.Exists() ? TargetBridge!.ExitBridgePos : entry.Transform.Position;
            Phase = _crossing.TurnedBack ? AutopilotPhase.BackingOut : AutopilotPhase.OnBridge;
            return walk;
        }

        _crossing.Leave();
        if (_stuck.IsEscaping(Now, out var escape)) return escape;

        // Right after a crossing the entry stays noted until the bridge is gone, and sideways steering is locked.
        var steeringLocked = entry.Exists();
        if (stage >= View.StageCount - 1) return ToFinish(position, steeringLocked);

        if (_bridges.Choose(player, View, hairLength, TargetBridge, wantSpare: true, Now, out var bridge))
        {
            Phase = AutopilotPhase.ToBridge;
            TargetBridge = bridge;
            var gate = bridge!.Transform.Position;
            Target = gate;
            var way = BridgeApproach.Funnel(position, gate);
            if (_stuck.Track(bridge, position, gate, steeringLocked, Now)) _bridges.Ignore(bridge, Now);
            return BotMath.FlatDistance(position, gate) > BridgeApproach.ApproachLead + ScissorCareBeyondLead ? ScissorAvoidance.Bend(position, way, stage, View) : way;
        }

        TargetBridge = null;
        Phase = AutopilotPhase.Collecting;
        // Head for pick-ups on the way to the bridge the hair will soon be long enough for; the last one
        // needed is chosen by the whole way there.
        var pull = 0f;
        var gateHint = position;
        if (_bridges.FindNextGate(player, hairLength, Now, out var nextGate, out var stillNeeded))
        {
            gateHint = nextGate;
            pull = stillNeeded <= hair.hairIncreaseValue + 1e-4f ? 1f : GatePull;
        }

        var pickup = _pickups.Choose(stage, position, hair.hairColorType, gateHint, pull, TargetPickup, Now);
        if (pickup == null)
        {
            _stuck.Reset();
            Target = position;
            return Vector2.Zero;
        }

        TargetPickup = pickup;
        var target = pickup.Transform.Position;
        Target = target;
        if (_stuck.Track(pickup, position, target, steeringLocked, Now))
        {
            _pickups.Ignore(pickup, Now);
            TargetPickup = null;
        }

        return ScissorAvoidance.Bend(position, BotMath.Toward(position, target), stage, View);
    }

    private Vector2 ToFinish(Vector3 position, bool steeringLocked)
    {
        Phase = AutopilotPhase.ToFinish;
        TargetBridge = null;
        var endTrigger = View.EndTrigger;
        if (endTrigger == null)
        {
            Target = position;
            return Vector2.Zero;
        }

        var end = endTrigger.Position;
        Target = end;
        _stuck.Track(endTrigger, position, end, steeringLocked, Now);
        return BridgeApproach.ToFinish(position, end, View.Guillotine);
    }
}
