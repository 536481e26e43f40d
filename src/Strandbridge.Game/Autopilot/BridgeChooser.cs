using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Rivals;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.Autopilot;

/// <summary>
/// Which bridge to take and when: the nearest free one the hair is long enough for, a bridge a rival is about
/// to take counting as farther away, and bridges the bot was turned back from left alone for a while. Spare hair
/// (a higher table at the finish) is gathered first only while more bridges stay free than rivals still want one.
/// </summary>
public sealed class BridgeChooser
{
    /// <summary>Pick-ups beyond the last bridge's need gathered first, while that stays safe: their hair decides the table.</summary>
    public const int FinalExtraPickups = 12;

    /// <summary>A rival this many pick-ups or fewer short of a free bridge is about to head for it.</summary>
    public const float ReadyPickups = 2f;

    /// <summary>A bridge a rival is nearer to and heading for costs this much more distance.</summary>
    public const float RivalClaimPenalty = 25f;

    /// <summary>A new bridge must be this much cheaper than the current one to replace it.</summary>
    public const float TargetHysteresis = 1f;

    /// <summary>A bridge the bot got stuck on or was turned back from is left alone this long.</summary>
    public const float IgnoreSeconds = 6f;

    private const int MaxIgnored = 16;

    private readonly NextBridgePath?[] _ignored = new NextBridgePath?[MaxIgnored];
    private readonly double[] _ignoredUntil = new double[MaxIgnored];
    private double _now;

    public void Begin() => Array.Clear(_ignored);

    /// <summary>
    /// The bridge to head for now, or false to keep collecting. <paramref name="wantSpare"/> false: go as soon
    /// as the hair is long enough (a first-time player's way).
    /// </summary>
    public bool Choose(PlayerMovementController player, BotLevelView view, float hairLength, NextBridgePath? current, bool wantSpare, double now, out NextBridgePath? chosen)
    {
        _now = now;
        chosen = null;
        var stage = player.currentStageIndex;
        if (!BridgePathsManager.PathsOf(player.Host).TryGetValue(stage, out var list)) return false;

        var margin = wantSpare ? SpareHair(list, player, view, stage) : 0f;
        var position = player.Transform.Position;
        var bestCost = float.MaxValue;
        var currentCost = float.MaxValue;
        for (var i = 0; i < list.Count; i++)
        {
            var bridge = list[i];
            if (!BotLevelView.IsFreeFor(bridge, player) || IsIgnored(bridge)) continue;
            var wanted = ReferenceEquals(bridge, current) ? bridge.TotalHairLengthToPass : bridge.TotalHairLengthToPass + margin;
            if (!HairMeter.IsEnough(hairLength, wanted)) continue;

            var cost = BotMath.FlatDistance(position, bridge.Transform.Position) + (wantSpare ? RivalPenalty(bridge, view, stage, position) : 0f);
            if (ReferenceEquals(bridge, current)) currentCost = cost;
            if (cost < bestCost)
            {
                bestCost = cost;
                chosen = bridge;
            }
        }

        if (chosen != null && currentCost < float.MaxValue && currentCost <= bestCost + TargetHysteresis) chosen = current;
        return chosen != null;
    }

    /// <summary>The free bridge asking least (the nearest of equals), and how much more hair it wants.</summary>
    public bool FindNextGate(PlayerMovementController player, float hairLength, double now, out Vector3 gate, out float stillNeeded)
    {
        _now = now;
        var position = player.Transform.Position;
        gate = position;
        stillNeeded = 0f;
        if (!BridgePathsManager.PathsOf(player.Host).TryGetValue(player.currentStageIndex, out var list)) return false;
        var found = false;
        var bestNeed = float.MaxValue;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < list.Count; i++)
        {
            var bridge = list[i];
            if (!bridge.Exists() || !bridge.CheckIsAvailable(player) || IsIgnored(bridge)) continue;
            var need = bridge.TotalHairLengthToPass;
            var distance = BotMath.FlatDistance(position, bridge.Transform.Position);
            if (need > bestNeed + 1e-4f || need > bestNeed - 1e-4f && distance >= bestDistance) continue;
            bestNeed = need;
            bestDistance = distance;
            gate = bridge.Transform.Position;
            found = true;
        }

        if (found) stillNeeded = bestNeed - hairLength;
        return found;
    }

    public void Ignore(NextBridgePath? bridge, double now)
    {
        if (bridge == null) return;
        var slot = 0;
        for (var i = 0; i < MaxIgnored; i++)
        {
            if (ReferenceEquals(_ignored[i], bridge) || _ignored[i] == null || _ignoredUntil[i] <= now)
            {
                slot = i;
                break;
            }

            if (_ignoredUntil[i] < _ignoredUntil[slot]) slot = i;
        }

        _ignored[slot] = bridge;
        _ignoredUntil[slot] = now + IgnoreSeconds;
    }

    public bool IsIgnored(NextBridgePath bridge)
    {
        for (var i = 0; i < MaxIgnored; i++)
        {
            if (ReferenceEquals(_ignored[i], bridge)) return _ignoredUntil[i] > _now;
        }

        return false;
    }

    // Spare hair for the finish is gathered at the last bridges while more of them are free than rivals about
    // to want one: those walking to a bridge, those a pick-up or two short of one, and those behind on their way
    // over. Rivals still far from enough hair leave time for a few more pick-ups; the count is taken again
    // every look, so the bot heads for a bridge as soon as they close in.
    private static float SpareHair(IReadOnlyList<NextBridgePath> list, PlayerMovementController player, BotLevelView view, int stage)
    {
        if (stage < view.StageCount - 2) return 0f;
        var free = 0;
        var cheapest = float.MaxValue;
        for (var i = 0; i < list.Count; i++)
        {
            if (!BotLevelView.IsFreeFor(list[i], player)) continue;
            free++;
            cheapest = MathF.Min(cheapest, list[i].TotalHairLengthToPass);
        }

        var step = player.hairControllerBase!.hairIncreaseValue;
        var contenders = 0;
        var rivals = view.Rivals;
        for (var i = 0; i < rivals.Count; i++)
        {
            var rival = rivals[i];
            if (!rival.Exists()) continue;
            var state = rival.enemyMovementCurrentMovementState;
            var coming = rival.CurrentStageIndex == stage
                ? state is EnemyMoveToBridgeState || state is EnemyCollectCollectablesState && rival.HairControllerBase.HairLength >= cheapest - ReadyPickups * step
                : rival.CurrentStageIndex < stage && (state is EnemyMoveToBridgeState || state is EnemyInBridgeState);
            if (coming) contenders++;
        }

        return free > contenders ? FinalExtraPickups * step : 0f;
    }

    // A rival nearer to the bridge and already on its way there will most likely take it first.
    private static float RivalPenalty(NextBridgePath bridge, BotLevelView view, int stage, Vector3 position)
    {
        var enter = bridge.EnterBridgePos;
        var mine = Vector3.DistanceSquared(position, enter);
        var rivals = view.Rivals;
        for (var i = 0; i < rivals.Count; i++)
        {
            var rival = rivals[i];
            if (!rival.Exists() || rival.CurrentStageIndex != stage || !ReferenceEquals(rival.availableBridge, bridge)) continue;
            if (rival.enemyMovementCurrentMovementState is not EnemyMoveToBridgeState) continue;
            if (Vector3.DistanceSquared(rival.Transform.Position, enter) < mine) return RivalClaimPenalty;
        }

        return 0f;
    }
}
