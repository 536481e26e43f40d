using System.Collections;
using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Animation;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Timing;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Scissors;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.Characters;

/// <summary>
/// The movement of every character: a small state machine (idle, move, pulled back, finish run), the trigger
/// volumes the character walks into, the pull-back after a failed bridge check and the end-of-level ride.
/// Subclasses decide when to go and stop, which way to go and how a step is applied; their hook overrides
/// call these base hooks.
/// </summary>
public abstract class CharacterMovementControllerBase : Component
{
    public const string PlayEndStageAnimWithDelayName = nameof(PlayEndStageAnimWithDelay);
    public const string EndLevelMoveUpState = "EndLevelMoveUp";

    /// <summary>
    /// Float parameter set on the end stage's animation controller as the ride starts: the score-table count the
    /// rider will reach, so the lift can stop at that table.
    /// </summary>
    public const string EndStageScoreTableCountParameter = "ScoreTableCount";
    public const float EndRideSeconds = 3f;
    public const float EndPauseSeconds = 8f;
    public const float EndTurnYawDegrees = 200f;
    public const float PullBackDistance = 3f;
    public const float StretchSecondsPerHairLength = 0.5f;
    public const float HeldScissorSeconds = 6f;

#pragma warning disable IDE1006 // a property under the name the other subsystems use
    public CharacterAnimationControllerBase? characterAnimatorController { get; private set; }
#pragma warning restore IDE1006

    /// <summary>true: the move state steps in its frame tick; false: in its physics tick.</summary>
    public bool MoveAtUpdate;

    public CharacterHairControllerBase? hairControllerBase;

    /// <summary>Direction of travel; its squared length drives the walk/run blend.</summary>
    public Vector3 moveDirection;

#pragma warning disable IDE1006 // a property under the name the other subsystems use
    public CharacterMovementBaseState? currentState { get; private set; }
#pragma warning restore IDE1006

    public Rigidbody? characterRb;

    /// <summary>The bridge of the last bridge entry entered.</summary>
    public NextBridgePath? lastTriggeredBridge;

    /// <summary>The last bridge entry entered; set while the character is inside an entry volume.</summary>
    public StartAttachTrigger? lastEnteredTrigger;

    public int currentStageIndex;

    /// <summary>Optional effect shown while the character is pulled back.</summary>
    public ParticleEffect? speedParticle;

    public float moveSpeed = 6f;

    public float rotateSpeed = 12f;

    private CharacterMovementIdleState? _idleState;
    private CharacterMovementMoveState? _moveState;
    private ScissorController? _scissorController;
    private RoutineHandle? _startStrechCor;
    private Transform? _endStagePlayerTarget;

    public int CurrentStageIndex => currentStageIndex;

    /// <summary>The scissor held in the hand.</summary>
    public ScissorController? HeldScissor => _scissorController;

    /// <summary>The point the character rides on at the end of the level, found when the level is initialised.</summary>
    public Transform? EndStagePlayerTarget => _endStagePlayerTarget;

    /// <summary>The running (or last) stretch timer; null when none was ever started.</summary>
    public RoutineHandle? StretchTimer => _startStrechCor;

    /// <summary>The number of score tables reached with this much excess hair: 1 to 38.</summary>
    public static int GetScoreTableCount(float excessLengthOfHair)
    {
        var a = (int)(excessLengthOfHair * 0.125f * 100f);
        var b = (int)(a * 0.38f);
        return Math.Clamp(b, 1, 38);
    }

    public abstract bool CheckShouldChangeToMoveState();

    public abstract bool CheckShouldChangeToIdleState();

    public abstract void CalculateMoveDirection();

    public abstract void Move();

    /// <summary>Raised as this character, its hair too short for a bridge, starts being pulled back.</summary>
    public event Action? PullBackStarted;

    public void SetMoveDirection(Vector3 direction) => moveDirection = direction;

    public Vector3 GetMoveDirection() => moveDirection;

    /// <summary>The squared length of the move direction (no square root).</summary>
    public float GetMovementMagnitude() => moveDirection.LengthSquared();

    public void ChangeState(CharacterMovementBaseState state) => currentState = state;

    /// <summary>Standing and walking carry nothing of their own, so one of each is kept and entered again.</summary>
    public void ChangeToIdleState() => ChangeState((_idleState ??= new CharacterMovementIdleState(this)).Enter());

    public void ChangeToMoveState() => ChangeState((_moveState ??= new CharacterMovementMoveState(this)).Enter());

