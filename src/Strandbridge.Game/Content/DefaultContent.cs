using Strandbridge.Engine.Services;
using Strandbridge.Game.Content.Collectables;
using Strandbridge.Game.Content.Levels;

namespace Strandbridge.Game.Content;

/// <summary>Builds the game set-up from a content folder: the palette and the levels under levels/.</summary>
public static class DefaultContent
{
    public static GameSetup CreateSetup(string contentFolder, GameLog log)
    {
        var palette = HairPalette.Create();
        var (gameData, _) = LevelLibrary.Load(Path.Combine(contentFolder, "levels"), palette, log);
        return new GameSetup(gameData, palette);
    }
}
