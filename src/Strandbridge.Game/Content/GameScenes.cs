using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Content;

/// <summary>The two scenes in build order: the boot scene, then the game scene.</summary>
public static class GameScenes
{
    public const int BootScene = 0;
    public const int GameScene = 1;

    public static void Register(GameHost host, GameSetup setup)
    {
        // Each strand has its own solver; stepping them on the worker threads gives the same result, faster.
        host.Ropes.StepInParallel = true;
        host.Scenes.Register("Boot", BuildBoot);
        host.Scenes.Register("Game", scene => BuildGame(scene, setup));
    }

    /// <summary>Registers both scenes and loads the boot scene.</summary>
    public static void Start(GameHost host, GameSetup setup)
    {
        Register(host, setup);
        host.Scenes.LoadImmediately(BootScene);
    }

    private static void BuildBoot(Scene scene) => scene.CreateObject("Boot").AddComponent<NextSceneLoader>();

    private static void BuildGame(Scene scene, GameSetup setup)
    {
        // The hub comes first so its game-end handlers precede every other subscription.
        var managers = scene.CreateObject("Managers");
        managers.AddComponent<EventManager>();
        managers.AddComponent<TimeManager>();
        var levelManager = managers.AddComponent<LevelManager>();
        levelManager.gameData = setup.GameData;
        if (setup.DebugOverlay) scene.CreateObject("DebugOverlay").AddComponent<DEB>().recordingNote = setup.RecordingNote;
        GameSceneParts.Build(scene, setup);
    }
}
