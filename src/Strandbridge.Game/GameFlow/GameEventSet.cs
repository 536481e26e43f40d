/*
 * Holds one host's game events as readonly instances that live as long as the set does.
 * EventManager fetches the set from the host's registry and hands out its fields, so components
 * that subscribe and components that raise meet at the same objects. Because the set outlives a
 * scene run, EventManager calls ClearAll when the hub component is removed, which drops the old
 * run's handlers but keeps the event objects.
 */
using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Core;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.GameFlow;

/// <summary>The hub's events of one host; <see cref="EventManager"/> reaches them through its statics.</summary>
public sealed class GameEventSet
{
    public readonly GameEvent LevelInitialized = new();
    public readonly GameEvent<CharacterHairControllerBase, Transform, NextBridgePath> CharacterEnteredAttachTriggerEvent = new();
    public readonly GameEvent<CharacterHairControllerBase> CharacterExitedAttachTriggerEvent = new();
    public readonly GameEvent<Vector3> ShowBridgeCamera = new();
    public readonly GameEvent ShowGameCamera = new();
    public readonly GameEvent<Transform, Transform> ShowFinishCamera = new();
    public readonly GameEvent<float> IncreaseGameCamFovWithHairCount = new();
    public readonly GameEvent ShowGulliotineCutCam = new();
    public readonly GameEvent<HairCollectable, int> OnCollectableRespawned = new();
    public readonly GameEvent OnFinishButtonTriggered = new();
    public readonly GameEvent<HairCollectable, CharacterHairControllerBase> OnHairCollected = new();
    public readonly GameEvent<int> ActivateScoreTable = new();
    public readonly GameEvent GameStartedEvent = new();
    public readonly GameEvent<int> WinGame = new();
    public readonly GameEvent LoseGame = new();

    /// <summary>
    /// Empties the events in place, one call per field. The list is kept by hand: an event added
    /// above needs its own line here, or its handlers stay subscribed into the next scene run.
    /// </summary>
    public void ClearAll()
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
}
