using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Content;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Rivals;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.Autopilot;

/// <summary>
/// What a bot knows of the level in play, read from the scene as a person would see it: the player, the rivals,
/// every stage's pick-ups, the end trigger and the end panels. Built once per level (the only allocation); the
/// pick-up registry's hand-out lists are left alone, so the rivals see the same level with or without a bot.
/// </summary>
public sealed class BotLevelView
{
    private static readonly HairCollectable[] NoPickups = Array.Empty<HairCollectable>();

    private readonly List<EnemyMovementController> _rivals = new();
    private CanvasController? _canvas;

    public PlayerMovementController? Player { get; private set; }

    public IReadOnlyList<EnemyMovementController> Rivals => _rivals;

    /// <summary>Per stage, every pick-up of its grid (shown or not).</summary>
    public HairCollectable[][] Pickups { get; private set; } = Array.Empty<HairCollectable[]>();

    public Transform? EndTrigger { get; private set; }

    public Transform? Guillotine { get; private set; }

    public int StageCount { get; private set; }

    /// <summary>The player of the level in play, or null while there is none (boot scene, level not built).</summary>
    public static PlayerMovementController? FindPlayer(GameHost host)
    {
        var scene = host.Scenes.ActiveScene;
        if (scene == null || scene.BuildIndex != GameScenes.GameScene || !LevelManager.IsLevelInitialized) return null;
        var player = host.SceneRegistry.Get<PlayerMovementController>();
        if (!player.Exists() || !ReferenceEquals(player.Scene, scene) || player.hairControllerBase == null) return null;
        if (host.SceneRegistry.Get<CollectableGetterManager>() == null) return null;
        return player;
    }

    public bool IsFor(PlayerMovementController player) => ReferenceEquals(player, Player);

    public void Begin(PlayerMovementController player)
    {
        Player = player;
        var scene = player.Scene;
        _canvas = scene.FindComponent<CanvasController>(includeInactive: true);
        _rivals.Clear();
        scene.FindComponents(_rivals, includeInactive: true);
        EndTrigger = scene.FindWithTag(Core.Tags.EndStageEnterTrigger)?.Transform;
        Guillotine = scene.FindComponent<GulliotineTrigger>(includeInactive: true)?.Transform;

        var spawners = player.Host.SceneRegistry.Require<CollectableGetterManager>().collectablesObjects;
        StageCount = spawners.Length;
        Pickups = new HairCollectable[StageCount][];
        for (var i = 0; i < StageCount; i++)
        {
            Pickups[i] = spawners[i] != null ? spawners[i].GetComponentsInChildren<HairCollectable>(includeInactive: true).ToArray() : NoPickups;
        }
    }

    /// <summary>The win or the lose panel is up.</summary>
    public bool HasEnded()
    {
        if (_canvas == null) return false;
        return _canvas.winPanel.Exists() && _canvas.winPanel.ActiveSelf || _canvas.losePanel.Exists() && _canvas.losePanel.ActiveSelf;
    }

    /// <summary>The finish run or the end stage's ride has taken over; steering is over.</summary>
    public static bool IsFinishing(PlayerMovementController player) =>
        player.currentState is CharacterMovementFinishMoveState
        || player.EndStagePlayerTarget.Exists() && player.characterRb != null && player.characterRb.IsKinematic && player.currentState is CharacterMovementIdleState;

    /// <summary>An entry still taking characters in (a fallen bridge's entry is switched off).</summary>
    public static bool IsOpen(StartAttachTrigger entry)
    {
        var collider = entry.GetComponent<Collider>();
        return collider == null || collider.Enabled;
    }

    /// <summary>A standing bridge whose entry is open and that is free or held by the player.</summary>
    public static bool IsFreeFor(NextBridgePath bridge, PlayerMovementController player) =>
        bridge.Exists() && bridge.CheckIsAvailable(player) && bridge.BridgeEnterTrigger.Exists() && IsOpen(bridge.BridgeEnterTrigger);
}