    /// <summary>Turns the character towards the horizontal part of the move direction.</summary>
    public void Rotate()
    {
        if (moveDirection.LengthSquared() <= 0f) return;
        var flat = new Vector3(moveDirection.X, 0f, moveDirection.Z);
        if (flat.LengthSquared() < 1e-10f) return;
        var target = MathUtil.LookRotation(flat, Vector3.UnitY);
        var t = MathUtil.Clamp01(Time.DeltaTime * rotateSpeed);
        Transform.Rotation = PortableMath.Slerp(Transform.Rotation, target, t);
    }

    public void PlaySpeedParticle()
    {
        if (speedParticle.Exists()) speedParticle!.Play();
    }

    public void StopSpeedParticle()
    {
        if (speedParticle.Exists()) speedParticle!.Stop();
    }

    /// <summary>The bridge check passed: the excess is kept for the guillotine and the finish.</summary>
    public void SetCanPassBridgeToTrue(float excessNumberOfHair) => hairControllerBase!.ExcessLengthOfHair = excessNumberOfHair;

    /// <summary>The bridge check failed: after length x <see cref="StretchSecondsPerHairLength"/> the character is pulled back.</summary>
    public void SetCanPassBridgeToFalse(float collectedHairCount, Transform attachmentTarget)
    {
        StopRoutine(_startStrechCor);
        _startStrechCor = StartRoutine(CallOnHairStrechedFunction(collectedHairCount, attachmentTarget));
    }

    /// <summary>Starts the pull-back to <see cref="PullBackDistance"/> behind the attach target.</summary>
    public void OnHairStreched(Transform attachmentTarget)
    {
        PullBackStarted?.Invoke();
        characterAnimatorController?.PlayStrechedAnim();
        var point = attachmentTarget.Position - PullBackDistance * attachmentTarget.Forward;
        // The blocker that keeps others out of a rival's bridge stands on the way back: it must let its own holder out.
        if (lastTriggeredBridge.Exists()) lastTriggeredBridge.OpenBlockerFor(this);
        ChangeState(new CharacterMovementBridgeMoveState(this, point));
        OnPulledBack(point);
    }

    /// <summary>
    /// Walked into a bridge someone else holds: sent back to the same point a refused crossing ends at, with no
    /// hair check and no "too short" feedback, so it can never follow the holder over.
    /// </summary>
    public void TurnBackFromTakenBridge(Transform attachmentTarget)
    {
        StopRoutine(_startStrechCor);
        var point = attachmentTarget.Position - PullBackDistance * attachmentTarget.Forward;
        ChangeState(new CharacterMovementBridgeMoveState(this, point));
        OnPulledBack(point);
    }

    /// <summary>Called as the pull-back to <paramref name="point"/> starts; subclasses drop plans that needed the bridge.</summary>
    protected virtual void OnPulledBack(Vector3 point)
    {
    }

    /// <summary>Schedules the end-of-level ride.</summary>
    public void PlayEndStageAnim(float delay) => Schedule(PlayEndStageAnimWithDelayName, delay);

    /// <summary>The scheduled start of the end-of-level ride.</summary>
    public void PlayEndStageAnimWithDelay()
    {
        var lift = Scene.FindWithTag(Tags.EndStage)?.GetComponent<AnimationController>();
        if (lift != null && hairControllerBase != null)
        {
            lift.SetFloat(EndStageScoreTableCountParameter, GetScoreTableCount(hairControllerBase.ExcessLengthOfHair));
        }

        lift?.Play(EndLevelMoveUpState);
        StartRoutine(MoveToEndLevelTarget());
    }

    protected override void OnCreate()
    {
        // the end-of-stage call is scheduled in play: found now, so that costs nothing then
        PrepareScheduled(PlayEndStageAnimWithDelayName);
        characterRb = GetComponent<Rigidbody>();
        hairControllerBase = GetComponent<CharacterHairControllerBase>();
        characterAnimatorController = GetComponent<CharacterAnimationControllerBase>();
        _scissorController = GetComponentInChildren<ScissorController>(includeInactive: true);
        characterAnimatorController?.DeactivateIK();
        _scissorController?.Hide();
        _scissorController?.DeactivateCollectTrigger();
        EventManager.LevelInitialized.Subscribe(OnLevelInitialized);
    }

    protected override void OnBegin() => ChangeToIdleState();

    protected override void OnFrame()
    {
        if (LevelManager.IsLevelInitialized) currentState?.Tick();
    }

    protected override void OnPhysicsStep()
    {
        if (LevelManager.IsLevelInitialized) currentState?.PhysicsTick();
    }

