using System.Numerics;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Timing;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Content.Scissors;
using Strandbridge.Game.Core;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Rivals;

namespace Strandbridge.Game.Content.Characters;

/// <summary>
/// The character: a jointed figure in a capsule with a rigid body, its movement, animation and hair
/// components, a held scissor in the right hand and a speed effect for being pulled back. The same recipe
/// makes the player (tag and layer "Player") and a rival (tag and layer "Enemy").
/// </summary>
public static class CharacterTemplates
{
    public const float Height = 1.8f;
    public const float CapsuleRadius = 0.32f;

    /// <summary>Spacing of the strand roots across the back of the head; a level may set its own.</summary>
    public const float HairRootSpacing = 0.07f;

    /// <summary>
    /// The player's step speed: its velocity is direction x fixed step x speed, so this walks at 6 units per
    /// second with the default 0.02 s step, as fast as a rival.
    /// </summary>
    public const float PlayerMoveSpeed = 6f / GameTime.DefaultFixedDeltaTime;

    /// <param name="isPlayer">true for the player's character, false for a rival.</param>
    /// <param name="palette">the hair colours and dress textures, given to the hair controller.</param>
    /// <param name="hairPartTemplate">the strand template; without one the character has no hair strands.</param>
    /// <param name="heldScissorTemplate">the scissor in the hand; the game's held scissor when not given.</param>
    public static Template Create(bool isPlayer, HairColorData? palette = null, Template? hairPartTemplate = null, Template? heldScissorTemplate = null) =>
        new(isPlayer ? "Player" : "Enemy", (scene, parent) => Build(scene, parent, isPlayer, palette, hairPartTemplate, heldScissorTemplate ?? ScissorTemplates.Held()));

    private static SceneObject Build(Scene scene, Transform? parent, bool isPlayer, HairColorData? palette, Template? hairPartTemplate, Template heldScissorTemplate)
    {
        var layer = isPlayer ? Layers.Player : Layers.Enemy;
        var root = scene.CreateObject(isPlayer ? "Player" : "Enemy", parent);
        root.Tag = isPlayer ? Tags.Player : Tags.Enemy;
        root.Layer = layer;

        root.AddComponent<Rigidbody>();
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Direction = 1;
        capsule.Height = Height;
        capsule.Radius = CapsuleRadius;
        capsule.Center = new Vector3(0f, Height * 0.5f, 0f);

        var figure = CharacterFigure.Build(scene, root.Transform, layer);
        HairBodyColliders.AddTo(scene, figure, layer);
        scene.Instantiate(heldScissorTemplate, figure.ScissorSlot);
        var speedEffect = BuildSpeedEffect(scene, root.Transform, layer);

        // The movement comes first: its begin makes the idle state, which the other two read.
        CharacterMovementControllerBase movement;
        CharacterAnimationControllerBase animation;
        CharacterHairControllerBase hair;
        if (isPlayer)
        {
            var player = root.AddComponent<PlayerMovementController>();
            player.moveSpeed = PlayerMoveSpeed;
            movement = player;
            animation = root.AddComponent<PlayerAnimationController>();
            hair = root.AddComponent<PlayerHairController>();
        }
        else
        {
            movement = root.AddComponent<EnemyMovementController>();
            animation = root.AddComponent<EnemyAnimationController>();
            hair = root.AddComponent<EnemyHairController>();
        }

        movement.speedParticle = speedEffect;
        animation.animationController = figure.Animator;
        animation.rightHandIK = figure.RightHandIK;
        animation.leftHandIK = figure.LeftHandIK;
        hair.hairStartTarget = figure.HairAnchor;
        hair.characterRenderer = figure.Dress;
        hair.hairColorsData = palette;
        hair.hairPartTemplate = hairPartTemplate;
        hair.distanceBetweenHairs = HairRootSpacing;

        var tint = root.AddComponent<CharacterTint>();
        tint.hair = hair;
        tint.capRenderer = figure.HairCap;
        tint.bodiceRenderer = figure.Bodice;
        return root;
    }

    // White streaks left behind while the hair drags the character back.
    private static ParticleEffect BuildSpeedEffect(Scene scene, Transform root, int layer)
    {
        var obj = scene.CreateObject("SpeedEffect", root);
        obj.Layer = layer;
        obj.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Capacity = 48;
        effect.PlayOnActivate = false;
        effect.Looping = true;
        effect.BurstCount = 0;
        effect.RatePerSecond = 36f;
        effect.Duration = 1f;
        effect.Gravity = Vector3.Zero;
        effect.Shape = ParticleEffectShape.Sphere;
        effect.ShapeRadius = 0.55f;
        effect.StartSpeedMin = 0.2f;
        effect.StartSpeedMax = 0.6f;
        effect.LifetimeMin = 0.2f;
        effect.LifetimeMax = 0.35f;
        effect.StartSize = 0.09f;
        effect.EndSizeScale = 0.2f;
        effect.StartColor = new Color(1f, 1f, 1f, 0.85f);
        return effect;
    }
}
