using System.Collections;
using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Input;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Ropes;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Timing;
using Strandbridge.Engine.Tweens;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Core;
using Strandbridge.Game.Finish;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.Hair;

/// <summary>
/// The hair of one character: a row of strands under the head that grow, get cut, reach across bridges and,
/// for the player, end tied to the score tower. The subclasses decide the colour and the feedback.
/// </summary>
public abstract partial class CharacterHairControllerBase : Component
{
    /// <summary>Wait between entering a bridge and pulling the tips to its attach point.</summary>
    public const float AttachDelaySeconds = 0.6f;

    /// <summary>How long thrown hair stays hooked to the bridge before it is flung.</summary>
    public const float ThrowHoldSeconds = 1f;

    public const float ThrowSeconds = 0.1f;

    /// <summary>How far ahead of the character thrown hair is flung, and how far the finish pushes it on.</summary>
    public const float ThrowDistance = 4f;

    public const float StrandDynamicFriction = 0f;

    public const float StrandStickiness = 0.001f;

    /// <summary>
    /// How far the outermost strands of the row turn their way out of the scalp to the side, in degrees. None:
    /// the row leaves the head as one ponytail, which from behind reads as one fall of hair, where a fan hung
    /// a ring of separate strands around the head.
    /// </summary>
    public const float FollicleFanDegrees = 0f;

    /// <summary>Cuts closer together than this give their feedback (sound, pulse, camera) once.</summary>
    public const float CutFeedbackSeconds = 2f;

    /// <summary>Hair length beyond the requirement of the last bridge taken with enough hair.</summary>
    public float ExcessLengthOfHair;
    public int ropeCount = 6;
    public float distanceBetweenHairs = 0.03f;
    public Template? hairPartTemplate;
    public Transform? hairStartTarget;
    public HairColorData? hairColorsData;
    public Renderer? characterRenderer;
    public float hairIncreaseValue = 1f;

    private static Texture? _emptyTexture;

    private CharacterMovementControllerBase? _characterMovementController;
    private MaterialPropertyBlock? _materialOverrideBlock;
    private HairPartController[] _hairPartControllers = Array.Empty<HairPartController>();

    // One fling per strand, made with the strand and played again at each throw (a new one only while the last still runs).
    private ValueTween<Vector3>?[] _flings = Array.Empty<ValueTween<Vector3>?>();
    private RoutineHandle? _attachHairCor;
    private Action? _playThrowSound;
    private float _hairCuttedTimer;

    /// <summary>The strands' colour; bridges and the guillotine's cut effect use it.</summary>
#pragma warning disable IDE1006 // properties under the names the other subsystems use
    public Color hairColor { get; private set; }

    public HairColors hairColorType { get; protected set; }
#pragma warning restore IDE1006

    public CharacterMovementControllerBase? CharacterMovementController => _characterMovementController;

    /// <summary>The strands in row order, most negative x first; element 0 stands for the hair's length.</summary>
    public HairPartController[] HairPartControllers => _hairPartControllers;

    /// <summary>The dress texture block made by the last <see cref="SetDressTexture"/>.</summary>
    public MaterialPropertyBlock? DressPropertyBlock => _materialOverrideBlock;

    /// <summary>Seconds since the last cut that passed the feedback gate (or since the first frame).</summary>
    public float HairCuttedTimer => _hairCuttedTimer;

    /// <summary>Whether the tips are still waiting to be pulled to a bridge.</summary>
    public bool IsAttachingHairs => _attachHairCor is { IsRunning: true };

    /// <summary>The hair's length: the first strand's rest length (0 before the strands exist).</summary>
    public float HairLength => _hairPartControllers.Length > 0 ? _hairPartControllers[0].GetRope!.RestLength : 0f;

    // A texture needs a size, so "no texture" is one white pixel: the dress shows its own colour.
    private static Texture EmptyTexture => _emptyTexture ??= CreateEmptyTexture();

    protected override void OnBegin()
    {
        _characterMovementController = GetComponent<CharacterMovementControllerBase>();
        var rope = _hairPartControllers[0].GetRope!;
        var material = rope.CollisionMaterial;
        if (material == null)
        {
            material = new RopeCollisionMaterial();
            rope.CollisionMaterial = material;
        }

        material.DynamicFriction = StrandDynamicFriction;
        material.Stickiness = StrandStickiness;
        SignUpEvents();
    }

    protected override void OnFrame()
    {
        if (Input.WasKeyPressed(Key.G)) AddPointToHair();
        _hairCuttedTimer += Time.DeltaTime;
    }

    protected override void OnPhysicsStep() => KeepStrandsTogether(Time.FixedDeltaTime);

    /// <summary>Whether a cut gets its feedback: the first one <see cref="CutFeedbackSeconds"/> after the last; it restarts the wait.</summary>
    protected bool PassCutFeedbackGate()
    {
        if (_hairCuttedTimer < CutFeedbackSeconds) return false;
        _hairCuttedTimer = 0f;
        return true;
    }

