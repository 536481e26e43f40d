using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Core;

namespace Strandbridge.Game.Content.Levels;

/// <summary>Turns a checked level file into the level's template.</summary>
public static partial class LevelBuilder
{
    public static LevelData CreateLevelData(LevelFile level, HairColors playerHairColor, HairColorData palette) =>
        new(new Template(level.Name!, (scene, parent) => Build(scene, parent, level, playerHairColor, palette)), playerHairColor, level.Name!);

    private static SceneObject Build(Scene scene, Transform? parent, LevelFile level, HairColors playerHairColor, HairColorData palette)
    {
        var root = scene.CreateObject("Level " + level.Name, parent);
        return root;
    }
}
