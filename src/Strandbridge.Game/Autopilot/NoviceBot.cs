using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Input;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine;
using Strandbridge.Game.Characters;

namespace Strandbridge.Game.Autopilot;

/// <summary>
/// A first-time player: looks up only now and then (so it reacts late and overshoots), steers a little off the
/// line it means, goes for the nearest pick-up of its colour, heads for the nearest bridge as soon as the hair
/// is long enough for it, and pays no attention to scissors or rivals.
/// </summary>
public sealed class NoviceBot : PlayerBot
{
    /// <summary>Shortest and longest time between two looks at the level.</summary>
    public const float MinReactionSeconds = 0.35f;

    public const float MaxReactionSeconds = 0.9f;

    /// <summary>How far off the meant line the thumb may drag, either way.</summary>
    public const float SteerWobbleDegrees = 22f;

    /// <summary>A novice lines up with a bridge less exactly.</summary>
    public const float LooseAlignTolerance = 0.4f;

    private readonly PickupChooser _pickups = new();
    private readonly BridgeChooser _bridges = new();
    private readonly StuckWatch _stuck = new();
    private readonly BridgeCrossing _crossing = new();
    private double _nextLookAt;
    private Vector2 _heading;

    public NoviceBot(GameHost host, ScriptedInput input, ulong seed)
        : base(host, input, seed)
    {
    }

    public override BotSkill Skill => BotSkill.Novice;

    protected override void OnLevelBegun()
    {
        _pickups.Begin(View);
        _bridges.Begin();
        _stuck.Clear();
        _crossing.Leave();
        _heading = Vector2.Zero;
        _nextLookAt = 0;
    }

    protected override Vector2 Decide(PlayerMovementController player)
    {
        if (_stuck.IsEscaping(Now, out var escape)) return escape;
        if (Now < _nextLookAt) return _heading;

        _nextLookAt = Now + Random.Range(MinReactionSeconds, MaxReactionSeconds);
        var meant = Look(player);
        StuckCount = _stuck.StuckCount;
        // Inside an entry only forward and back count, so the wobble does no harm there.
        _heading = meant == Vector2.Zero ? meant : BotMath.Rotate(meant, Random.Range(-SteerWobbleDegrees, SteerWobbleDegrees) * MathUtil.Deg2Rad);
        return _heading;
    }

    private Vector2 Look(PlayerMovementController player)
    {
        var position = player.Transform.Position;
        var stage = player.currentStageIndex;
        var hair = player.hairControllerBase!;
        if (player.currentState is CharacterMovementBridgeMoveState)
        {
            _bridges.Ignore(TargetBridge, Now);
            TargetBridge = null;
            Phase = AutopilotPhase.Collecting;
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

            Phase = _crossing.TurnedBack ? AutopilotPhase.BackingOut : AutopilotPhase.OnBridge;
            // A novice looks again soon while on a bridge: the hair throw is the one thing it watches.
            _nextLookAt = Now;
            return walk;
        }

        _crossing.Leave();
        var steeringLocked = entry.Exists();
        if (stage >= View.StageCount - 1)
        {
            Phase = AutopilotPhase.ToFinish;
            var end = View.EndTrigger;
            if (end == null) return Vector2.Zero;
            Target = end.Position;
            _stuck.Track(end, position, Target, steeringLocked, Now);
            return BridgeApproach.ToFinish(position, Target, View.Guillotine);
        }

        if (_bridges.Choose(player, View, hair.HairLength, TargetBridge, wantSpare: false, Now, out var bridge))
        {
            Phase = AutopilotPhase.ToBridge;
            TargetBridge = bridge;
            Target = bridge!.Transform.Position;
            if (_stuck.Track(bridge, position, Target, steeringLocked, Now)) _bridges.Ignore(bridge, Now);
            return BridgeApproach.Funnel(position, Target, LooseAlignTolerance);
        }

        TargetBridge = null;
        Phase = AutopilotPhase.Collecting;
        var pickup = _pickups.Choose(stage, position, hair.hairColorType, position, 0f, TargetPickup, Now);
        TargetPickup = pickup;
        if (pickup == null) return Vector2.Zero;
        Target = pickup.Transform.Position;
        if (_stuck.Track(pickup, position, Target, steeringLocked, Now))
        {
            _pickups.Ignore(pickup, Now);
            TargetPickup = null;
        }

        return BotMath.Toward(position, Target);
    }
}
