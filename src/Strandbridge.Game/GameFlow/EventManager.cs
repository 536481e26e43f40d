using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Core;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.GameFlow;

/// <summary>
/// The game-wide event hub. The events are static and outlive a scene run; the hub component (one per game
/// scene) ties the two game-end events together when created, so a level ends once, and empties every event
/// when removed, so no handler of a removed component is ever called in the next run.
/// </summary>
public sealed class EventManager : Component
{
    public static readonly GameEvent LevelInitialized = new();
    public static readonly GameEvent<CharacterHairControllerBase, Transform, NextBridgePath> CharacterEnteredAttachTriggerEvent = new();
    public static readonly GameEvent<CharacterHairControllerBase> CharacterExitedAttachTriggerEvent = new();
    public static readonly GameEvent<Vector3> ShowBridgeCamera = new();
    public static readonly GameEvent ShowGameCamera = new();
    public static readonly GameEvent<Transform, Transform> ShowFinishCamera = new();
    public static readonly GameEvent<float> IncreaseGameCamFovWithHairCount = new();
    public static readonly GameEvent ShowGulliotineCutCam = new();
    public static readonly GameEvent<HairCollectable, int> OnCollectableRespawned = new();
    public static readonly GameEvent OnFinishButtonTriggered = new();
    public static readonly GameEvent<HairCollectable, CharacterHairControllerBase> OnHairCollected = new();
    public static readonly GameEvent<int> ActivateScoreTable = new();
    public static readonly GameEvent GameStartedEvent = new();
    public static readonly GameEvent<int> WinGame = new();
    public static readonly GameEvent LoseGame = new();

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

    /// <summary>Empties all fifteen events.</summary>
    public static void ClearAll()
    {
        LevelInitialized.Clear();
        CharacterEnteredAttachTriggerEvent.Clear();
        CharacterExitedAttachTriggerEvent.Clear();
        ShowBridgeCamera.Clear();
        ShowGameCamera.Clear();
        ShowFinishCamera.Clear();
        IncreaseGameCamFovWithHairCount.Clear();
        ShowGulliotineCutCam.Clear();
        OnCollectableRespawned.Clear();
        OnFinishButtonTriggered.Clear();
        OnHairCollected.Clear();
        ActivateScoreTable.Clear();
        GameStartedEvent.Clear();
        WinGame.Clear();
        LoseGame.Clear();
    }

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
