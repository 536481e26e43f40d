/*
 * Builds small characters and scissor props straight into a scene for the scissor tests. Rival and
 * Player go the same way: Body makes the tagged root with its collider, then come the animation
 * component, the held scissor and, last, the movement controller. The other methods instantiate a
 * template and return its controller.
 */
using System.Numerics;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Content.Scissors;
using Strandbridge.Game.Core;
using Strandbridge.Game.Rivals;
using Strandbridge.Game.Scissors;

namespace Strandbridge.Game.Tests.Scissors;

/// <summary>Bare characters for scissor tests: a body, a capsule, an animation component and a held scissor in the hand.</summary>
internal static class ScissorTestCharacters
{
    /// <summary>Where the held scissor sits against the character's root.</summary>
    public static readonly Vector3 HandOffset = new(0.3f, 1f, 0.3f);

    /// <summary>
    /// The position is the point under the feet: a capsule 1.8 high centred at 0.9 reaches from the
    /// root's height upwards.
    /// </summary>
    public static SceneObject Body(Scene scene, string name, string tag, int layer, Vector3 position)
    {
        var root = scene.CreateObject(name);
        root.Tag = tag;
        root.Layer = layer;
        root.Transform.Position = position;
        root.AddComponent<Rigidbody>();
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        return root;
    }

    /// <summary>
    /// Parented to the character with a local offset, so the scissor moves and turns along with it.
    /// </summary>
    public static ScissorController HeldScissor(Scene scene, SceneObject character)
    {
        var held = scene.Instantiate(ScissorTemplates.Held(), character.Transform);
        held.Transform.LocalPosition = HandOffset;
        return held.GetComponent<ScissorController>()!;
    }

    /// <summary>A rival that stands where it is put (the level is not started).</summary>
    public static EnemyMovementController Rival(Scene scene, Vector3 position)
    {
        var root = Body(scene, "Rival", Tags.Enemy, Layers.Enemy, position);
        root.AddComponent<EnemyAnimationController>();
        HeldScissor(scene, root);
        // Added last, when the animation component and the held scissor it works with are already
        // on the character.
        return root.AddComponent<EnemyMovementController>();
    }

    /// <summary>
    /// Same order as for the rival; tests reach the scissor and the animation component through the
    /// returned controller.
    /// </summary>
    public static PlayerMovementController Player(Scene scene, Vector3 position)
    {
        var root = Body(scene, "Player", Tags.Player, Layers.Player, position);
        root.AddComponent<PlayerAnimationController>();
        HeldScissor(scene, root);
        return root.AddComponent<PlayerMovementController>();
    }

    public static ScissorSliderController Slider(Scene scene) =>
        scene.Instantiate(ScissorTemplates.Slider()).GetComponent<ScissorSliderController>()!;

    /// <summary>
    /// No spawner takes part, so both the position and the switch to collectable are set here.
    /// </summary>
    public static ScissorController Pickup(Scene scene, Vector3 position)
    {
        var obj = scene.Instantiate(ScissorTemplates.Pickup());
        obj.Transform.Position = position;
        var scissor = obj.GetComponent<ScissorController>()!;
        scissor.MakeCollectable();
        return scissor;
    }
}
