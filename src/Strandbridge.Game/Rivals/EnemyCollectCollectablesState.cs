using System.Numerics;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Rivals;

/// <summary>Walks from pick-up to pick-up of the rival's colour on its stage until its hair is long enough.</summary>
public sealed class EnemyCollectCollectablesState : EnemyMovementBaseState
{
    public const float NewCollectablePosSetDelay = 0.4f;

    public const string NoCollectableMessage = "There is no hair collectable";

    /// <summary>
    /// State time after which a target not yet reached is given up for the next one (about 7 s of walking, as the
    /// state runs twice a frame then): a point behind a post or a wall must not hold a rival for good.
    /// </summary>
    public const float GiveUpTargetSeconds = 14f;

    private float _newCollectablePosSetTimer;
    private float _sinceTarget;

    public EnemyCollectCollectablesState(CharacterMovementControllerBase controller, EnemyMovementController enemyMovementController)
        : base(controller, enemyMovementController)
    {
    }

    /// <summary>Back to the start of the state: no time gathered towards the next ask or on the current target.</summary>
    public EnemyCollectCollectablesState Restart()
    {
        _newCollectablePosSetTimer = 0f;
        _sinceTarget = 0f;
        return this;
    }

    /// <summary>Time gathered towards the next ask, in state time (runs double while walking).</summary>
    public float NewCollectablePosSetTimer => _newCollectablePosSetTimer;

    public override void Tick()
    {
        var enemy = enemyMovementController;
        _newCollectablePosSetTimer += enemy.Time.DeltaTime;
        _sinceTarget += enemy.Time.DeltaTime;
        var reached = enemy.GetDistanceBetweenTargetMovePos() <= EnemyMovementController.ArrivalDistanceSquared;
        if (reached && _newCollectablePosSetTimer >= NewCollectablePosSetDelay || _sinceTarget >= GiveUpTargetSeconds)
        {
            _newCollectablePosSetTimer = 0f;
            _sinceTarget = 0f;
            enemy.SetTargetMovePos(GetRandomPos());
        }
    }

    public override Vector3 GetRandomPos()
    {
        var enemy = enemyMovementController;
        var ownPosition = enemy.Transform.Position;
        if (!LevelManager.IsLevelInitialized) return ownPosition;

        // The registry hands each position out once, whether or not the rival ends up walking there.
        var position = enemy.Host.SceneRegistry.Require<CollectableGetterManager>().GetPositionOfRandomHairCollectable(enemy.CurrentStageIndex, enemy.HairControllerBase.hairColorType);
        if (position == null)
        {
            enemy.Log.Info(NoCollectableMessage);
            return ownPosition;
        }

        if (enemy.HasEnoughHairToPass())
        {
            enemy.enemyMovementCurrentMovementState = enemy.MoveToBridgeState();
            return ownPosition;
        }

        var p = position.Value;
        return new Vector3(p.X, ownPosition.Y, p.Z);
    }
}
