using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Input;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Content;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Rivals;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.Autopilot;

/// <summary>
/// A bot that plays the level through the scripted finger only, as a person would: one press starts the race,
/// then a drag from the press point steers. It walks to the nearest pick-up of the player's colour, and once
/// the hair is long enough for a free bridge of its stage it lines up in front of that bridge, walks straight
/// in, waits while the hair is thrown and walks across; on the last stage it walks through the guillotine to
/// the end stage. Call <see cref="Update"/> once per frame before the host's step: it reads the scene as the
/// last frame left it and sets the finger for the next one. Only the scene is read; the pick-up registry's
/// hand-out lists are left alone, so the rivals see the same level with or without the bot.
/// </summary>
public sealed class Autopilot
{
    /// <summary>A drag of this many reference pixels is full deflection (the stick's radius).</summary>
    public const float DragReferencePixels = 110f;

    /// <summary>Closer than this to a point counts as there.</summary>
    public const float ArrivalDistance = 0.45f;

    /// <summary>Without getting this much closer to the target for <see cref="StuckSeconds"/>, the bot is stuck.</summary>
    public const float ProgressStep = 0.5f;

    public const float StuckSeconds = 2f;

    /// <summary>A pick-up the bot got stuck on is left alone this long.</summary>
    public const float PickupIgnoreSeconds = 10f;

    /// <summary>A bridge the bot got stuck on or was turned back from is left alone this long.</summary>
    public const float BridgeIgnoreSeconds = 6f;

    /// <summary>After being stuck the bot walks aside for this long.</summary>
    public const float EscapeSeconds = 0.6f;

    /// <summary>The bot lines up this far in front of an opening before walking straight through it.</summary>
    public const float ApproachLead = 1.8f;

    /// <summary>Sideways error allowed when walking straight in (the entry locks sideways steering).</summary>
    public const float AlignTolerance = 0.25f;

    /// <summary>The longest wait inside an entry for the hair to be thrown.</summary>
    public const float AttachWaitSeconds = 0.8f;

    /// <summary>A bridge a rival is nearer to and heading for costs this much more distance.</summary>
    public const float RivalClaimPenalty = 25f;

    /// <summary>How much the way on from a pick-up to the next bridge counts while more than one is still needed.</summary>
    public const float GatePull = 0.25f;

    /// <summary>The bot keeps this far from a rival holding an armed scissor when it can.</summary>
    public const float ScissorKeepAway = 3.5f;

    /// <summary>A new target must be this much nearer than the current one to replace it.</summary>
    public const float TargetHysteresis = 1f;

    /// <summary>How far ahead, and with what margin, the bot looks for an earlier stage's entry in its way.</summary>
    private const float OldEntryLookAhead = 0.8f;

    private const float OldEntryMargin = 0.45f;

    private const int MaxIgnoredBridges = 16;

    private static readonly HairCollectable[] NoPickups = Array.Empty<HairCollectable>();

    private readonly GameHost _host;
    private readonly ScriptedInput _input;
    private readonly List<EnemyMovementController> _rivals = new();
    private readonly NextBridgePath?[] _ignoredBridges = new NextBridgePath?[MaxIgnoredBridges];
    private readonly double[] _ignoredBridgeUntil = new double[MaxIgnoredBridges];

    // Per level, rebuilt when a new player appears.
    private PlayerMovementController? _player;
    private CanvasController? _canvas;
    private HairCollectable[][] _pickups = Array.Empty<HairCollectable[]>();
    private double[][] _pickupIgnoreUntil = Array.Empty<double[]>();
    private bool[][] _pickupSeenMine = Array.Empty<bool[]>();
    private Transform? _endTrigger;
    private Transform? _guillotine;
    private int _stageCount;
    private int _lastStage;

