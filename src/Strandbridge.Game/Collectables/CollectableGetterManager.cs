using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Collectables;

/// <summary>
/// The level's pick-up registry: the spawners in stage order, and per stage and colour the pick-ups that rivals
/// may still be sent to, one at a time.
/// </summary>
public sealed class CollectableGetterManager : Component
{
    private Dictionary<HairColorAndStageIndexPair, List<HairCollectable>> _hairCollectables = new();
    private Dictionary<HairColorAndStageIndexPair, bool> _isHairAvailableAtTheStage = new();
    private ReadOnlyListMap<HairColorAndStageIndexPair, HairCollectable> _hairCollectablesView = ReadOnlyListMap<HairColorAndStageIndexPair, HairCollectable>.Empty;

    /// <summary>The stages' spawners; the position is the stage index.</summary>
    public CollectableSpawner[] collectablesObjects = Array.Empty<CollectableSpawner>();

    /// <summary>The one in the current host's scene; the scene registry forgets it when the scene unloads.</summary>
    public static CollectableGetterManager? Instance => HostScope.SceneInstance<CollectableGetterManager>();

    /// <summary>Per stage and colour, the pick-ups a rival may still be sent to, in hand-out order.</summary>
    public static ReadOnlyListMap<HairColorAndStageIndexPair, HairCollectable> HairCollectables =>
        Instance?._hairCollectablesView ?? ReadOnlyListMap<HairColorAndStageIndexPair, HairCollectable>.Empty;

    /// <summary>Stages and colours marked exhausted (every value is false).</summary>
    public static IReadOnlyDictionary<HairColorAndStageIndexPair, bool> IsHairAvailableAtTheStage =>
        Instance?._isHairAvailableAtTheStage ?? NoneExhausted;

    private static readonly IReadOnlyDictionary<HairColorAndStageIndexPair, bool> NoneExhausted = new Dictionary<HairColorAndStageIndexPair, bool>();

    protected override void OnCreate()
    {
        Host.SceneRegistry.Set(this);
        _hairCollectablesView = new ReadOnlyListMap<HairColorAndStageIndexPair, HairCollectable>(_hairCollectables);
    }

    protected override void OnBegin() => EventManager.OnCollectableRespawned.Subscribe(OnCollectableRespawned);

    /// <summary>The index of the spawner with this transform; -1 when none.</summary>
    public int GetCollectablesParentStageIndex(Transform? collectablesParentToGetStageIndex)
    {
        for (var i = 0; i < collectablesObjects.Length; i++)
        {
            var spawner = collectablesObjects[i];
            if (spawner != null && ReferenceEquals(spawner.Transform, collectablesParentToGetStageIndex)) return i;
        }

        return -1;
    }

    /// <summary>Shows one batch of the colour on the stage; an index outside the spawner list does nothing.</summary>
    public void ActivateCollectablesInStage(int currentStageIndex, HairColors characterHairColor)
    {
        if (currentStageIndex < 0 || currentStageIndex >= collectablesObjects.Length) return;
        collectablesObjects[currentStageIndex].ShowCollectables(characterHairColor);
    }

    /// <summary>Refills every stage's list of the colour that is missing or empty with all its pick-ups.</summary>
    public void SetCollectables(HairColors hairColor)
    {
        for (var i = 0; i < collectablesObjects.Length; i++)
        {
            var key = new HairColorAndStageIndexPair(i, hairColor);
            if (_hairCollectables.TryGetValue(key, out var list))
            {
                // An emptied list is filled again in place, not replaced by a new one.
                if (list.Count == 0) collectablesObjects[i].SceneObject.GetComponentsInChildren(list, includeInactive: true);
                continue;
            }

            var all = collectablesObjects[i].GetComponentsInChildren<HairCollectable>(includeInactive: true);
            // room for the whole grid (a stage whose pick-ups are not out yet fills it when shown) and for as
            // many respawns again, so neither grows the list in play
            all.Capacity = Math.Max(all.Count, 2 * collectablesObjects[i].GridCount);
            AddValueToDict(ref _hairCollectables, key, all);
        }
    }

    /// <summary>The next shown pick-up of the colour on the stage, in list order; each is handed out once.</summary>
    public Vector3? GetPositionOfRandomHairCollectable(int stageIndex, HairColors hairColor)
    {
        var key = new HairColorAndStageIndexPair(stageIndex, hairColor);
        if (_isHairAvailableAtTheStage.ContainsKey(key)) return null;
        if (!_hairCollectables.TryGetValue(key, out var list)) return null;
        for (var i = 0; i < list.Count; i++)
        {
            var collectable = list[i];
            // A pick-up not shown (every grid spot starts out blue and hidden) stays listed for when it is, but
            // counts for nothing now: blue runs out like every other colour, until a respawn.
            if (collectable.ColorOfHair != hairColor || !collectable.IsCollidersActive()) continue;
            list.RemoveAt(i);
            return collectable.Transform.Position;
        }

        AddValueToDict(ref _isHairAvailableAtTheStage, key, false);
        return null;
    }

    public void OnCollectableRespawned(HairCollectable spawnedCollectable, int collectableStageIndex)
    {
        var key = new HairColorAndStageIndexPair(collectableStageIndex, spawnedCollectable.ColorOfHair);
        RemoveValueFromDict(ref _isHairAvailableAtTheStage, key);
        if (!_hairCollectables.TryGetValue(key, out var list))
        {
            list = new List<HairCollectable>();
            _hairCollectables.Add(key, list);
        }

        list.Add(spawnedCollectable);
    }

    public static void AddValueToDict<TKey, TValue>(ref Dictionary<TKey, TValue> map, TKey key, TValue value) where TKey : notnull =>
        map[key] = value;

    public static void RemoveValueFromDict<TKey, TValue>(ref Dictionary<TKey, TValue> map, TKey key) where TKey : notnull =>
        map.Remove(key);
}
