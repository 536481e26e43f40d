using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Core;

namespace Strandbridge.Game.Content.Collectables;

/// <summary>
/// A stage's pick-up spawner with both looks. Its grid takes x from the grid itself (the spawner's own x is not
/// added) and z from the spawner, so centre stages on x = 0 and put the spawner at the stage's centre z,
/// <see cref="HairPickupTemplates.HoverHeight"/> above the floor.
/// </summary>
public static class CollectableSpawnerTemplates
{
    public static Template Create(HairColorData palette, int totalPerCharacter, int boundary = 10, int spacing = 4,
        string name = "Collectables")
    {
        var bun = HairPickupTemplates.CreateBun(palette);
        var ring = HairPickupTemplates.CreateRing(palette);
        return new Template(name, (scene, parent) =>
        {
            var root = scene.CreateObject(name, parent);
            var spawner = root.AddComponent<CollectableSpawner>();
            spawner.totalHairCollectableColorPerCharacter = totalPerCharacter;
            spawner.collectableTemplate01 = bun;
            spawner.collectableTemplate02 = ring;
            spawner.boundary = boundary;
            spawner.distanceBetweenCollectables = spacing;
            return root;
        });
    }
}
