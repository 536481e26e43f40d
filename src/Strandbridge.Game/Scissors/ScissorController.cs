using System.Collections;
using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Animation;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Timing;
using Strandbridge.Engine.Tweens;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Core;

namespace Strandbridge.Game.Scissors;

/// <summary>
/// A scissor in one of two roles: a pick-up lying on a stage (bobbing, spinning, collected by walking into it),
/// or the scissor a character holds in its hand, shown and armed for a few seconds after a pick-up.
/// </summary>
public sealed class ScissorController : Component
{
    public const string CutAnim = "Cut";

    /// <summary>How long the burst of a collected pick-up stays in the world before it is cleared away.</summary>
    public const float CollectedParticleLifetime = 2f;

    private const float SpinStartDelay = 0.25f;
    private const float BobSpeed = 0.7f;
    private const float BobFrequency = 4f;

    /// <summary>Raised when this pick-up is collected.</summary>
    public Action? ScissorCollected;

    /// <summary>The volume that cuts hair; active only while the held scissor is shown.</summary>
    public SceneObject? cutTrigger;

    public SceneObject? model;

    public SceneObject? idleParticle;

    /// <summary>The burst of a collected pick-up; a child that is left behind in the world.</summary>
    public SceneObject? collectedParticle;

    /// <summary>The pick-up volume characters walk into.</summary>
    public SphereCollider? collectTrigger;

    private AnimationController? _animationController;
    private Transform? _burstParent;
    private Vector3 _burstLocalPosition;
    private Quaternion _burstLocalRotation;
    private Vector3 _burstLocalScale;
    private int _characterLayer;
    private bool _activated;
    private ScissorBob? _bob;
    private RoutineHandle? _bobRoutine;

    /// <summary>The opponents' layer: rivals for the player's scissor, the player for everyone else's.</summary>
    public int CharacterLayer => _characterLayer;

    protected override void OnCreate()
    {
        // A pooled pick-up takes its burst back after leaving it in the world, so remember where it hangs.
        if (collectedParticle == null) return;
        var t = collectedParticle.Transform;
        _burstParent = t.Parent;
        _burstLocalPosition = t.LocalPosition;
        _burstLocalRotation = t.LocalRotation;
        _burstLocalScale = t.LocalScale;
    }

    protected override void OnBegin()
    {
        _characterLayer = CharacterObjectOf(Transform).CompareTag(Tags.Player) ? Layers.Enemy : Layers.Player;
        _animationController = GetComponent<AnimationController>();
    }

    protected override void OnEnterTrigger(Collider other)
    {
        if (CharacterObjectOf(other.Transform).Layer == _characterLayer && _animationController != null) _animationController.Play(CutAnim);
    }

    /// <summary>Called by the cut volume's relay when a collider enters it.</summary>
    internal void OnCutVolumeEntered(Collider other) => OnEnterTrigger(other);

    public void PlayCutAnim() => _animationController?.Play(CutAnim);

    /// <summary>Turns a freshly spawned scissor into a pick-up.</summary>
    public void MakeCollectable()
    {
        TakeBackBurst();
        if (SceneObject.TryGetComponent<CollectableRotator>(out var rotator)) rotator.Enabled = false;
        ActivateCollectTrigger();
        DeactivateCutTrigger();
        idleParticle?.SetActive(true);
        // A copy put back in the pool had its bob stopped; stopping it here too keeps one bob per copy.
        StopRoutine(_bobRoutine);
        _bob ??= new ScissorBob(this, SpinStartDelay, BobSpeed, BobFrequency);
        _bobRoutine = RestartRoutine(_bobRoutine ?? MakeRoutineHandle(), _bob.Begin());
    }

    /// <summary>Grows a spawned pick-up; each copy keeps its one tween.</summary>
    internal ValueTween<Vector3>? GrowTween { get; set; }

    internal void StartSpin()
    {
        if (SceneObject.TryGetComponent<CollectableRotator>(out var rotator)) rotator.Respin();
        else SceneObject.AddComponent<CollectableRotator>();
    }

