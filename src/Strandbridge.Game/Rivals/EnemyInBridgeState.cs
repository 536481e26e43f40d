using System.Numerics;
using Strandbridge.Game.Characters;

namespace Strandbridge.Game.Rivals;

/// <summary>On a bridge: walks to its exit, then starts collecting on the stage it has reached.</summary>
public sealed class EnemyInBridgeState : EnemyMovementBaseState
{
    /// <summary>The exit point of the chosen bridge.</summary>
    public readonly Vector3 targetPos;

    public EnemyInBridgeState(CharacterMovementControllerBase controller, EnemyMovementController enemyMovementController)
        : base(controller, enemyMovementController)
    {
        targetPos = enemyMovementController.availableBridge!.ExitBridgePos;
        enemyMovementController.SetTargetMovePos(targetPos);
    }

    public override void Tick()
    {
        var enemy = enemyMovementController;
        if (Vector3.DistanceSquared(enemy.Transform.Position, targetPos) <= EnemyMovementController.ArrivalDistanceSquared)
        {
            var collect = enemy.CollectState();
            enemy.enemyMovementCurrentMovementState = collect;
            enemy.SetTargetMovePos(collect.GetRandomPos());
        }
    }

    public override Vector3 GetRandomPos() => Vector3.Zero;
}
