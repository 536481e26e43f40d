using System.Collections;
using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Animation;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Timing;
using Strandbridge.Engine.Tweens;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Hair;

namespace Strandbridge.Game.Stages;

/// <summary>A bridge's entry volume: takes the first character in, works the gate, and fells the bridge.</summary>
public sealed class StartAttachTrigger : Component
{
    public const string GateOpenState = "Open";
    public const string GateCloseState = "Close";
    public const float FallDelay = 1.6f;
    public const float FallDuration = 1f;
    public const float FallDepth = 10f;

    /// <summary>The bridge trembles for this long at the end of the wait, so its fall does not come out of nowhere.</summary>
    public const float ShakeSeconds = 0.5f;
    public const float ShakeAmplitude = 0.06f;
    public const float ShakeHertz = 18f;

    public AnimationController? bridgeGateAnimator;
    public Transform? attachTargetTransform;
    public Transform? bridgeEnterPos;
    public Transform? bridgeExitPos;

    private readonly List<CharacterMovementControllerBase> _inside = new(4);
    private NextBridgePath? _nextBridgePath;
    private Collider? _collider;

    // The bridge's one fall, made with the level: its routine, handle and both tweens.
    private StartAttachTriggerFall? _fall;
    private RoutineHandle? _fallRoutine;
    private ValueTween<float>? _shake;
    private ValueTween<float>? _sink;
    private float _restX;

    public NextBridgePath? NextBridgePath => _nextBridgePath;

    public Vector3 BridgeEnterPos => bridgeEnterPos!.Position;

    public Vector3 BridgeExitPos => bridgeExitPos!.Position;

    protected override void OnCreate()
    {
        _nextBridgePath = GetComponentInParent<NextBridgePath>(includeInactive: true);
        _collider = GetComponent<Collider>();
        if (_nextBridgePath != null) PrepareFall(_nextBridgePath);
    }