    /// <summary>A character entered a bridge: hook the hair after a moment and check its length.</summary>
    public void OnCharacterEnteredAttachTrigger(CharacterHairControllerBase triggeredCharacter, Transform attachmentTarget, NextBridgePath triggeredBridgePath)
    {
        if (triggeredCharacter != this) return;
        StopRoutine(_attachHairCor);
        _attachHairCor = StartRoutine(AttachHairs(attachmentTarget.Position));

        var length = HairLength;
        var required = triggeredBridgePath.TotalHairLengthToPass;
        if (HairMeter.IsEnough(length, required)) _characterMovementController!.SetCanPassBridgeToTrue(HairMeter.Excess(length, required));
        else _characterMovementController!.SetCanPassBridgeToFalse(length, attachmentTarget);
    }

    /// <summary>A character left a bridge entry: let the hair go.</summary>
    public void OnCharacterExitedAttachTrigger(CharacterHairControllerBase triggeredCharacter)
    {
        if (triggeredCharacter != this) return;
        StopRoutine(_attachHairCor);
        for (var i = 0; i < _hairPartControllers.Length; i++) _hairPartControllers[i].EndParticleAttachment!.Enabled = false;
        GetComponent<CharacterAnimationControllerBase>()!.PlayIdleWalkRunAnim();
    }

    /// <summary>Hooks the tips once more, then after a second flings them ahead and lets go.</summary>
    public void ThrowHairs()
    {
        var z = Transform.Position.Z;
        for (var i = 0; i < _hairPartControllers.Length; i++)
        {
            var strand = _hairPartControllers[i];
            var attachment = strand.EndParticleAttachment!;
            var connector = strand.EndAttachmentConnector!;
            attachment.Enabled = true;
            var from = connector.Position;
            var end = new Vector3(from.X, from.Y, z + ThrowDistance);
            var kept = i < _flings.Length ? _flings[i] : null;
            if (kept is { IsQueued: false })
            {
                Tweens.Add(kept.RewindTo(end));
                continue;
            }

            var fling = Tweens.Add(MakeFling(i, strand, end));
            if (i < _flings.Length) _flings[i] = fling;
        }
    }

    private ValueTween<Vector3> MakeFling(int index, HairPartController strand, Vector3 end)
    {
        var attachment = strand.EndParticleAttachment!;
        var fling = strand.EndAttachmentConnector!.MakePositionTween(end, ThrowSeconds);
        fling.SetEase(Ease.Linear).SetDelay(ThrowHoldSeconds).OnComplete(() => attachment.Enabled = false);

        // One whoosh as the player's hair is flung, not at the hook-up a second earlier.
        if (index == 0 && this is PlayerHairController) fling.OnStart(_playThrowSound ??= PlayThrowSound);
        return fling;
    }

    /// <summary>At the finish the end connectors move on along z; the tips stay attached.</summary>
    public void DisableEndAttachmentForFinish()
    {
        for (var i = 0; i < _hairPartControllers.Length; i++)
        {
            var connector = _hairPartControllers[i].EndAttachmentConnector!;
            connector.Position += new Vector3(0f, 0f, ThrowDistance);
        }
    }

    /// <summary>Sets every strand to <paramref name="newLength"/>; the tips keep their particles.</summary>
    public void SetHairsRestLength(float newLength)
    {
        for (var i = 0; i < _hairPartControllers.Length; i++) _hairPartControllers[i].SetLength(newLength);
    }

    /// <summary>Grows every strand by one step.</summary>
    public virtual void AddPointToHair()
    {
        for (var i = 0; i < _hairPartControllers.Length; i++) _hairPartControllers[i].AddHair(hairIncreaseValue);
    }

    /// <summary>Cuts every strand at the element index one strand reported.</summary>
    public virtual void CutHair(int cutStartIndex, HairCutBy hairCutBy)
    {
        for (var i = 0; i < _hairPartControllers.Length; i++) _hairPartControllers[i].TearHair(cutStartIndex);
    }