    private double _now;
    private bool _holding;
    private Vector2 _pressPoint;
    private HairCollectable? _targetPickup;
    private NextBridgePath? _targetBridge;
    private StartAttachTrigger? _currentEntry;
    private double _enteredAt;
    private bool _turnedBack;
    private object? _trackKey;
    private float _bestDistance;
    private double _lastProgressAt;
    private double _escapeUntil;
    private Vector2 _escapeDirection;
    private int _escapeSide = 1;

    public Autopilot(GameHost host, ScriptedInput input)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _input = input ?? throw new ArgumentNullException(nameof(input));
    }

    /// <summary>Hair beyond a bridge's need that the bot gathers first while bridges are plentiful (a better finish).</summary>
    public float ExtraHair { get; set; } = 2f;

    public AutopilotPhase Phase { get; private set; }

    /// <summary>The world point the bot is heading for (meaningful while collecting, bridging or finishing).</summary>
    public Vector3 Target { get; private set; }

    /// <summary>The wanted world direction (x, z) set for the next frame; zero when standing.</summary>
    public Vector2 Direction { get; private set; }

    /// <summary>The pick-up being walked to, if any.</summary>
    public HairCollectable? TargetPickup => _targetPickup;

    /// <summary>The bridge being walked to or crossed, if any.</summary>
    public NextBridgePath? TargetBridge => _targetBridge;

    /// <summary>Presses of the finger so far (one per level when nothing goes wrong).</summary>
    public int Presses { get; private set; }

    /// <summary>Times the bot found itself stuck and picked another target.</summary>
    public int StuckCount { get; private set; }

    /// <summary>Bridges crossed so far (stage gates passed by the player while the bot drove).</summary>
    public int BridgesCrossed { get; private set; }

    /// <summary>Times the bot stepped back out of a bridge entry.</summary>
    public int TurnBacks { get; private set; }

    /// <summary>Where the finger goes down, in window pixels.</summary>
    public Vector2 PressPoint => _pressPoint;

    /// <summary>Reads the scene and sets the finger for the next frame.</summary>
    public void Update()
    {
        _now = _host.Time.TotalTime;
        var player = FindPlayer();
        if (player == null)
        {
            Phase = AutopilotPhase.Waiting;
            Lift();
            return;
        }

        // A finger still down from the last level comes up first; the press that starts this one follows next frame.
        if (!ReferenceEquals(player, _player) && BeginLevel(player))
        {
            Phase = AutopilotPhase.Waiting;
            return;
        }

        if (HasEnded())
        {
            Phase = AutopilotPhase.Ended;
            Lift();
            return;
        }

        if (player.currentState is CharacterMovementFinishMoveState || player.EndStagePlayerTarget.Exists() && IsRiding(player))
        {
            Phase = AutopilotPhase.Finishing;
            Lift();
            return;
        }

        if (!_holding)
        {
            // The first press starts the race and the walk; steering starts with the next frame.
            _pressPoint = new Vector2(_host.Screen.Width * 0.5f, _host.Screen.Height * 0.72f);
            _input.Press(_pressPoint);
            _holding = true;
            Presses++;
            Direction = Vector2.Zero;
            return;
        }

        Steer(Decide(player));
    }

    private PlayerMovementController? FindPlayer()
    {
        var scene = _host.Scenes.ActiveScene;
        if (scene == null || scene.BuildIndex != GameScenes.GameScene || !LevelManager.IsLevelInitialized) return null;
        var player = PlayerMovementController.Instance;
        if (!player.Exists() || !ReferenceEquals(player!.Scene, scene) || player.hairControllerBase == null) return null;
        if (CollectableGetterManager.Instance == null) return null;
        return player;
    }

    // Allocates once per level: the caches that keep every later frame free of allocation. True when it lifted the finger.
    private bool BeginLevel(PlayerMovementController player)
    {
        _player = player;
        var scene = player.Scene;
        _canvas = scene.FindComponent<CanvasController>(includeInactive: true);
        _rivals.Clear();
        scene.FindComponents(_rivals, includeInactive: true);
        _endTrigger = scene.FindWithTag(Tags.EndStageEnterTrigger)?.Transform;
        _guillotine = scene.FindComponent<GulliotineTrigger>(includeInactive: true)?.Transform;

        var spawners = CollectableGetterManager.Instance!.collectablesObjects;
        _stageCount = spawners.Length;
        _pickups = new HairCollectable[_stageCount][];
        _pickupIgnoreUntil = new double[_stageCount][];
        _pickupSeenMine = new bool[_stageCount][];
        for (var i = 0; i < _stageCount; i++)
        {
            _pickups[i] = spawners[i] != null ? spawners[i].GetComponentsInChildren<HairCollectable>(includeInactive: true).ToArray() : NoPickups;
            _pickupIgnoreUntil[i] = new double[_pickups[i].Length];
            _pickupSeenMine[i] = new bool[_pickups[i].Length];
        }

        Array.Clear(_ignoredBridges);
        _targetPickup = null;
        _targetBridge = null;
        _currentEntry = null;
        _trackKey = null;
        _escapeUntil = 0;
        _lastStage = player.currentStageIndex;

        if (!_holding) return false;
        Lift();
        return true;
    }

    private bool HasEnded()
    {
        if (_canvas == null) return false;
        return _canvas.winPanel.Exists() && _canvas.winPanel!.ActiveSelf || _canvas.losePanel.Exists() && _canvas.losePanel!.ActiveSelf;
    }

    // After the finish run the character rides the end stage in the idle state; steering is over by then.
    private static bool IsRiding(PlayerMovementController player) =>
        player.characterRb != null && player.characterRb.IsKinematic && player.currentState is CharacterMovementIdleState;

    private Vector2 Decide(PlayerMovementController player)
    {
        var position = player.Transform.Position;
        var stage = player.currentStageIndex;
        var hair = player.hairControllerBase!;
        var hairLength = hair.HairLength;
        if (stage > _lastStage) BridgesCrossed++;
        _lastStage = stage;

        // Being pulled back off a bridge: nothing to steer until the character walks again.
        if (player.currentState is CharacterMovementBridgeMoveState)
        {
            IgnoreBridge(_targetBridge);
            _targetBridge = null;
            Phase = AutopilotPhase.Collecting;
            ResetTracking();
            return Vector2.Zero;
        }

        var entry = player.lastEnteredTrigger;
        if (entry.Exists() && IsOpen(entry!))
        {
            return OnBridge(player, entry!, hairLength);
        }

        _currentEntry = null;
        if (_now < _escapeUntil) return _escapeDirection;

        // Right after a crossing the entry stays noted until the bridge is gone, and sideways steering is locked.
        var steeringLocked = entry.Exists();

        if (stage >= _stageCount - 1) return ToFinish(position, steeringLocked);

        if (ChooseBridge(player, stage, position, hairLength, out var bridge))
        {
            Phase = AutopilotPhase.ToBridge;
            _targetBridge = bridge;
            var gate = bridge!.Transform.Position;
            Target = gate;
            var direction = Funnel(position, gate);
            Track(bridge, position, gate, steeringLocked);
            // Close to the opening the line-up matters more than a scissor.
            return FlatDistance(position, gate) > ApproachLead + 1f ? AvoidScissors(position, direction, stage) : direction;
        }

        _targetBridge = null;
        Phase = AutopilotPhase.Collecting;
        // Head for pick-ups on the way to the bridge the hair will soon be long enough for; the last one
        // needed is chosen by the whole way there.
        var pull = 0f;
        var gateHint = position;
        if (FindNextGate(player, stage, position, out var nextGate, out var stillNeeded))
        {
            gateHint = nextGate;
            pull = stillNeeded <= hair.hairIncreaseValue + 1e-4f ? 1f : GatePull;
        }

        var pickup = ChoosePickup(stage, position, hair.hairColorType, gateHint, pull);
        if (pickup == null)
        {
            ResetTracking();
            Target = position;
            return Vector2.Zero;
        }

        _targetPickup = pickup;
        var target = pickup.Transform.Position;
        Target = target;
        Track(pickup, position, target, steeringLocked);
        return AvoidOldEntries(position, AvoidScissors(position, Toward(position, target), stage), stage);
    }

    /// <summary>Bends the way away from rivals holding an armed scissor: its touch cuts the hair.</summary>
    private Vector2 AvoidScissors(Vector3 position, Vector2 direction, int stage)
    {
        if (direction == Vector2.Zero) return direction;
        var push = Vector2.Zero;
        for (var i = 0; i < _rivals.Count; i++)
        {
            var rival = _rivals[i];
            if (!rival.Exists() || rival.CurrentStageIndex != stage) continue;
            var scissor = rival.HeldScissor;
            if (scissor == null || !scissor.IsActive()) continue;
            var p = rival.Transform.Position;
            var away = new Vector2(position.X - p.X, position.Z - p.Z);
            var distance = away.Length();
            if (distance >= ScissorKeepAway || distance <= 1e-4f) continue;
            push += away / distance * ((ScissorKeepAway - distance) / ScissorKeepAway * 2f);
        }

        return push == Vector2.Zero ? direction : Normalize(direction + push);
    }

    /// <summary>
    /// The entries of the bridges still standing behind reach a little way into this stage; walking into one
    /// from this side would take that bridge. While the next step would enter one, walk on along +z instead.
    /// </summary>
    private static Vector2 AvoidOldEntries(Vector3 position, Vector2 direction, int stage)
    {
        if (direction == Vector2.Zero || !BridgePathsManager.bridgePaths.TryGetValue(stage - 1, out var list)) return direction;
        var ahead = new Vector2(position.X, position.Z) + direction * OldEntryLookAhead;
        for (var i = 0; i < list.Count; i++)
        {
            if (!IsInOldEntry(list[i], ahead.X, ahead.Y, OldEntryMargin)) continue;
            return new Vector2(0f, 1f);
        }

        return direction;
    }

    private static bool IsInOldEntry(NextBridgePath bridge, float x, float z, float margin)
    {
        if (!bridge.Exists()) return false;
        var entry = bridge.BridgeEnterTrigger;
        if (!entry.Exists()) return false;
        var collider = entry!.GetComponent<Collider>();
        if (collider == null || !collider.Enabled) return false;
        var bounds = collider.Bounds;
        return x > bounds.Min.X - margin && x < bounds.Max.X + margin && z > bounds.Min.Z - margin && z < bounds.Max.Z + margin;
    }

    private static bool IsNearOldEntry(Vector3 point, int stage)
    {
        if (!BridgePathsManager.bridgePaths.TryGetValue(stage - 1, out var list)) return false;
        for (var i = 0; i < list.Count; i++)
        {
            if (IsInOldEntry(list[i], point.X, point.Z, OldEntryMargin)) return true;
        }

        return false;
    }

    private static bool IsOpen(StartAttachTrigger entry)
    {
        var collider = entry.GetComponent<Collider>();
        return collider == null || collider.Enabled;
    }

    private Vector2 OnBridge(PlayerMovementController player, StartAttachTrigger entry, float hairLength)
    {
        var bridge = entry.NextBridgePath;
        if (!ReferenceEquals(entry, _currentEntry))
        {
            _currentEntry = entry;
            _enteredAt = _now;
            // The verdict was given on entering: with too little hair the pull-back follows, so step out at once.
            _turnedBack = !bridge.Exists() || !ReferenceEquals(bridge!.EnteredBridgeCharacter, player) || hairLength < bridge.TotalHairLengthToPass;
            if (_turnedBack)
            {
                TurnBacks++;
                IgnoreBridge(bridge);
            }
        }

        ResetTracking();
        _targetBridge = bridge;
        Target = bridge.Exists() ? bridge!.ExitBridgePos : entry.Transform.Position;
        if (_turnedBack)
        {
            // Out the way it came: back onto this bridge's stage, or on into the next stage when the player
            // strayed into the end of an earlier stage's entry from the far side.
            Phase = AutopilotPhase.BackingOut;
            var walkwayEnd = entry.attachTargetTransform != null ? entry.attachTargetTransform.Position.Z : entry.Transform.Position.Z;
            return new Vector2(0f, player.Transform.Position.Z > walkwayEnd ? 1f : -1f);
        }

        Phase = AutopilotPhase.OnBridge;
        if (_now - _enteredAt < AttachWaitSeconds && player.hairControllerBase!.IsAttachingHairs) return Vector2.Zero;
        return new Vector2(0f, 1f);
    }

    private Vector2 ToFinish(Vector3 position, bool steeringLocked)
    {
        Phase = AutopilotPhase.ToFinish;
        _targetBridge = null;
        if (_endTrigger == null)
        {
            Target = position;
            return Vector2.Zero;
        }

        var end = _endTrigger.Position;
        Target = end;
        // Line up in front of the guillotine (it stands in the last stage's opening), then straight on.
        var gate = _guillotine != null ? new Vector3(end.X, 0f, _guillotine.Position.Z) : end;
        Track(_endTrigger, position, end, steeringLocked);
        return position.Z > gate.Z + 0.2f ? Toward(position, end) : Funnel(position, gate);
    }

    /// <summary>Walks to a point in front of the opening at <paramref name="gate"/>, then straight along +z through it.</summary>
    private Vector2 Funnel(Vector3 position, Vector3 gate)
    {
        var dx = gate.X - position.X;
        var lead = gate.Z - ApproachLead;
        var aligned = MathF.Abs(dx) <= AlignTolerance;
        if (aligned && position.Z >= lead - 0.6f)
        {
            // Straight in, with a light correction of any sideways error.
            return Normalize(new Vector2(dx * 2f, 1f));
        }

        var approach = new Vector3(gate.X, position.Y, lead);
        // Already close to the edge but off to the side: line up along it instead of walking into the wall.
        if (position.Z > lead) approach.Z = MathF.Min(position.Z, gate.Z - 0.9f);
        return Toward(position, approach);
    }

    private bool ChooseBridge(PlayerMovementController player, int stage, Vector3 position, float hairLength, out NextBridgePath? chosen)
    {
        chosen = null;
        if (!BridgePathsManager.bridgePaths.TryGetValue(stage, out var list)) return false;

        // Spare hair is worth a few more pick-ups only while more bridges are free than rivals want one.
        var margin = CountFreeBridges(list, player) > CountRivalsStillCollecting(stage) ? ExtraHair : 0f;
        var bestCost = float.MaxValue;
        var currentCost = float.MaxValue;
        for (var i = 0; i < list.Count; i++)
        {
            var bridge = list[i];
            if (!bridge.Exists() || !bridge.CheckIsAvailable(player)) continue;
            var wanted = ReferenceEquals(bridge, _targetBridge) ? bridge.TotalHairLengthToPass : bridge.TotalHairLengthToPass + margin;
            if (wanted > hairLength || IsIgnored(bridge)) continue;
            var entry = bridge.BridgeEnterTrigger;
            if (!entry.Exists() || !IsOpen(entry!)) continue;

            var gate = bridge.Transform.Position;
            var cost = FlatDistance(position, gate) + RivalPenalty(bridge, stage, position);
            if (ReferenceEquals(bridge, _targetBridge)) currentCost = cost;
            if (cost < bestCost)
            {
                bestCost = cost;
                chosen = bridge;
            }
        }

        if (chosen != null && currentCost < float.MaxValue && currentCost <= bestCost + TargetHysteresis) chosen = _targetBridge;
        return chosen != null;
    }

    private static int CountFreeBridges(IReadOnlyList<NextBridgePath> list, PlayerMovementController player)
    {
        var count = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var bridge = list[i];
            if (bridge.Exists() && bridge.CheckIsAvailable(player) && bridge.BridgeEnterTrigger.Exists() && IsOpen(bridge.BridgeEnterTrigger!)) count++;
        }

        return count;
    }

    private int CountRivalsStillCollecting(int stage)
    {
        var count = 0;
        for (var i = 0; i < _rivals.Count; i++)
        {
            var rival = _rivals[i];
            if (!rival.Exists() || rival.CurrentStageIndex != stage) continue;
            var state = rival.enemyMovementCurrentMovementState;
            if (state is EnemyCollectCollectablesState || state is EnemyMoveToBridgeState) count++;
        }

        return count;
    }

    // A rival nearer to the bridge and already on its way there will most likely take it first.
    private float RivalPenalty(NextBridgePath bridge, int stage, Vector3 position)
    {
        var enter = bridge.EnterBridgePos;
        var mine = Vector3.DistanceSquared(position, enter);
        for (var i = 0; i < _rivals.Count; i++)
        {
            var rival = _rivals[i];
            if (!rival.Exists() || rival.CurrentStageIndex != stage || !ReferenceEquals(rival.availableBridge, bridge)) continue;
            if (rival.enemyMovementCurrentMovementState is not EnemyMoveToBridgeState) continue;
            if (Vector3.DistanceSquared(rival.Transform.Position, enter) < mine) return RivalClaimPenalty;
        }

        return 0f;
    }

    /// <summary>The free bridge asking least (the nearest of equals), and how much hair it still wants.</summary>
    private bool FindNextGate(PlayerMovementController player, int stage, Vector3 position, out Vector3 gate, out float stillNeeded)
    {
        gate = position;
        stillNeeded = 0f;
        if (!BridgePathsManager.bridgePaths.TryGetValue(stage, out var list)) return false;
        var found = false;
        var bestNeed = float.MaxValue;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < list.Count; i++)
        {
            var bridge = list[i];
            if (!bridge.Exists() || !bridge.CheckIsAvailable(player) || IsIgnored(bridge)) continue;
            var need = bridge.TotalHairLengthToPass;
            var distance = FlatDistance(position, bridge.Transform.Position);
            if (need > bestNeed + 1e-4f || need > bestNeed - 1e-4f && distance >= bestDistance) continue;
            bestNeed = need;
            bestDistance = distance;
            gate = bridge.Transform.Position;
            found = true;
        }

        if (found) stillNeeded = bestNeed - player.hairControllerBase!.HairLength;
        return found;
    }

    private HairCollectable? ChoosePickup(int stage, Vector3 position, HairColors color, Vector3 gateHint, float pull)
    {
        if (stage < 0 || stage >= _stageCount) return null;
        var pickups = _pickups[stage];
        var ignoreUntil = _pickupIgnoreUntil[stage];
        var seen = _pickupSeenMine[stage];

        HairCollectable? best = null;
        var bestDistance = float.MaxValue;
        var currentDistance = float.MaxValue;
        HairCollectable? waiting = null;
        var waitingDistance = float.MaxValue;
        for (var i = 0; i < pickups.Length; i++)
        {
            var pickup = pickups[i];
            if (!pickup.Exists() || pickup.ColorOfHair != color) continue;
            var shown = pickup.IsCollidersActive();
            if (shown) seen[i] = true;
            if (ignoreUntil[i] > _now || IsNearOldEntry(pickup.Transform.Position, stage)) continue;

            var at = pickup.Transform.Position;
            var distance = FlatDistance(position, at) + pull * FlatDistance(at, gateHint);
            if (shown)
            {
                if (ReferenceEquals(pickup, _targetPickup)) currentDistance = distance;
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = pickup;
                }
            }
            else if (seen[i] && distance < waitingDistance)
            {
                // Collected pick-ups come back at the same spot: wait at the nearest one.
                waitingDistance = distance;
                waiting = pickup;
            }
        }

        if (best != null && currentDistance < float.MaxValue && currentDistance <= bestDistance + TargetHysteresis) return _targetPickup;
        return best ?? waiting;
    }

    private void Track(object key, Vector3 position, Vector3 target, bool paused)
    {
        var distance = FlatDistance(position, target);
        if (!ReferenceEquals(key, _trackKey) || paused || distance <= ArrivalDistance)
        {
            _trackKey = key;
            _bestDistance = distance;
            _lastProgressAt = _now;
            return;
        }

        if (distance < _bestDistance - ProgressStep)
        {
            _bestDistance = distance;
            _lastProgressAt = _now;
            return;
        }

        if (_now - _lastProgressAt < StuckSeconds) return;

        StuckCount++;
        if (key is HairCollectable pickup) IgnorePickup(pickup);
        else if (key is NextBridgePath bridge) IgnoreBridge(bridge);

        // Walk aside, away from whatever blocks the way, alternating sides.
        var toward = Toward(position, target);
        var side = new Vector2(-toward.Y, toward.X) * _escapeSide;
        _escapeSide = -_escapeSide;
        _escapeDirection = Normalize(side - toward * 0.4f);
        _escapeUntil = _now + EscapeSeconds;
        ResetTracking();
    }

    private void ResetTracking() => _trackKey = null;

    private void IgnorePickup(HairCollectable pickup)
    {
        for (var s = 0; s < _stageCount; s++)
        {
            var pickups = _pickups[s];
            for (var i = 0; i < pickups.Length; i++)
            {
                if (!ReferenceEquals(pickups[i], pickup)) continue;
                _pickupIgnoreUntil[s][i] = _now + PickupIgnoreSeconds;
                if (ReferenceEquals(_targetPickup, pickup)) _targetPickup = null;
                return;
            }
        }
    }

    private void IgnoreBridge(NextBridgePath? bridge)
    {
        if (bridge == null) return;
        var slot = 0;
        for (var i = 0; i < MaxIgnoredBridges; i++)
        {
            if (ReferenceEquals(_ignoredBridges[i], bridge) || _ignoredBridges[i] == null || _ignoredBridgeUntil[i] <= _now)
            {
                slot = i;
                break;
            }

            if (_ignoredBridgeUntil[i] < _ignoredBridgeUntil[slot]) slot = i;
        }

        _ignoredBridges[slot] = bridge;
        _ignoredBridgeUntil[slot] = _now + BridgeIgnoreSeconds;
        if (ReferenceEquals(_targetBridge, bridge)) _targetBridge = null;
    }

    private bool IsIgnored(NextBridgePath bridge)
    {
        for (var i = 0; i < MaxIgnoredBridges; i++)
        {
            if (ReferenceEquals(_ignoredBridges[i], bridge)) return _ignoredBridgeUntil[i] > _now;
        }

        return false;
    }

    /// <summary>Screen x is world x; screen y grows downward while the camera looks along +z, so it is -z.</summary>
    private void Steer(Vector2 worldDirection)
    {
        Direction = worldDirection;
        var drag = DragReferencePixels * _host.Screen.UiScale;
        _input.DragTo(_pressPoint + new Vector2(worldDirection.X, -worldDirection.Y) * drag);
    }

    private void Lift()
    {
        Direction = Vector2.Zero;
        if (!_holding) return;
        _input.DragTo(_pressPoint);
        _input.Release();
        _holding = false;
    }

    private static Vector2 Toward(Vector3 from, Vector3 to)
    {
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        return d.LengthSquared() <= ArrivalDistance * ArrivalDistance * 0.25f ? Vector2.Zero : Normalize(d);
    }

    private static Vector2 Normalize(Vector2 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
