using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Collectables;

/// <summary>Fills one stage with a square grid of hidden pick-ups and shows batches of them per colour.</summary>
public sealed class CollectableSpawner : Component
{
    public int totalHairCollectableColorPerCharacter;
    public Template? collectableTemplate01;
    public Template? collectableTemplate02;
    public int boundary = 10;

    /// <summary>Grid spacing; values below 1 are read as 1, so the grid always ends.</summary>
    public int distanceBetweenCollectables = 4;

    private List<HairCollectable> _spawnedCollectables = new();
    private HairCollectable[] _drawn = Array.Empty<HairCollectable>();

    /// <summary>Pick-ups the grid holds once spawned.</summary>
    public int GridCount
    {
        get
        {
            var step = Math.Max(1, distanceBetweenCollectables);
            var side = boundary < 0 ? 0 : 2 * boundary / step + 1;
            return side * side;
        }
    }

    /// <summary>The pick-ups not shown yet, in grid order (column-major).</summary>
    public IReadOnlyList<HairCollectable> SpawnedCollectables => _spawnedCollectables;

    protected override void OnCreate() => EventManager.LevelInitialized.Subscribe(OnLevelInitialized);

    private void OnLevelInitialized()
    {
        SpawnCollectables();
        if (Host.SceneRegistry.Require<CollectableGetterManager>().GetCollectablesParentStageIndex(Transform) == 0)
        {
            ShowCollectables(HairColors.Blue);
            ShowCollectables(HairColors.Orange);
            ShowCollectables(HairColors.Green);
            ShowCollectables(HairColors.Pink);
        }
    }

    public void ShowCollectables(HairColors hairColor)
    {
        // the same draws as GetRandomCollectablesWithGivenRange, into a buffer made with the grid
        var count = totalHairCollectableColorPerCharacter;
        var list = _spawnedCollectables;
        if (list is null || count < 0 || list.Count < count) return;
        if (_drawn.Length < count) _drawn = new HairCollectable[count];
        for (var i = 0; i < count; i++)
        {
            var index = Random.Range(0, list.Count);
            _drawn[i] = list[index];
            list.RemoveAt(index);
        }

        for (var i = 0; i < count; i++)
        {
            var collectable = _drawn[i];
            collectable.SetColor(hairColor);
            collectable.ActivateCollectable();
            collectable.SetRotatorState(true);
        }

        Host.SceneRegistry.Require<CollectableGetterManager>().SetCollectables(hairColor);
    }

    public void SpawnCollectables()
    {
        _spawnedCollectables = new List<HairCollectable>();
        _drawn = new HairCollectable[Math.Max(0, totalHairCollectableColorPerCharacter)];
        var origin = Transform.Position;
        var step = Math.Max(1, distanceBetweenCollectables);
        for (var c = -boundary; c <= boundary; c += step)
        {
            for (var d = -boundary; d <= boundary; d += step)
            {
                var template = Random.Range(0, 2) == 0 ? collectableTemplate01 : collectableTemplate02;
                var spawned = Scene.Instantiate(template!, Transform);
                spawned.Transform.Position = new Vector3(c, origin.Y, origin.Z + d);
                var collectable = spawned.GetComponent<HairCollectable>()!;
                collectable.SetStageIndex();
                collectable.SetColor(HairColors.Blue);
                collectable.DeactivateCollectable(false);
                if (_spawnedCollectables.Count == 0) collectable.PrepareCollectedParticles();
                _spawnedCollectables.Add(collectable);
            }
        }
    }

    /// <summary>
    /// Draws <paramref name="count"/> items without repetition, removing them from the list; null (list untouched)
    /// when the list is missing or too short.
    /// </summary>
    public T[]? GetRandomCollectablesWithGivenRange<T>(ref List<T> list, int count)
    {
        // A count of 0 passes and yields an empty array, not null.
        if (list is null || count < 0 || list.Count < count) return null;
        var result = new T[count];
        for (var i = 0; i < count; i++)
        {
            var index = Random.Range(0, list.Count);
            result[i] = list[index];
            list.RemoveAt(index);
        }

        return result;
    }
}
