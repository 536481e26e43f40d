using System.Collections;
using System.Numerics;
using Strandbridge.Engine.Animation;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Timing;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Hair;

/// <summary>The guillotine's volume: trims every character that passes to the excess recorded at its last bridge.</summary>
public sealed class GulliotineTrigger : Component
{
    public const string CutAnim = "GuillotineCut";
    public const float TrimDelaySeconds = 0.6f;

    /// <summary>The cut effect runs along world z from this far ahead of the volume...</summary>
    public const float EffectAhead = 1.5f;

    /// <summary>...to this far behind it.</summary>
    public const float EffectBehind = 5f;

    private AnimationController? _animationController;

    protected override void OnCreate() => _animationController = GetComponentInParent<AnimationController>(includeInactive: true);

    protected override void OnEnterTrigger(Collider other)
    {
        var hair = other.SceneObject.GetComponent<CharacterHairControllerBase>();
        if (hair == null) return;
        PlayCutAnim();
        StartRoutine(CutExcessHair(hair));
        if (hair is PlayerHairController) EventManager.ShowGulliotineCutCam.Raise();
    }

    private void PlayCutAnim() => _animationController?.Play(CutAnim);

    private IEnumerator CutExcessHair(CharacterHairControllerBase characterHairControllerBase)
    {
        yield return new WaitSeconds(TrimDelaySeconds);
        var position = Transform.Position;
        var spawner = Host.SceneRegistry.Get<HairCutParticleSpawner>();
        var strands = characterHairControllerBase.HairPartControllers;
        if (spawner.Exists() && strands.Length > 0 && characterHairControllerBase.HairLength > characterHairControllerBase.ExcessLengthOfHair)
        {
            // the pieces are the trimmed hair, lying where the middle strand's end lay
            var middle = strands[strands.Length / 2];
            spawner.SpawnParticle(middle.CurveBeyond(characterHairControllerBase.ExcessLengthOfHair), characterHairControllerBase.hairColor);
        }
        else if (spawner.Exists())
        {
            spawner.SpawnParticle(position + new Vector3(0f, 0f, EffectAhead), position - new Vector3(0f, 0f, EffectBehind), characterHairControllerBase.hairColor);
        }

        characterHairControllerBase.SetHairsRestLength(characterHairControllerBase.ExcessLengthOfHair);
        Host.Haptics.LightPulse();
        if (characterHairControllerBase is PlayerHairController) Host.Sounds.Play(GameSound.Snip);
    }
}
