using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Content.Hair;
using Strandbridge.Game.Content.Interface;

namespace Strandbridge.Game.Content;

/// <summary>The rest of the game scene: the interface and the effect spawners.</summary>
internal static class GameSceneParts
{
    public static void Build(Scene scene, GameSetup setup)
    {
        InterfaceBuilder.Build(scene);
        scene.Instantiate(HairCutPieceTemplates.Spawner());
    }
}
