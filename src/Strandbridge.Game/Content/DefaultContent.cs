using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Core;

namespace Strandbridge.Game.Content;

/// <summary>Builds the game set-up from a content folder.</summary>
public static class DefaultContent
{
    public static GameSetup CreateSetup(string contentFolder, GameLog log)
    {
        var palette = new HairColorData
        {
            blueHairColor = new Color(0.16f, 0.42f, 0.95f),
            orangeHairColor = new Color(1f, 0.55f, 0.1f),
            pinkHairColor = new Color(0.93f, 0.23f, 0.62f),
            greenHairColor = new Color(0.2f, 0.75f, 0.3f),
        };
        var empty = new Template("Empty level", (scene, parent) => scene.CreateObject("Level", parent));
        return new GameSetup(new GameData(new[] { new LevelData(empty, HairColors.Blue) }), palette);
    }
}
