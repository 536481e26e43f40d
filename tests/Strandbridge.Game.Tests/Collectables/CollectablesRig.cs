/*
 * Sets up pick-up stages for tests and answers questions about what they show. Create builds the
 * registry and spawners in one scene build and runs a frame; the grids do not exist until
 * StartLevel raises the level event, so call that before reading pick-ups. Afterwards PickupsOf,
 * IsShown and CountShown read the live scene, with no cached state.
 */
using System.Numerics;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Content.Collectables;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Collectables;

/// <summary>A registry with one spawner per stage, built from the real pick-up templates.</summary>
public sealed class CollectablesRig
{
    private CollectablesRig(CollectableGetterManager registry, CollectableSpawner[] spawners, HairColorData palette)
    {
        Registry = registry;
        Spawners = spawners;
        Palette = palette;
    }

    public CollectableGetterManager Registry { get; }

    /// <summary>
    /// Holds unregistered spawners too, so an index here equals the registry's stage index only
    /// when all are registered.
    /// </summary>
    public CollectableSpawner[] Spawners { get; }

    public HairColorData Palette { get; }

    /// <summary>Builds the stages' spawners (all registered unless <paramref name="registered"/> says otherwise) and lets a frame begin them.</summary>
    public static CollectablesRig Create(GameFixture f, Vector3[] spawnerPositions, int perCharacter, bool[]? registered = null,
        int boundary = 10, int spacing = 4)
    {
        var palette = HairPalette.Create();
        var bun = HairPickupTemplates.CreateBun(palette);
        var ring = HairPickupTemplates.CreateRing(palette);
        CollectableGetterManager? registry = null;
        var spawners = new CollectableSpawner[spawnerPositions.Length];
        f.Build(scene =>
        {
            registry = scene.CreateObject("Collectables").AddComponent<CollectableGetterManager>();
            var listed = new List<CollectableSpawner>();
            for (var i = 0; i < spawnerPositions.Length; i++)
            {
                var spawner = scene.CreateObject("Spawner " + i, spawnerPositions[i]).AddComponent<CollectableSpawner>();
                spawner.totalHairCollectableColorPerCharacter = perCharacter;
                spawner.collectableTemplate01 = bun;
                spawner.collectableTemplate02 = ring;
                spawner.boundary = boundary;
                spawner.distanceBetweenCollectables = spacing;
                spawners[i] = spawner;
                // Leaving one out moves later ones down: with { false, true }, spawner 1 becomes
                // registry stage 0.
                if (registered == null || registered[i]) listed.Add(spawner);
            }

            registry!.collectablesObjects = listed.ToArray();
        });
        // The fields and the list must be set by now, as this frame begins the components.
        f.Frames(1);
        return new CollectablesRig(registry!, spawners, palette);
    }

    public void StartLevel() => EventManager.LevelInitialized.Raise();

    /// <summary>
    /// Includes hidden pick-ups, in the order they were spawned.
    /// </summary>
    public List<HairCollectable> PickupsOf(int stage)
    {
        return Spawners[stage].GetComponentsInChildren<HairCollectable>(includeInactive: true);
    }

    /// <summary>
    /// Both parts are needed: during the pop after a collection the renderer is still on while the
    /// colliders are already off.
    /// </summary>
    public static bool IsShown(HairCollectable c) => c.PickupRenderer!.Enabled && c.IsCollidersActive();

    public int CountShown(int stage, HairColors color)
    {
        var count = 0;
        // Hidden pick-ups are blue from creation, so counting by colour alone would overstate
        // blue.
        foreach (var c in PickupsOf(stage))
        {
            if (IsShown(c) && c.ColorOfHair == color) count++;
        }

        return count;
    }
}
