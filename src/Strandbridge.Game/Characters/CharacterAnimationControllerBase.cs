using Strandbridge.Engine.Animation;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Tweens;
using Strandbridge.Game.Scissors;

namespace Strandbridge.Game.Characters;

/// <summary>
/// Drives a character's animation controller and hand IK: the walk/run blend follows the movement every
/// frame; the pulled-from-behind, kiss and button-press states play on request; the hands reach for a held
/// scissor and let go of it.
/// </summary>
public abstract class CharacterAnimationControllerBase : Component
{
    public const string PulledFromBehindAnim = "PulledFromBehind";
    public const string MovementAnim = "IdleWalkRun";
    public const string KissAnim = "Kiss";
    public const string MovementMagnitudeKey = "MovementMagnitude";
    public const float TransitionDuration = 0.1f;
    public const float BlendDeadBand = 0.001f;
    public const float IkInSeconds = 0.3f;
    public const float IkOutSeconds = 0.2f;

    public AnimationController? animationController;
    public TwoBoneIkConstraint? rightHandIK;
    public TwoBoneIkConstraint? leftHandIK;
    public float changeBlendValueSpeed = 2f;

    private CharacterMovementControllerBase? _characterMovementControllerBase;
    private ScissorController? _scissorController;
    private float _movementMagnitude;
    private bool _calculateMovementMagnitude;
    private WeightFade? _rightIn;
    private WeightFade? _leftIn;
    private WeightFade? _rightOut;
    private WeightFade? _leftOut;

    /// <summary>Whether the walk/run blend follows the movement (off while pulled back on a bridge).</summary>
    public bool IsBlendUpdating => _calculateMovementMagnitude;

    /// <summary>The last blend target.</summary>
    public float MovementMagnitudeTarget => _movementMagnitude;

    public void PlayIdleWalkRunAnim()
    {
        animationController?.CrossFade(MovementAnim, TransitionDuration);
        _calculateMovementMagnitude = true;
    }

    public void PlayStrechedAnim()
    {
        animationController?.CrossFade(PulledFromBehindAnim, TransitionDuration);
        _calculateMovementMagnitude = false;
    }

    public void PlayKissAnim() => animationController?.Play(KissAnim);

    public void ActivateIK()
    {
        TweenWeight(rightHandIK, ref _rightIn, 1f, IkInSeconds);
        TweenWeight(leftHandIK, ref _leftIn, 1f, IkInSeconds);
    }

    public void DeactivateIK()
    {
        TweenWeight(rightHandIK, ref _rightOut, 0f, IkOutSeconds);
        TweenWeight(leftHandIK, ref _leftOut, 0f, IkOutSeconds);
    }

    /// <summary>Throws the held scissor; for animation events.</summary>
    public void ThrowScissor() => _scissorController!.Throw();

    protected override void OnCreate()
    {
        _characterMovementControllerBase = GetComponent<CharacterMovementControllerBase>();
        animationController = GetComponentInChildren<AnimationController>(includeInactive: true);
        _scissorController = GetComponentInChildren<ScissorController>(includeInactive: true);
        _calculateMovementMagnitude = true;
        PrepareFades();
    }

    protected override void OnFrame() => CalculateMovementMagnitude();

    private void CalculateMovementMagnitude()
    {
        if (!_calculateMovementMagnitude) return;
        _movementMagnitude = _characterMovementControllerBase!.GetMovementMagnitude();
        var current = animationController!.GetFloat(MovementMagnitudeKey);
        if (MathF.Abs(current - _movementMagnitude) < BlendDeadBand) return;
        var f = Math.Clamp(changeBlendValueSpeed * Time.DeltaTime, 0f, 1f);
        animationController.SetFloat(MovementMagnitudeKey, current + (_movementMagnitude - current) * f);
    }

    // Each fade is made with the character and played again (a new one only while the kept one still runs).
    private void TweenWeight(TwoBoneIkConstraint? constraint, ref WeightFade? kept, float end, float seconds)
    {
        // A figure without a hand rig simply has nothing to fade.
        if (constraint == null) return;
        if (kept is { Tween.IsQueued: false } fade && fade.Constraint == constraint)
        {
            Tweens.Add(fade.Tween.RewindTo(end));
            return;
        }

        var tween = TweenRunner.MakeFloat(SceneObject, () => constraint.Weight, v => constraint.Weight = v, end, seconds);
        tween.SetEase(Ease.Linear);
        Tweens.Add(tween);
        kept ??= new WeightFade(constraint, tween);
    }

    private void PrepareFades()
    {
        if (rightHandIK is { } right)
        {
            _rightIn = MakeFade(right, 1f, IkInSeconds);
            _rightOut = MakeFade(right, 0f, IkOutSeconds);
        }

        if (leftHandIK is { } left)
        {
            _leftIn = MakeFade(left, 1f, IkInSeconds);
            _leftOut = MakeFade(left, 0f, IkOutSeconds);
        }
    }

    private WeightFade MakeFade(TwoBoneIkConstraint constraint, float end, float seconds)
    {
        var tween = TweenRunner.MakeFloat(SceneObject, () => constraint.Weight, v => constraint.Weight = v, end, seconds);
        tween.SetEase(Ease.Linear);
        return new WeightFade(constraint, tween);
    }

    private sealed record WeightFade(TwoBoneIkConstraint Constraint, ValueTween<float> Tween);
}
