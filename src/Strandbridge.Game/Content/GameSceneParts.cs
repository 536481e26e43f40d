using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.Content;

/// <summary>The rest of the game scene: cameras, interface and the effect spawners.</summary>
internal static class GameSceneParts
{
    public static void Build(Scene scene, GameSetup setup)
    {
    }
}
