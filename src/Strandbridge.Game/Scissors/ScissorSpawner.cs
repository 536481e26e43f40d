using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Tweens;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Scissors;

/// <summary>
/// Keeps one scissor pick-up at a time on the player's stage: the first a random time after the level
/// starts, each next one a random time after the last was collected.
/// </summary>
public sealed class ScissorSpawner : Component
{
    public const string SpawnScissorCall = "SpawnScissor";
    public const float GrowDuration = 0.35f;
    public const float SpawnedScale = 0.6f;

    /// <summary>
    /// How far a spawned scissor keeps from a shown pick-up, centre to centre: a pick-up's volume and the
    /// scissor's, so the two never lie in each other.
    /// </summary>
    public const float PickupClearance = 1.3f;

    /// <summary>Pick-up copies built with the level: one lying, one held while it cuts, one shrinking away.</summary>
    public const int PreparedScissors = 3;

    /// <summary>Lower and upper bound, in seconds, of the delay before a spawn.</summary>
    public Vector2 spawnDelay = new(6f, 12f);

    public Template? scissorTemplate;

    /// <summary>One entry per stage, in stage order; the spots of a stage are the entry and everything below it.</summary>
    public Transform[] scissorSpawnTransformParents = Array.Empty<Transform>();

    private readonly Dictionary<int, Transform[]> _spawnPoints = new();
    private readonly List<HairCollectable> _pickups = new();
    private Action? _onScissorCollected;

    /// <summary>The pick-up lying on a stage now, if any.</summary>
    public ScissorController? CurrentScissor { get; private set; }

    /// <summary>The spawn spots of a stage, or none.</summary>
    public IReadOnlyList<Transform>? GetSpawnPoints(int stageIndex) => _spawnPoints.TryGetValue(stageIndex, out var points) ? points : null;

    protected override void OnCreate()
    {
        _spawnPoints.Clear();
        var points = new List<Transform>();
        for (var i = 0; i < scissorSpawnTransformParents.Length; i++)
        {
            points.Clear();
            Collect(scissorSpawnTransformParents[i], points);
            _spawnPoints[i] = points.ToArray();
        }

        EventManager.LevelInitialized.Subscribe(ScheduleSpawn);
        // The pick-ups a race shows at once, built with the level instead of at their first spawns.
        if (scissorTemplate != null) Scene.Prepare(scissorTemplate, PreparedScissors);
    }

    // The level's pick-ups are out by now: room for all of them, so looking for a clear spot never grows the list.
    protected override void OnBegin()
    {
        Scene.FindComponents(_pickups, includeInactive: true);
        _pickups.Clear();
    }

    /// <summary>Runs only as the scheduled call "SpawnScissor".</summary>
    public void SpawnScissor()
    {
        var stage = Host.SceneRegistry.Require<PlayerMovementController>().CurrentStageIndex;

        // A stage without spots gets no scissor; try again later, when the player may have moved on.
        if (!_spawnPoints.TryGetValue(stage, out var spots) || spots.Length == 0)
        {
            ScheduleSpawn();
            return;
        }

        // The drawn spot, or the next one along that no shown pick-up covers; none free: try again later.
        var drawn = Random.Range(0, spots.Length);
        var spot = FirstClearSpot(spots, drawn);
        if (spot == null)
        {
            ScheduleSpawn();
            return;
        }

        // Pick-ups come from the scene's pool: building the whole tree at each spawn was the frame's largest allocation.
        var obj = Scene.InstantiatePooled(scissorTemplate!, spot.Position, Quaternion.Identity, Transform);
        var t = obj.Transform;
        t.EulerAngles = new Vector3(t.EulerAngles.X, Random.Range(0f, 360f), 180f);
        t.LocalScale = Vector3.Zero;
        var scissor = obj.GetComponent<ScissorController>()!;
        // Each pooled copy keeps its grow tween and plays it again at the next spawn.
        if (scissor.GrowTween is { IsQueued: false } grow)
        {
            Tweens.Add(grow.RewindTo(new Vector3(SpawnedScale)));
        }
        else
        {
            scissor.GrowTween = t.TweenScale(new Vector3(SpawnedScale), GrowDuration);
            scissor.GrowTween.SetEase(Ease.OutBounce);
        }

        CurrentScissor = scissor;
        scissor.MakeCollectable();
        // A reused pick-up still holds the handler of its last round: one subscription, without a new delegate.
        _onScissorCollected ??= OnScissorCollected;
        scissor.ScissorCollected -= _onScissorCollected;
        scissor.ScissorCollected += _onScissorCollected;
    }

    private Transform? FirstClearSpot(Transform[] spots, int start)
    {
        _pickups.Clear();
        Scene.FindComponents(_pickups);
        for (var k = 0; k < spots.Length; k++)
        {
            var spot = spots[(start + k) % spots.Length];
            if (IsClear(spot.Position)) return spot;
        }

        return null;
    }

    private bool IsClear(Vector3 position)
    {
        for (var i = 0; i < _pickups.Count; i++)
        {
            var pickup = _pickups[i];
            if (!pickup.IsCollidersActive()) continue;
            var gap = pickup.Transform.Position - position;
            gap.Y = 0f;
            if (gap.LengthSquared() < PickupClearance * PickupClearance) return false;
        }

        return true;
    }

    private void OnScissorCollected()
    {
        CurrentScissor = null;
        ScheduleSpawn();
    }

    private void ScheduleSpawn() => Schedule(SpawnScissorCall, Random.Range(spawnDelay.X, spawnDelay.Y));

    private static void Collect(Transform? t, List<Transform> into)
    {
        if (t == null) return;
        into.Add(t);
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }
}
