using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.Rivals;

/// <summary>Heads for a free bridge entry of the stage; turns back to collecting if its hair is cut short.</summary>
public sealed class EnemyMoveToBridgeState : EnemyMovementBaseState
{
    public EnemyMoveToBridgeState(CharacterMovementControllerBase controller, EnemyMovementController enemyMovementController)
        : base(controller, enemyMovementController)
    {
    }

    public override void Tick()
    {
        var enemy = enemyMovementController;
        if (!enemy.HasEnoughHairToPass())
        {
            var collect = enemy.CollectState();
            enemy.enemyMovementCurrentMovementState = collect;
            enemy.SetTargetMovePos(collect.GetRandomPos());
            return;
        }

        if (enemy.ChosenBridgeOnStage == null) enemy.availableBridge = BridgePathsManager.GetAvailableBridgePath(enemy.Host, enemy.CurrentStageIndex, enemy);

        var bridge = enemy.availableBridge;
        if (!bridge.Exists())
        {
            enemy.SetTargetMovePos(enemy.Transform.Position);
        }
        else if (bridge!.CheckIsAvailable(enemy))
        {
            enemy.SetTargetMovePos(bridge.EnterBridgePos);
        }
        else
        {
            // Someone else took it on the way: stand where it is and try the next free one.
            enemy.SetTargetMovePos(enemy.Transform.Position);
            enemy.availableBridge = BridgePathsManager.GetAvailableBridgePath(enemy.Host, enemy.CurrentStageIndex, enemy);
        }
    }

    public override Vector3 GetRandomPos() => Vector3.Zero;
}
