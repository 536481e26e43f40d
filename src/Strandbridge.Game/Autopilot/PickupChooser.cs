using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Core;

namespace Strandbridge.Game.Autopilot;

/// <summary>
/// Picks the pick-up to walk to: the nearest shown one of the player's colour, weighed by the way on to the
/// next bridge; pick-ups the bot got stuck on are left alone for a while, and with none shown it waits at the
/// nearest spot where one was seen (a collected pick-up comes back at the same spot).
/// </summary>
public sealed class PickupChooser
{
    /// <summary>A pick-up the bot got stuck on is left alone this long.</summary>
    public const float IgnoreSeconds = 10f;

    /// <summary>A new pick-up must be this much nearer than the current one to replace it.</summary>
    public const float TargetHysteresis = 1f;

    private HairCollectable[][] _pickups = Array.Empty<HairCollectable[]>();
    private double[][] _ignoreUntil = Array.Empty<double[]>();
    private bool[][] _seenMine = Array.Empty<bool[]>();

    public void Begin(BotLevelView view)
    {
        _pickups = view.Pickups;
        _ignoreUntil = new double[_pickups.Length][];
        _seenMine = new bool[_pickups.Length][];
        for (var i = 0; i < _pickups.Length; i++)
        {
            _ignoreUntil[i] = new double[_pickups[i].Length];
            _seenMine[i] = new bool[_pickups[i].Length];
        }
    }

    /// <summary>
    /// The pick-up to head for on <paramref name="stage"/>: cost is the distance to it plus <paramref name="pull"/>
    /// times the distance from it to <paramref name="gateHint"/>; <paramref name="current"/> is kept unless another
    /// is clearly better.
    /// </summary>
    public HairCollectable? Choose(int stage, Vector3 position, HairColors color, Vector3 gateHint, float pull, HairCollectable? current, double now)
    {
        if (stage < 0 || stage >= _pickups.Length) return null;
        var pickups = _pickups[stage];
        var ignoreUntil = _ignoreUntil[stage];
        var seen = _seenMine[stage];

        HairCollectable? best = null;
        var bestCost = float.MaxValue;
        var currentCost = float.MaxValue;
        HairCollectable? waiting = null;
        var waitingCost = float.MaxValue;
        for (var i = 0; i < pickups.Length; i++)
        {
            var pickup = pickups[i];
            if (!pickup.Exists() || pickup.ColorOfHair != color) continue;
            var shown = pickup.IsCollidersActive();
            if (shown) seen[i] = true;
            if (ignoreUntil[i] > now) continue;

            var at = pickup.Transform.Position;
            var cost = BotMath.FlatDistance(position, at) + pull * BotMath.FlatDistance(at, gateHint);
            if (shown)
            {
                if (ReferenceEquals(pickup, current)) currentCost = cost;
                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = pickup;
                }
            }
            else if (seen[i] && cost < waitingCost)
            {
                waitingCost = cost;
                waiting = pickup;
            }
        }

        if (best != null && currentCost < float.MaxValue && currentCost <= bestCost + TargetHysteresis) return current;
        return best ?? waiting;
    }

    public void Ignore(HairCollectable pickup, double now)
    {
        for (var s = 0; s < _pickups.Length; s++)
        {
            var pickups = _pickups[s];
            for (var i = 0; i < pickups.Length; i++)
            {
                if (!ReferenceEquals(pickups[i], pickup)) continue;
                _ignoreUntil[s][i] = now + IgnoreSeconds;
                return;
            }
        }
    }
}
