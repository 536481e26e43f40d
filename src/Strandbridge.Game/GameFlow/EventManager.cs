using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Core;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.GameFlow;

/// <summary>
/// The game-wide event hub. The events are static (one set per host) and outlive a scene run; the hub component
/// (one per game scene) ties the two game-end events together when created, so a level ends once, and empties
/// every event when removed, so no handler of a removed component is ever called in the next run.
/// </summary>
public sealed class EventManager : Component
{
    public static GameEvent LevelInitialized => Events.LevelInitialized;
    public static GameEvent<CharacterHairControllerBase, Transform, NextBridgePath> CharacterEnteredAttachTriggerEvent => Events.CharacterEnteredAttachTriggerEvent;
    public static GameEvent<CharacterHairControllerBase> CharacterExitedAttachTriggerEvent => Events.CharacterExitedAttachTriggerEvent;
    public static GameEvent<Vector3> ShowBridgeCamera => Events.ShowBridgeCamera;
    public static GameEvent ShowGameCamera => Events.ShowGameCamera;
    public static GameEvent<Transform, Transform> ShowFinishCamera => Events.ShowFinishCamera;
    public static GameEvent<float> IncreaseGameCamFovWithHairCount => Events.IncreaseGameCamFovWithHairCount;
    public static GameEvent ShowGulliotineCutCam => Events.ShowGulliotineCutCam;
    public static GameEvent<HairCollectable, int> OnCollectableRespawned => Events.OnCollectableRespawned;
    public static GameEvent OnFinishButtonTriggered => Events.OnFinishButtonTriggered;
    public static GameEvent<HairCollectable, CharacterHairControllerBase> OnHairCollected => Events.OnHairCollected;
    public static GameEvent<int> ActivateScoreTable => Events.ActivateScoreTable;
    public static GameEvent GameStartedEvent => Events.GameStartedEvent;
    public static GameEvent<int> WinGame => Events.WinGame;
    public static GameEvent LoseGame => Events.LoseGame;

    private static GameEventSet Events => HostScope.Registry.GetOrCreate<GameEventSet>();

    protected override void OnCreate()
    {
        GameEventSink.Sink = Log.Exception;
        WinGame.Subscribe(OnWinGame);
        LoseGame.Subscribe(OnLoseGame);
    }

    protected override void OnRemoved() => ClearAll();

    /// <summary>Called by the hub's game-end handlers: from now on neither game-end event calls anyone.</summary>
    public void OnGameEnded()
    {
        WinGame.Clear();
        LoseGame.Clear();
    }

    /// <summary>Empties every event of the hub.</summary>
    public static void ClearAll() => Events.ClearAll();

    // The hub ends a level once, so its handlers are where the end sounds play exactly once.
    private void OnWinGame(int hairMeter)
    {
        Host.Sounds.Play(GameSound.Win);
        OnGameEnded();
    }

    private void OnLoseGame()
    {
        Host.Sounds.Play(GameSound.Lose);
        OnGameEnded();
    }
}