    /// <summary>Called on a pick-up by the character that collects it.</summary>
    public void OnCollected()
    {
        ScissorCollected?.Invoke();
        if (collectedParticle.Exists())
        {
            var burst = collectedParticle;
            burst.Transform.SetParent(null, keepWorldPose: true);

            // The burst no longer follows the pick-up. A pooled pick-up takes it back at its next spawn; any
            // other lets it clear itself away when it has played out.
            var pooled = SceneObject.IsPooled;
            var effect = burst.GetComponent<ParticleEffect>();
            if (effect != null)
            {
                effect.DestroyOnFinish = !pooled;
            }
            else if (!pooled)
            {
                var scene = Scene;
                Tweens.FloatFromTo(burst, 0f, 1f, CollectedParticleLifetime, static _ => { }).OnComplete(() => scene.Destroy(burst));
            }

            burst.SetActive(true);
        }

        // Idle sparkle off, so a reused copy lights it in MakeCollectable as a fresh one does.
        idleParticle?.SetActive(false);
        Scene.Release(SceneObject);
    }

    /// <summary>Shows the held scissor and arms it for <paramref name="hideDuration"/> seconds.</summary>
    public void Show(CharacterAnimationControllerBase characterAnimationController, float hideDuration)
    {
        _activated = true;
        model?.SetActive(true);
        cutTrigger?.SetActive(true);
        StartRoutine(HideScissor(characterAnimationController, hideDuration));
        if (hideDuration > 0f && characterAnimationController is PlayerAnimationController)
        {
            Host.SceneRegistry.Get<ScissorSliderController>()?.StartSlider(characterAnimationController.Transform, hideDuration);
        }
    }

    public void Hide()
    {
        _activated = false;
        model?.SetActive(false);
        DectivateCutTrigger();
    }

    public bool IsActive() => _activated;

    public void ActivateCollectTrigger()
    {
        if (collectTrigger != null) collectTrigger.Enabled = true;
    }

    public void DeactivateCollectTrigger()
    {
        if (collectTrigger != null) collectTrigger.Enabled = false;
    }

    public void ActivateCutTrigger() => cutTrigger?.SetActive(true);

    public void DeactivateCutTrigger() => cutTrigger?.SetActive(false);

    /// <summary>The same switch-off as <see cref="DeactivateCutTrigger"/>, by the name the hide step uses.</summary>
    public void DectivateCutTrigger() => DeactivateCutTrigger();

    /// <summary>Flings the scissor away in a high arc with a random tumble.</summary>
    public void Throw()
    {
        var t = Transform;
        t.TweenJump(t.Position + new Vector3(4f, -12f, 4f), 12f, 1, 2f).SetEase(Ease.Linear);

        var u = RandomInsideUnitCircle();
        var r = Random.Range(60f, 360f);
        t.TweenRotation(MathUtil.FromEulerDegrees(new Vector3(u.X * r, u.Y * r, 0f)), 0.6f).SetEase(Ease.Linear);
    }

    private IEnumerator HideScissor(CharacterAnimationControllerBase characterAnimationController, float delay)
    {
        yield return new WaitSeconds(delay);
        Hide();
        characterAnimationController.DeactivateIK();
    }

    private void TakeBackBurst()
    {
        var burst = collectedParticle;
        if (!burst.Exists() || _burstParent == null || ReferenceEquals(burst.Transform.Parent, _burstParent)) return;
        burst.SetActive(false);
        var t = burst.Transform;
        t.SetParent(_burstParent, keepWorldPose: false);
        t.LocalPosition = _burstLocalPosition;
        t.LocalRotation = _burstLocalRotation;
        t.LocalScale = _burstLocalScale;
    }

    /// <summary>
    /// The character a transform belongs to: the nearest object up the hierarchy with a movement controller, or
    /// the top of the hierarchy when there is none. Characters may sit inside a level object, whose root is
    /// the level and not the character.
    /// </summary>
    private static SceneObject CharacterObjectOf(Transform transform)
    {
        var character = transform.SceneObject.GetComponentInParent<CharacterMovementControllerBase>(includeInactive: true);
        return character != null ? character.SceneObject : transform.Root.SceneObject;
    }

    private Vector2 RandomInsideUnitCircle()
    {
        // Rejection keeps the point uniform over the disc; the loop ends with probability one very quickly.
        for (var i = 0; i < 64; i++)
        {
            var p = new Vector2(Random.Range(-1f, 1f), Random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }

        return Vector2.Zero;
    }
}
