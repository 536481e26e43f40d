using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Ui;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.Characters;

/// <summary>
/// The player's character: walks while the finger is down, in the joystick's direction at one speed, cannot
/// steer sideways inside a bridge entry, and loses the level once its stage has had no free bridge for
/// <see cref="EmptyBridgeSecondsToLose"/> in all. On the desktop the arrow keys or WASD stand in for the finger:
/// the first key down puts it down, releasing every key lifts it.
/// </summary>
public sealed class PlayerMovementController : CharacterMovementControllerBase
{
    public const float EmptyBridgeSecondsToLose = 6f;

    /// <summary>Without an on-screen stick, a drag of this many pixels is full deflection.</summary>
    public const float DirectDragRadius = 110f;

    /// <summary>Without an on-screen stick, a drag below this fraction of the radius reads as none.</summary>
    public const float DirectDragDeadZone = 0.1f;

    private FloatingJoystick? _joystick;
    private float _emptyBridgeTimer;
    private bool _keysHeld;
    private bool _fingerPressed;
    private bool _fingerReleased;
    private Vector2 _keyAxes;
    private Vector2 _dragOrigin;

    /// <summary>The one in the current host's scene; the scene registry forgets it when the scene unloads.</summary>
    public static PlayerMovementController? Instance => HostScope.SceneInstance<PlayerMovementController>();

    /// <summary>Seconds during which the player's stage had no free bridge, since the last loss.</summary>
    public float EmptyBridgeTimer => _emptyBridgeTimer;

    /// <summary>The on-screen stick found at begin, or null when the scene has none.</summary>
    public FloatingJoystick? Joystick => _joystick;

    public int GetPlayerStageIndex() => currentStageIndex;

    /// <summary>The win's success pulse.</summary>
    public void OnWinGame(int count) => PlayHaptic();

    /// <summary>The finger (or the first steering key) went down in this frame.</summary>
    public override bool CheckShouldChangeToMoveState() => LevelManager.IsLevelInitialized && _fingerPressed;

    /// <summary>The finger went up in this frame (and no steering key is held, or the last key went up).</summary>
    public override bool CheckShouldChangeToIdleState() => LevelManager.IsLevelInitialized && _fingerReleased;

    public override void CalculateMoveDirection()
    {
        var axes = ReadStick();
        // Any deflection is full speed: only the direction of the stick counts.
        var direction = MathUtil.Normalized(new Vector3(axes.X, 0f, axes.Y));
        // Inside a bridge entry only the forward and backward part remains.
        if (lastEnteredTrigger.Exists()) direction.X = 0f;
        moveDirection = direction;
    }

    /// <summary>The velocity is the direction times the fixed step length times <see cref="CharacterMovementControllerBase.moveSpeed"/>.</summary>
    public override void Move() => characterRb!.Velocity = moveDirection * (Time.FixedDeltaTime * moveSpeed);

    protected override void OnCreate()
    {
        base.OnCreate();
        Host.SceneRegistry.Set(this);
    }

    protected override void OnBegin()
    {
        base.OnBegin();
        MoveAtUpdate = true;
        _joystick = Scene.FindWithTag(Tags.Joystick)?.GetComponent<FloatingJoystick>();
        EventManager.WinGame.Subscribe(OnWinGame);
    }

    protected override void OnFrame()
    {
        // While paused the finger belongs to the pause panel.
        if (!LevelManager.IsLevelInitialized || Time.Paused) return;
        ReadFinger();
        base.OnFrame();
        CountDownEmptyBridge();
    }

    protected override void OnRemoved()
    {
        Host.SceneRegistry.Release(this);
    }

    // A stage missing from the bridge registry (all its bridges have fallen while the player is still short of
    // the next gate) leaves the timer as it is; asking would throw every frame of normal play.
    private void CountDownEmptyBridge()
    {
        if (!BridgePathsManager.PathsOf(Host).ContainsKey(currentStageIndex)) return;
        if (BridgePathsManager.GetAvailableBridgePath(Host, currentStageIndex, this).Exists()) return;
        _emptyBridgeTimer += Time.DeltaTime;
        if (_emptyBridgeTimer < EmptyBridgeSecondsToLose) return;
        EventManager.LoseGame.Raise();
        _emptyBridgeTimer = 0f;
    }

    // The keys, the D-pad and the pad's stick act as a second finger: the first one down puts it down, letting
    // go of all of them lifts it.
    private void ReadFinger()
    {
        var input = Input;
        var keyAxes = SteeringInput.Axes(input);
        var keysHeld = keyAxes != Vector2.Zero;
        var keysReleased = !keysHeld && _keysHeld;
        var pointerWasHeld = input.PointerHeld ? !input.PointerPressed : input.PointerReleased;
        var wasDown = pointerWasHeld || _keysHeld;
        var isDown = input.PointerHeld || keysHeld;
        _fingerPressed = isDown && !wasDown;
        _fingerReleased = !isDown && wasDown;
        _keysHeld = keysHeld;
        _keyAxes = keyAxes;
        if (input.PointerPressed) _dragOrigin = input.PointerPosition;

        // The on-screen stick shows the keys' direction too.
        if (_joystick.Exists() && (keysHeld || keysReleased)) _joystick.SetExternalInput(keysHeld, _keyAxes);
    }

    private Vector2 ReadStick()
    {
        if (_joystick.Exists()) return new Vector2(_joystick.Horizontal, _joystick.Vertical);
        if (_keysHeld) return _keyAxes;
        if (!Input.PointerHeld) return Vector2.Zero;

        // No stick in the scene: the drag from where the finger went down steers (screen y grows downward).
        var drag = (Input.PointerPosition - _dragOrigin) / DirectDragRadius;
        if (drag.Length() < DirectDragDeadZone) return Vector2.Zero;
        return new Vector2(drag.X, -drag.Y);
    }

    private void PlayHaptic() => Host.Haptics.SuccessPulse();
}
