using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Core;

namespace Strandbridge.Game.Stages;

/// <summary>The level's bridges by the stage they lead away from; asked by the rivals and the player's lose timer.</summary>
public sealed class BridgePathsManager : Component
{
#pragma warning disable IDE1006 // level data names
    /// <summary>Position i holds the parent of the bridges leading away from stage i.</summary>
    public Transform[] nextBridgePaths = Array.Empty<Transform>();

    /// <summary>Stage index to its bridges in hierarchy order, of the current host's scene; rebuilt by each new manager.</summary>
    public static ReadOnlyListMap<int, NextBridgePath> bridgePaths =>
        HostScope.SceneInstance<BridgePathsManager>()?._view ?? ReadOnlyListMap<int, NextBridgePath>.Empty;
#pragma warning restore IDE1006

    private Dictionary<int, List<NextBridgePath>> _paths = new();
    private ReadOnlyListMap<int, NextBridgePath>? _view;

    // Only the manager of the current scene changes the map; readers get the view.
    private static Dictionary<int, List<NextBridgePath>>? Paths => HostScope.SceneInstance<BridgePathsManager>()?._paths;

    protected override void OnCreate()
    {
        var paths = new Dictionary<int, List<NextBridgePath>>();
        for (var i = 0; i < nextBridgePaths.Length; i++)
        {
            var parent = nextBridgePaths[i];
            var list = parent != null ? parent.SceneObject.GetComponentsInChildren<NextBridgePath>() : new List<NextBridgePath>();
            for (var b = 0; b < list.Count; b++) list[b].StageIndex = i;
            paths.Add(i, list);
        }

        _paths = paths;
        _view = new ReadOnlyListMap<int, NextBridgePath>(paths);
        Host.SceneRegistry.Set(this);
    }

    /// <summary>
    /// The bridge the character holds, else the first free one; null when none. An unknown stage throws. A bridge
    /// that has fallen is skipped: a crossed bridge whose holder was cleared by someone else walking through its
    /// entry would otherwise be offered, and as it counts as empty the player would lose beside free bridges. A
    /// bridge already falling is skipped the same way: a rival sent to it walks down with it.
    /// </summary>
    public static NextBridgePath? GetAvailableBridgePath(int stageIndex, CharacterMovementControllerBase? characterToCheck)
    {
        var list = bridgePaths[stageIndex];
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Exists() && !list[i].HasFallen && list[i].CheckIsAvailable(characterToCheck)) return list[i];
        }

        return null;
    }

    /// <summary>The bridge at the index, clamped to the last one; an unknown stage or empty list throws.</summary>
    public static NextBridgePath GetBridgePath(int stageIndex, int bridgeIndex)
    {
        var list = bridgePaths[stageIndex];
        if (bridgeIndex >= list.Count) bridgeIndex = list.Count - 1;
        return list[bridgeIndex];
    }

    /// <summary>
    /// Drops the bridge from the stage's list, and the stage itself once its list is empty. A stage already gone
    /// changes nothing: the second character to reach a stage without bridges (the last one) would otherwise fail
    /// here and never fell its bridge or let go of its hair.
    /// </summary>
    public static void RemoveBridge(int stageIndex, NextBridgePath? bridgePathToRemove)
    {
        var paths = Paths;
        if (paths == null || !paths.TryGetValue(stageIndex, out var list)) return;
        if (bridgePathToRemove != null) list.Remove(bridgePathToRemove);
        if (list.Count == 0) paths.Remove(stageIndex);
    }
}
