using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.Rivals;

/// <summary>
/// A computer-driven rival. The shared movement states walk it in a straight line to
/// <see cref="targetMovePosition"/>; its own decision state picks that point: pick-ups of its colour, then a
/// free bridge, the bridge's exit, and pick-ups on the next stage.
/// </summary>
public sealed class EnemyMovementController : CharacterMovementControllerBase
{
    /// <summary>Squared distance within which a target point counts as reached (about 0.39 units).</summary>
    public const float ArrivalDistanceSquared = 0.15f;

    /// <summary>The bridge this rival has chosen; a destroyed bridge counts as none.</summary>
    public NextBridgePath? availableBridge;

    /// <summary>The current decision state; every transition makes a new one.</summary>
    public EnemyMovementBaseState enemyMovementCurrentMovementState;

    /// <summary>The point the rival walks towards; the origin until the first target is set.</summary>
    public Vector3 targetMovePosition;

    private bool _canMove;

    // States that carry nothing but timers are kept and started again, so walking between pick-ups and bridges
    // makes no garbage; a bridge crossing still gets its own state.
    private EnemyCollectCollectablesState? _collectState;
    private EnemyMoveToBridgeState? _moveToBridgeState;
    private EnemyMovementStopState? _stopState;

    public EnemyMovementController()
    {
        moveSpeed = 6f;
        rotateSpeed = 12f;
        enemyMovementCurrentMovementState = CollectState();
    }

    public CharacterHairControllerBase HairControllerBase => hairControllerBase!;

    /// <summary>True from game start on.</summary>
    public bool CanMove => _canMove;

    protected override void OnBegin()
    {
        EventManager.GameStartedEvent.Subscribe(OnGameStarted);
        EventManager.CharacterEnteredAttachTriggerEvent.Subscribe(OnCharacterEnteredAttachTriggerEvent);
        enemyMovementCurrentMovementState = CollectState();
        base.OnBegin();
    }

    protected override void OnFrame()
    {
        if (!LevelManager.IsLevelInitialized) return;

        base.OnFrame();

        // A rival still crossing walks on to the bridge's exit first: the next stage's gate lies over the
        // walkway's end, so a rival stopped there would stand on a bridge that falls under it.
        if (!HasAvailableBridgePath() && enemyMovementCurrentMovementState is not EnemyInBridgeState)
        {
            // Reusing the states already in place changes nothing a player could see and keeps a stopped rival
            // from making new objects every frame.
            if (enemyMovementCurrentMovementState is not EnemyMovementStopState) enemyMovementCurrentMovementState = _stopState ??= new EnemyMovementStopState(this, this);
            if (currentState is not CharacterMovementIdleState) ChangeToIdleState();
        }

        enemyMovementCurrentMovementState.Tick();
    }

    /// <summary>
    /// Walks once the game has started. A stopped rival with no bridge to go to stays in the idle state rather
    /// than stepping into the move state only to be sent back within the same frame.
    /// </summary>
    public override bool CheckShouldChangeToMoveState() =>
        _canMove && (enemyMovementCurrentMovementState is not EnemyMovementStopState || HasAvailableBridgePath());

    public override bool CheckShouldChangeToIdleState() => !_canMove;

    public override void CalculateMoveDirection()
    {
        moveDirection = MathUtil.Normalized(targetMovePosition - Transform.Position);
        enemyMovementCurrentMovementState.Tick();
    }

    public override void Move() => Transform.Position += moveDirection * moveSpeed * Time.DeltaTime;

    public void SetTargetMovePos(Vector3 newPos) => targetMovePosition = newPos;

    /// <summary>The collecting state, started afresh.</summary>
    public EnemyCollectCollectablesState CollectState() => (_collectState ??= new EnemyCollectCollectablesState(this, this)).Restart();

    public EnemyMoveToBridgeState MoveToBridgeState() => _moveToBridgeState ??= new EnemyMoveToBridgeState(this, this);

    /// <summary>Turned back from a bridge: back to collecting from the point it is pulled to, with no bridge chosen.</summary>
    protected override void OnPulledBack(Vector3 point)
    {
        availableBridge = null;
        enemyMovementCurrentMovementState = CollectState();
        targetMovePosition = new Vector3(point.X, Transform.Position.Y, point.Z);
    }

    /// <summary>Squared distance to the target point.</summary>
    public float GetDistanceBetweenTargetMovePos() => Vector3.DistanceSquared(Transform.Position, targetMovePosition);

    public void OnGameStarted()
    {
        _canMove = true;
        SetRandomTargetPos();
    }

    public void SetRandomTargetPos() => targetMovePosition = enemyMovementCurrentMovementState.GetRandomPos();

    public void OnCharacterEnteredAttachTriggerEvent(CharacterHairControllerBase enteredCharacter, Transform attachmentTarget, NextBridgePath nextBridgePath)
    {
        if (enteredCharacter != hairControllerBase) return;

        // The bridge it now holds is the one to cross, whatever it had chosen: its exit is where to go.
        availableBridge = nextBridgePath;
        enemyMovementCurrentMovementState = new EnemyInBridgeState(this, this);
    }

    /// <summary>
    /// The chosen bridge while it still leads away from the rival's stage and stands; a bridge behind, or one
    /// already falling (the rival would walk down with it), counts as none.
    /// </summary>
    public NextBridgePath? ChosenBridgeOnStage =>
        availableBridge.Exists() && availableBridge.StageIndex == CurrentStageIndex && !availableBridge.HasFallen ? availableBridge : null;

    /// <summary>Rest length of the first strand: the length bridges compare.</summary>
    public float GetHairLength() => HairControllerBase.HairLength;

    /// <summary>
    /// The requirement of the bridge this rival would be sent to: the one it has chosen while that is still open
    /// to it, else the first free one of its stage. Judging by any other bridge (the stage's first, say) sends a
    /// rival to a bridge that asks for more than it has, and it is turned back there. While every bridge is held
    /// by others the stage's first standing one counts, so a rival that has its hair stays ready for a bridge
    /// (and stands) rather than going back to collecting. False on a stage with no bridge left.
    /// </summary>
    public bool TryGetNeededHairLength(out float neededLength)
    {
        neededLength = 0f;
        if (!BridgePathsManager.PathsOf(Host).TryGetValue(CurrentStageIndex, out var paths)) return false;
        var chosen = ChosenBridgeOnStage;
        var bridge = chosen != null && chosen.CheckIsAvailable(this) ? chosen : BridgePathsManager.GetAvailableBridgePath(Host, CurrentStageIndex, this);
        for (var i = 0; i < paths.Count && !bridge.Exists(); i++)
        {
            if (paths[i].Exists() && !paths[i].HasFallen) bridge = paths[i];
        }

        if (!bridge.Exists()) return false;
        neededLength = bridge.TotalHairLengthToPass;
        return true;
    }

    /// <summary>Whether the hair is at least as long as the stage's first bridge asks.</summary>
    public bool HasEnoughHairToPass() => TryGetNeededHairLength(out var needed) && HairMeter.IsEnough(GetHairLength(), needed);

    /// <summary>
    /// Whether the registry offers this rival a bridge on its stage. A stage the registry does not know has
    /// none, so a rival there stands still instead of failing every frame.
    /// </summary>
    public bool HasAvailableBridgePath() =>
        BridgePathsManager.PathsOf(Host).ContainsKey(CurrentStageIndex) && BridgePathsManager.GetAvailableBridgePath(Host, CurrentStageIndex, this).Exists();
}