    protected override void OnEnterTrigger(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Player) && !other.SceneObject.CompareTag(Tags.Enemy)) return;
        var character = other.SceneObject.GetComponent<CharacterHairControllerBase>();
        if (character == null) return;
        var movement = character.GetComponent<CharacterMovementControllerBase>();
        if (movement != null && !_inside.Contains(movement)) _inside.Add(movement);
        TakeIn(character, movement);
        _nextBridgePath!.RefreshBlocker();
    }

    protected override void OnExitTrigger(Collider other)
    {
        var character = other.SceneObject.GetComponent<CharacterHairControllerBase>();
        if (character == null) return;
        var movement = character.GetComponent<CharacterMovementControllerBase>();
        if (movement != null) _inside.Remove(movement);
        // One turned back from a bridge another holds lets go of its own hair only: the gate and the camera stay the holder's.
        var behind = movement != null && IsBehind(movement);
        if (!behind && movement != null && IsHeldByOther(movement)) EventManager.CharacterExitedAttachTriggerEvent.Raise(character);
        else if (!behind) OnCharacterExitedFromTrigger(character);
        if (_nextBridgePath.Exists()) _nextBridgePath!.RefreshBlocker();
    }

    /// <summary>Someone other than <paramref name="holder"/> stands inside the entry.</summary>
    public bool HasInsideOtherThan(CharacterMovementControllerBase? holder)
    {
        for (var i = 0; i < _inside.Count; i++)
        {
            if (_inside[i].Exists() && !ReferenceEquals(_inside[i], holder)) return true;
        }

        return false;
    }

    /// <summary>True when the character has already reached a stage past this bridge's own.</summary>
    public bool IsBehind(CharacterMovementControllerBase character) =>
        _nextBridgePath.Exists() && _nextBridgePath.StageIndex >= 0 && character.currentStageIndex > _nextBridgePath.StageIndex;

    // Someone other than this character holds the bridge: its gate and the camera are the holder's.
    private bool IsHeldByOther(CharacterMovementControllerBase movement)
    {
        var holder = _nextBridgePath.Exists() ? _nextBridgePath.EnteredBridgeCharacter : null;
        return holder.Exists() && !ReferenceEquals(holder, movement);
    }

    // The first character in holds the bridge: the gate closes and the hair check runs (the hair controller's).
    // Anyone else walking in while it is held is turned back at once: one character crosses at a time.
    private void TakeIn(CharacterHairControllerBase character, CharacterMovementControllerBase? movement)
    {
        if (movement != null && IsBehind(movement)) return;
        if (_nextBridgePath!.EnteredBridgeCharacter.Exists())
        {
            if (movement != null && IsHeldByOther(movement) && attachTargetTransform != null) movement.TurnBackFromTakenBridge(attachTargetTransform);
            return;
        }

        // The hair controller's movement controller sits on the same object.
        _nextBridgePath.SetCharacter(movement);
        // A gate without its animator is a content fault; the bridge still works without the animation.
        bridgeGateAnimator?.Play(GateCloseState);
        EventManager.CharacterEnteredAttachTriggerEvent.Raise(character, attachTargetTransform!, _nextBridgePath);
        if (character is PlayerHairController)
        {
            var p = Transform.Position;
            EventManager.ShowBridgeCamera.Raise(new Vector3(p.X, 15f, p.Z - 15f));
        }
    }

    /// <summary>The character leaves the entry: gate open, hair released, and thrown when it left forwards.</summary>
    public void OnCharacterExitedFromTrigger(CharacterHairControllerBase exitedCharacter)
    {
        bridgeGateAnimator?.Play(GateOpenState);
        EventManager.CharacterExitedAttachTriggerEvent.Raise(exitedCharacter);
        EventManager.ShowGameCamera.Raise();
        if (exitedCharacter.Transform.Position.Z - Transform.Position.Z > 0f) exitedCharacter.ThrowHairs();
    }

    /// <summary>
    /// The entry stops reporting; the bridge trembles, and <see cref="FallDelay"/> seconds after the call it sinks
    /// <see cref="FallDepth"/> units in <see cref="FallDuration"/> and is destroyed, and the stage's wall closes the gap.
    /// While the crosser (the holder at the call) still stands on the walkway the trembling waits: the next stage's
    /// gate lies over the walkway's last metre, and one who stops just past it must not be left over the sea.
    /// </summary>
    public void FallBridge()
    {
        if (_collider != null) _collider.Enabled = false;
        if (!_nextBridgePath.Exists()) return;
        _nextBridgePath.MarkFallen();
        var crosser = _nextBridgePath.EnteredBridgeCharacter;
        if (_fall is { Used: false } && _shake is { IsQueued: false } && _sink is { IsQueued: false })
        {
            _fall.Begin(crosser);
            _fallRoutine = RestartRoutine(_fallRoutine, _fall);
            return;
        }

        StartRoutine(Fall(_nextBridgePath, crosser));
    }

    /// <summary>The end of the wait of a prepared fall: the same as the end of <see cref="Fall"/>.</summary>
    internal void FellPrepared()
    {
        var bridge = _nextBridgePath!.Transform;
        _restX = bridge.Position.X;
        var targetY = bridge.Position.Y - FallDepth;
        Tweens.Add(_shake!);
        Tweens.Add(_sink!.RewindTo(targetY));
    }

    private void PrepareFall(NextBridgePath path)
    {
        var bridge = path.Transform;
        _fall = new StartAttachTriggerFall(this);
        _fallRoutine = MakeRoutineHandle();
        _shake = TweenRunner.MakeFloat(bridge.SceneObject, static () => 0f, t =>
        {
            var p = bridge.Position;
            var sway = t >= 1f ? 0f : ShakeAmplitude * (1f - t) * PortableMath.Sin(2f * MathF.PI * ShakeHertz * ShakeSeconds * t);
            bridge.Position = new Vector3(_restX + sway, p.Y, p.Z);
        }, 1f, ShakeSeconds);
        _shake.SetEase(Ease.Linear);
        _sink = TweenRunner.MakeFloat(bridge.SceneObject, () => bridge.Position.Y, y =>
        {
            var p = bridge.Position;
            bridge.Position = new Vector3(p.X, y, p.Z);
        }, 0f, FallDuration);
        _sink.SetEase(Ease.InSine).SetDelay(ShakeSeconds).OnComplete(() =>
        {
            for (var i = 0; i < path.barriers.Length; i++) path.barriers[i].Raise();
            Scene.Destroy(bridge.SceneObject);
        });
    }

    /// <summary>Whether the character stands over this entry's walkway (the entry volume reaches over all of it).</summary>
    public bool Carries(CharacterMovementControllerBase? character)
    {
        if (_collider == null || !character.Exists()) return false;
        var p = character.Transform.Position;
        var point = new Vector3(p.X, _collider.WorldPosition.Y, p.Z);
        return Vector3.DistanceSquared(_collider.ClosestPoint(point), point) < 1e-6f;
    }

    private IEnumerator Fall(NextBridgePath path, CharacterMovementControllerBase? crosser)
    {
        var waited = 0f;
        while (waited < FallDelay - ShakeSeconds || Carries(crosser))
        {
            yield return null;
            waited += Time.DeltaTime;
        }

        var bridge = path.Transform;
        var targetY = bridge.Position.Y - FallDepth;
        var restX = bridge.Position.X;
        Tweens.FloatFromTo(bridge.SceneObject, 0f, 1f, ShakeSeconds, t =>
            {
                var p = bridge.Position;
                var sway = t >= 1f ? 0f : ShakeAmplitude * (1f - t) * PortableMath.Sin(2f * MathF.PI * ShakeHertz * ShakeSeconds * t);
                bridge.Position = new Vector3(restX + sway, p.Y, p.Z);
            })
            .SetEase(Ease.Linear);
        Tweens.Float(bridge.SceneObject, () => bridge.Position.Y, y =>
            {
                var p = bridge.Position;
                bridge.Position = new Vector3(p.X, y, p.Z);
            }, targetY, FallDuration)
            .SetEase(Ease.InSine)
            .SetDelay(ShakeSeconds)
            .OnComplete(() =>
            {
                for (var i = 0; i < path.barriers.Length; i++) path.barriers[i].Raise();
                Scene.Destroy(bridge.SceneObject);
            });
    }
}
