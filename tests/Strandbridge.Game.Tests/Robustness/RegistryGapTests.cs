using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.Tests.Robustness;

/// <summary>
/// In every level the bridge registry loses stages as play goes on: a stage whose bridges have all been
/// crossed, and the last stage's empty list at the first arrival. Play must go on there without errors.
/// </summary>
public class RegistryGapTests
{
    [Fact]
    public void A_player_on_a_stage_whose_bridges_are_all_gone_keeps_its_timer_and_logs_nothing()
    {
        using var run = new GameRun();
        Assert.True(run.StartLevel());
        var player = PlayerMovementController.Instance!;
        foreach (var bridge in BridgePathsManager.bridgePaths[0].ToArray()) BridgePathsManager.RemoveBridge(0, bridge);
        Assert.False(BridgePathsManager.bridgePaths.ContainsKey(0));

        run.Headless.RunSeconds(PlayerMovementController.EmptyBridgeSecondsToLose + 2f);

        Assert.Equal(0f, player.EmptyBridgeTimer);
        Assert.False(run.Canvas.losePanel!.ActiveSelf);
        Assert.Empty(run.Exceptions);
    }

    [Fact]
    public void A_character_reaching_the_last_stage_after_another_takes_the_stage_without_an_error()
    {
        using var run = new GameRun();
        Assert.True(run.StartLevel());
        var gates = new List<StageEnterTrigger>();
        run.Host.Scenes.ActiveScene!.FindComponents(gates);
        var last = gates.Find(g => g.StageIndex == gates.Count - 1)!;
        // The first arrival on the last stage takes its empty bridge list out of the registry.
        BridgePathsManager.RemoveBridge(last.StageIndex, null);
        Assert.False(BridgePathsManager.bridgePaths.ContainsKey(last.StageIndex));

        // The player comes off a bridge of the stage before: that bridge must still fall behind it.
        var bridge = BridgePathsManager.bridgePaths[last.StageIndex - 1][0];
        var crossed = bridge.BridgeEnterTrigger!;
        var player = PlayerMovementController.Instance!;
        player.lastEnteredTrigger = crossed;
        player.lastTriggeredBridge = bridge;
        // As a crosser does, it holds the bridge: only the holder's arrival fells it.
        bridge.SetCharacter(player);
        player.Transform.Position = last.Transform.Position;
        run.Headless.Frames(10);

        Assert.Equal(last.StageIndex, player.CurrentStageIndex);
        Assert.Contains(player, last.PassedCharacters);
        run.Headless.RunSeconds(StartAttachTrigger.FallDelay + StartAttachTrigger.FallDuration + 0.5f);
        Assert.False(bridge.Exists());
        Assert.Empty(run.Exceptions);
    }
}
