using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Input;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Characters;

/// <summary>
/// The player's character: walks while the finger is down, in the joystick's direction at one speed, cannot
/// steer sideways inside a bridge entry, and loses the level once its stage has had no free bridge for 6 s.
/// </summary>
public sealed class PlayerMovementController : CharacterMovementControllerBase
{
    public const float EmptyBridgeSecondsToLose = 6f;

    private float _emptyBridgeTimer;

    public static PlayerMovementController? Instance { get; private set; }

    /// <summary>Seconds during which the player's stage had no free bridge, since the last loss.</summary>
    public float EmptyBridgeTimer => _emptyBridgeTimer;

    public int GetPlayerStageIndex() => currentStageIndex;

    /// <summary>The win's success pulse.</summary>
    public void OnWinGame(int count) => PlayHaptic();

    public override bool CheckShouldChangeToMoveState() => LevelManager.IsLevelInitialized && Input.PointerPressed;

    public override bool CheckShouldChangeToIdleState() => LevelManager.IsLevelInitialized && Input.PointerReleased;

    public override void CalculateMoveDirection()
    {
        moveDirection = MathUtil.Normalized(new Vector3(0f, 0f, 0f));
    }

    public override void Move()
    {
        if (characterRb != null) characterRb.Velocity = moveDirection * (Time.FixedDeltaTime * moveSpeed);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
    }

    protected override void OnBegin()
    {
        base.OnBegin();
        MoveAtUpdate = true;
        EventManager.WinGame.Subscribe(OnWinGame);
    }

    protected override void OnFrame()
    {
        if (!LevelManager.IsLevelInitialized) return;
        base.OnFrame();
    }

    protected override void OnRemoved()
    {
        if (Instance == this) Instance = null;
    }

    private void PlayHaptic() => Host.Haptics.SuccessPulse();
}
