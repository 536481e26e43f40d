using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.Rivals;

/// <summary>Heads for a free bridge entry of the stage; turns back to collecting if its hair is cut short.</summary>
public sealed class EnemyMoveToBridgeState : EnemyMovementBaseState
{
    /// <summary>How far in front of a bridge entry a rival lines up when it is close to the edge but off to the side.</summary>
    public const float LineUpDistance = 2.5f;

    /// <summary>Within this distance across, a rival counts as lined up with the entry.</summary>
    public const float LineUpTolerance = 1f;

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
            enemy.SetTargetMovePos(ApproachPoint(enemy.Transform.Position, bridge.EnterBridgePos));
        }
        else
        {
            // Someone else took it on the way: stand where it is and try the next free one.
            enemy.SetTargetMovePos(enemy.Transform.Position);
            enemy.availableBridge = BridgePathsManager.GetAvailableBridgePath(enemy.Host, enemy.CurrentStageIndex, enemy);
        }
    }

    public override Vector3 GetRandomPos() => Vector3.Zero;

    /// <summary>
    /// Where to walk to reach a bridge entry: straight at it, except when already close to the stage's far edge
    /// and off to the side, where the straight line runs along the wall into the posts of the bridges between (a
    /// rival that re-chose its bridge at another entry stood there for good). Then it first steps back to a point
    /// in front of the entry and walks in from there.
    /// </summary>
    public static Vector3 ApproachPoint(Vector3 position, Vector3 entry)
    {
        var ahead = entry.Z - position.Z;
        if (ahead >= LineUpDistance || MathF.Abs(entry.X - position.X) <= LineUpTolerance) return entry;
        return new Vector3(entry.X, entry.Y, entry.Z - LineUpDistance);
    }
}
