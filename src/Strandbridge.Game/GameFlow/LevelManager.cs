using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Core;

namespace Strandbridge.Game.GameFlow;

/// <summary>
/// Picks the level from the stored level number, creates it, reports start, completion and failure to
/// analytics, and restarts the game scene on request.
/// </summary>
public sealed class LevelManager : Component
{
    public const string PlayerLevelKey = "PlayerLevel";

    public GameData? gameData;

    /// <summary>The level chosen for this scene run; empty until the first level is chosen.</summary>
#pragma warning disable IDE1006 // a property under the name the scene data uses
    public static LevelData? currentLevel
    {
        get => State.CurrentLevel;
        set => State.CurrentLevel = value;
    }
#pragma warning restore IDE1006

    /// <summary>Set once a level has been created and never set back, also across scene reloads.</summary>
    public static bool IsLevelInitialized
    {
        get => State.IsLevelInitialized;
        private set => State.IsLevelInitialized = value;
    }

    /// <summary>Why no level could start, or null; the interface shows it.</summary>
    public static string? StartError
    {
        get => State.StartError;
        private set => State.StartError = value;
    }

    // One per host: these outlive the scene, so they sit in the host's registry, not the scene's.
    private static LevelState State => HostScope.Registry.GetOrCreate<LevelState>();

    /// <summary>The level object created for this run.</summary>
    public SceneObject? LevelRoot { get; private set; }

    /// <summary>The level index for a stored number: the non-negative remainder, so -1 is the last level.</summary>
    public static int LevelIndexFor(int storedNumber, int levelCount)
    {
        if (levelCount <= 0) throw new ArgumentOutOfRangeException(nameof(levelCount), levelCount, "The level list is empty.");
        var index = storedNumber % levelCount;
        return index < 0 ? index + levelCount : index;
    }

    /// <summary>Puts the current host's level statics back to their start; for tests and the soak runner.</summary>
    public static void ResetStatics()
    {
        currentLevel = null;
        IsLevelInitialized = false;
        StartError = null;
    }

    protected override void OnBegin()
    {
        InstantiateLevel();
        EventManager.WinGame.Subscribe(_ => Host.Analytics.LevelCompleted(ReadStoredLevel()));
        EventManager.LoseGame.Subscribe(() => Host.Analytics.LevelFailed(ReadStoredLevel()));
    }

    /// <summary>Loads the game scene again; the level is chosen afresh from the stored number.</summary>
    public void RestartScene() => Host.Scenes.LoadScene(Scene.BuildIndex);

    internal void InstantiateLevel()
    {
        var levels = gameData?.levels;
        if (levels == null || levels.Count == 0)
        {
            StartError = "There are no levels to play: the level list is empty.";
            Log.Error(StartError);
            return;
        }

        StartError = null;
        var index = gameData!.LevelIndexFor(ReadStoredLevel());
        var level = levels[index];
        currentLevel = level;
        Host.Analytics.LevelStarted(ReadStoredLevel());
        LevelRoot = Scene.Instantiate(level.levelTemplate);
        IsLevelInitialized = true;
        EventManager.LevelInitialized.Raise();
        // the pick-ups are out: rope contacts and the physics broad phase get room for every collider the level can show
        Host.Ropes.ReserveColliders();
        Host.Physics.ReserveColliders();
    }

    private int ReadStoredLevel() => Host.Preferences.GetInt(PlayerLevelKey, 0);
}
