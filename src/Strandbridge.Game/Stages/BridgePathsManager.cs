using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Core;

namespace Strandbridge.Game.Stages;

/// <summary>The level's bridges by the stage they lead away from; asked by the rivals and the player's lose timer.</summary>
public sealed class BridgePathsManager : Component
{
    /// <summary>Position i holds the parent of the bridges leading away from stage i.</summary>
    public Transform[] nextBridgePaths = Array.Empty<Transform>();

    /// <summary>Stage index to its bridges in hierarchy order, of the current host's scene; rebuilt by each new manager.</summary>
#pragma warning disable IDE1006 // a read-only view under the name the level data uses
    public static ReadOnlyListMap<int, NextBridgePath> bridgePaths => ViewOf(HostScope.SceneInstance<BridgePathsManager>());
#pragma warning restore IDE1006

    private Dictionary<int, List<NextBridgePath>> _paths = new();
    private ReadOnlyListMap<int, NextBridgePath>? _view;

    /// <summary>Stage index to its bridges in hierarchy order, of the host's scene; empty without a manager.</summary>
    public static ReadOnlyListMap<int, NextBridgePath> PathsOf(GameHost host) => ViewOf(host.SceneRegistry.Get<BridgePathsManager>());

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
    public static NextBridgePath? GetAvailableBridgePath(int stageIndex, CharacterMovementControllerBase? characterToCheck) =>
        Available(bridgePaths, stageIndex, characterToCheck);

    /// <summary>The same in the host's scene.</summary>
    public static NextBridgePath? GetAvailableBridgePath(GameHost host, int stageIndex, CharacterMovementControllerBase? characterToCheck) =>
        Available(PathsOf(host), stageIndex, characterToCheck);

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
    public static void RemoveBridge(int stageIndex, NextBridgePath? bridgePathToRemove) =>
        HostScope.SceneInstance<BridgePathsManager>()?.Remove(stageIndex, bridgePathToRemove);

    /// <summary>The same in the host's scene.</summary>
    public static void RemoveBridge(GameHost host, int stageIndex, NextBridgePath? bridgePathToRemove) =>
        host.SceneRegistry.Get<BridgePathsManager>()?.Remove(stageIndex, bridgePathToRemove);

    private static ReadOnlyListMap<int, NextBridgePath> ViewOf(BridgePathsManager? manager) =>
        manager?._view ?? ReadOnlyListMap<int, NextBridgePath>.Empty;

    private static NextBridgePath? Available(ReadOnlyListMap<int, NextBridgePath> paths, int stageIndex, CharacterMovementControllerBase? characterToCheck)
    {
        var list = paths[stageIndex];
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Exists() && !list[i].HasFallen && list[i].CheckIsAvailable(characterToCheck)) return list[i];
        }

        return null;
    }

    // Only the manager itself changes the map; readers get the view.
    private void Remove(int stageIndex, NextBridgePath? bridgePathToRemove)
    {
        if (!_paths.TryGetValue(stageIndex, out var list)) return;
        if (bridgePathToRemove != null) list.Remove(bridgePathToRemove);
        if (list.Count == 0) _paths.Remove(stageIndex);
    }
}