    /// <summary>Gives every strand one shared block with the character's hair colour.</summary>
    protected void SetRopeColors()
    {
        if (hairColorType == HairColors.None) return;
        var color = hairColorType switch
        {
            HairColors.Blue => hairColorsData!.blueHairColor,
            HairColors.Orange => hairColorsData!.orangeHairColor,
            HairColors.Pink => hairColorsData!.pinkHairColor,
            HairColors.Green => hairColorsData!.greenHairColor,
            _ => hairColor,
        };
        hairColor = color;
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.BaseColor, color);
        for (var i = 0; i < _hairPartControllers.Length; i++) _hairPartControllers[i].SetMaterialPropBlock(block);
    }

    /// <summary>Makes the strands and lays them in a row centred on the head anchor.</summary>
    protected void SetConnectorPositions()
    {
        if (ropeCount % 2 == 0) ropeCount++;
        var half = ropeCount / 2;
        _hairPartControllers = new HairPartController[ropeCount];
        var root = Transform.Root;
        for (var i = -half; i <= half; i++)
        {
            var strand = Scene.Instantiate(hairPartTemplate!).GetComponent<HairPartController>()!;
            var connector = strand.StartAttachmentConnector!;
            connector.SetParent(hairStartTarget, keepWorldPose: true);
            connector.LocalPosition = new Vector3(distanceBetweenHairs * i, 0f, 0f);
            // the follicle direction is read in the connector's frame: make it the head's
            connector.LocalRotation = Quaternion.Identity;
            FanOut(strand, half == 0 ? 0f : i / (float)half);
            LayOutStrand(strand, connector);
            strand.SetHairParent(root);
            strand.SetCharacterHairController(this);
            // the window draws one character's strands as one head of hair
            if (strand.Renderer is RopeTubeRenderer tube) tube.Bundle = this;
            _hairPartControllers[i + half] = strand;
            strand.OnCutHair += CutHair;
        }

        _flings = new ValueTween<Vector3>?[_hairPartControllers.Length];
        for (var i = 0; i < _flings.Length; i++) _flings[i] = MakeFling(i, _hairPartControllers[i], Vector3.Zero);

        ReserveCohesion();
    }

    /// <summary>Puts the character's dress texture on its body renderer.</summary>
    protected void SetDressTexture()
    {
        _materialOverrideBlock = new MaterialPropertyBlock();
        var texture = hairColorType switch
        {
            HairColors.Blue => hairColorsData?.blueHair,
            HairColors.Orange => hairColorsData?.orangeHair,
            HairColors.Pink => hairColorsData?.pinkHair,
            HairColors.Green => hairColorsData?.greenHair,
            _ => null,
        };
        _materialOverrideBlock.SetTexture(Material.MainTex, texture ?? EmptyTexture);
        characterRenderer?.SetPropertyBlock(_materialOverrideBlock);
    }

    protected abstract void SetHairColor();

    private void SignUpEvents()
    {
        EventManager.CharacterEnteredAttachTriggerEvent.Subscribe(OnCharacterEnteredAttachTrigger);
        EventManager.CharacterExitedAttachTriggerEvent.Subscribe(OnCharacterExitedAttachTrigger);
        if (this is PlayerHairController) EventManager.ShowFinishCamera.Subscribe((_, _) => EnableEndAttachmentForFinish());
    }

    private void PlayThrowSound() => Host.Sounds.Play(GameSound.Whoosh);

    private IEnumerator AttachHairs(Vector3 attachmentTargetPos)
    {
        yield return new WaitSeconds(AttachDelaySeconds);
        for (var i = 0; i < _hairPartControllers.Length; i++)
        {
            var strand = _hairPartControllers[i];
            var connector = strand.EndAttachmentConnector!;
            // Hold the tip where it is first, so the physics pulls it across instead of it jumping.
            connector.Position = strand.GetPathSmoother!.GetPointAt(1f);
            strand.EndParticleAttachment!.Enabled = true;
            connector.Position = attachmentTargetPos;
        }
    }

    private void EnableEndAttachmentForFinish()
    {
        for (var i = 0; i < _hairPartControllers.Length; i++)
        {
            var strand = _hairPartControllers[i];
            strand.SetLength(strand.GetRope!.RestLength * 0.5f);
            var connector = strand.EndAttachmentConnector!;
            connector.Position = strand.GetPathSmoother!.GetPointAt(1f);
            strand.EndParticleAttachment!.Enabled = true;
            connector.Position = Host.SceneRegistry.Require<ScoreTableManager>().GetLastScoreTableTransform().Position;
        }
    }

    private static void FanOut(HairPartController strand, float side)
    {
        var root = strand.startAttachment;
        if (root == null || root.FollicleDirection == Vector3.Zero) return;
        var turn = PortableMath.CreateFromAxisAngle(Vector3.UnitY, -side * FollicleFanDegrees * MathUtil.Deg2Rad);
        root.FollicleDirection = Vector3.Transform(root.FollicleDirection, turn);
    }

    // The template lays its rope out at its own position; start it hanging back from the head instead.
    private void LayOutStrand(HairPartController strand, Transform connector)
    {
        var rope = strand.GetRope;
        if (rope == null) return;
        var back = -Transform.Forward;
        var direction = Vector3.Normalize(new Vector3(back.X, 0f, back.Z) * 0.6f - Vector3.UnitY);
        if (!float.IsFinite(direction.X)) direction = -Vector3.UnitY;
        rope.Rope.ResetShape(connector.Position, direction);
    }

    private static Texture CreateEmptyTexture()
    {
        var texture = new Texture("NoDress", 1, 1);
        texture[0, 0] = Color.White;
        return texture;
    }
}
