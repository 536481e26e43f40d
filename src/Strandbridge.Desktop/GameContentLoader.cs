using Strandbridge.Engine.Services;
using Strandbridge.Game.Content;

namespace Strandbridge.Desktop;

/// <summary>Finds the shipped content folder and builds the game set-up from it.</summary>
public static class GameContentLoader
{
    public static GameSetup LoadSetup(string? contentPath, GameLog log)
    {
        var folder = contentPath ?? Path.Combine(AppContext.BaseDirectory, "content");
        return DefaultContent.CreateSetup(folder, log);
    }
}
