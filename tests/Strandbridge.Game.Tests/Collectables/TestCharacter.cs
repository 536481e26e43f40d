/*
 * Builds one character object in a scene and wraps the parts that tests need to reach. Create is
 * the only way in, because the constructor is private: it attaches body, capsule, hair and
 * movement inside a single scene build, then applies the hair colour. Position goes straight to
 * the root transform, so a test moves the body without any movement code taking part.
 */
using System.Numerics;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Core;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Collectables;

/// <summary>A character body (kinematic body, capsule, hair, movement) that tests move by hand.</summary>
public sealed class TestCharacter
{
    private TestCharacter(SceneObject root, TestHairController hair, CharacterMovementControllerBase movement)
    {
        Root = root;
        Hair = hair;
        Movement = movement;
    }

    public SceneObject Root { get; }

    public TestHairController Hair { get; }

    public CharacterMovementControllerBase Movement { get; }

    public Vector3 Position
    {
        get => Root.Transform.Position;
        set => Root.Transform.Position = value;
    }

    /// <summary>A rival ("Enemy") unless <paramref name="player"/>, which gets the real player controller.</summary>
    public static TestCharacter Create(Scene scene, string name, HairColors color, Vector3 position, bool player = false,
        HairColorData? palette = null)
    {
        // Filled in by the build callback, so the callback must have run by the time Build
        // returns.
        TestCharacter? made = null;
        scene.Build(s =>
        {
            var root = s.CreateObject(name, position);
            root.Tag = player ? Tags.Player : Tags.Enemy;
            root.Layer = player ? Layers.Player : Layers.Enemy;
            var body = root.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            var capsule = root.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.8f;
            // Half of the height of 1.8, which puts the capsule's bottom at the root's origin, so
            // Position is where the feet are.
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            var hair = root.AddComponent<TestHairController>();
            hair.hairColorsData = palette;
            hair.colorToUse = color;
            CharacterMovementControllerBase movement = player
                ? root.AddComponent<PlayerMovementController>()
                : root.AddComponent<StillCharacter>();
            made = new TestCharacter(root, hair, movement);
        });
        // Applied after the build, when colour and palette are both set; the strand colours follow
        // only with a palette and a colour other than None.
        made!.Hair.UseColor(color);
        return made;
    }
}