    protected override void OnEnterTrigger(Collider other)
    {
        currentState?.HandleTriggerEnter(other);
        var otherObject = other.SceneObject;
        if (otherObject.CompareTag(Tags.Scissor) && !_scissorController!.IsActive() && otherObject.TryGetComponent<ScissorController>(out var pickUp))
        {
            Host.Haptics.LightPulse();
            pickUp.OnCollected();
            _scissorController.Show(characterAnimatorController!, HeldScissorSeconds);
            characterAnimatorController!.ActivateIK();
            return;
        }

        if (otherObject.CompareTag(Tags.NextBridgeEnterTrigger) && otherObject.TryGetComponent<StartAttachTrigger>(out var entry))
        {
            // A bridge behind the character (it has already reached the stage past it) is never taken up again.
            if (entry.IsBehind(this)) return;
            lastEnteredTrigger = entry;
            lastTriggeredBridge = entry.NextBridgePath;
            return;
        }

        if (otherObject.CompareTag(Tags.StageEnterTrigger) && otherObject.TryGetComponent<StageEnterTrigger>(out var gate) && gate.CheckCanPass(this))
        {
            EnterStage(gate);
        }
    }

    protected override void OnExitTrigger(Collider other)
    {
        var otherObject = other.SceneObject;
        if (!otherObject.CompareTag(Tags.NextBridgeEnterTrigger) || !otherObject.TryGetComponent<StartAttachTrigger>(out var entry)) return;
        if (entry.IsBehind(this)) return;
        lastTriggeredBridge = null;
        lastEnteredTrigger = null;
        StopRoutine(_startStrechCor);
        // Only its holder's leaving frees a bridge: a character that walked in beside the holder and out again
        // would otherwise free it under the holder, and a second character could cross the same bridge.
        var bridge = entry.NextBridgePath!;
        if (ReferenceEquals(bridge.EnteredBridgeCharacter, this)) bridge.SetCharacter(null);
    }

    // Each step may fail on a stage the registries do not know; the rest of the step is then skipped.
    private void EnterStage(StageEnterTrigger gate)
    {
        gate.AddCharacterToPassedCharacters(this);
        StopRoutine(_startStrechCor);
        currentStageIndex = gate.StageIndex;
        Host.SceneRegistry.Require<CollectableGetterManager>().ActivateCollectablesInStage(currentStageIndex, hairControllerBase!.hairColorType);
        // The last stage's empty list goes with the first arrival; later arrivals find nothing to remove and
        // still fell their bridge and let go of their hair.
        BridgePathsManager.RemoveBridge(Host, currentStageIndex, lastTriggeredBridge!);
        // Only the bridge's holder fells it: anyone else at the gate never got the bridge, and it must not fall under the holder.
        if (lastEnteredTrigger.Exists() && lastEnteredTrigger.NextBridgePath.Exists() && ReferenceEquals(lastEnteredTrigger.NextBridgePath.EnteredBridgeCharacter, this))
        {
            lastEnteredTrigger!.FallBridge();
            lastEnteredTrigger.OnCharacterExitedFromTrigger(hairControllerBase);
        }
    }

    private void OnLevelInitialized() => _endStagePlayerTarget = Scene.FindWithTag(Tags.EndStagePlayerTarget)?.Transform;

    private IEnumerator CallOnHairStrechedFunction(float collectedHairCount, Transform attachmentTarget)
    {
        yield return new WaitSeconds(collectedHairCount * StretchSecondsPerHairLength);
        OnHairStreched(attachmentTarget);
    }

    private IEnumerator MoveToEndLevelTarget()
    {
        MoveAtUpdate = true;
        if (characterRb != null) characterRb.IsKinematic = true;
        var timer = 0f;
        while (timer <= EndRideSeconds)
        {
            FollowEndStageTarget();
            timer += Time.DeltaTime;
            yield return null;
        }

        EventManager.ActivateScoreTable.Raise(GetScoreTableCount(hairControllerBase!.ExcessLengthOfHair));
        ChangeToIdleState();
        FollowEndStageTarget();
        yield return new WaitSeconds(EndPauseSeconds);

        timer = 0f;
        var startRotation = Transform.Rotation;
        var targetRotation = PortableMath.CreateFromAxisAngle(Vector3.UnitY, EndTurnYawDegrees * MathUtil.Deg2Rad);
        hairControllerBase?.DisableEndAttachmentForFinish();
        while (timer <= 1f)
        {
            Transform.Rotation = PortableMath.Lerp(startRotation, targetRotation, timer);
            timer += Time.DeltaTime;
            yield return null;
        }

        Transform.Rotation = targetRotation;
        yield return new WaitSeconds(1f);
        characterAnimatorController?.PlayKissAnim();
    }

    private void FollowEndStageTarget()
    {
        // A level without the ride target keeps the character where it stands.
        if (_endStagePlayerTarget.Exists()) Transform.Position = _endStagePlayerTarget.Position;
    }
}
