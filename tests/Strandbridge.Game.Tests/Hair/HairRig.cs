/*
 * Builds the scenes that the hair tests share and wraps the fixture's counters in short extension
 * methods. Tests of whole characters call StartPlayer, which makes a one-level game with
 * StartLevel and returns the hair found in it, and may then call AddRival. Tests of one strand
 * combine UprightStrand with Plane, Pickup and Point. Nothing is kept between calls but the
 * read-only colours; scene changes go through the GameFixture passed in.
 */
using System.Numerics;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Ropes;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Content.Hair;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Hair;

/// <summary>Characters with real hair, single strands and collider proxies for the hair tests.</summary>
internal static class HairRig
{
    /// <summary>
    /// The four colours differ, so comparing a hair's colour with one of them shows which palette
    /// entry was used.
    /// </summary>
    public static readonly Color Blue = new(0.1f, 0.3f, 0.9f);
    public static readonly Color Orange = new(1f, 0.5f, 0.1f);
    public static readonly Color Pink = new(0.9f, 0.2f, 0.6f);
    public static readonly Color Green = new(0.2f, 0.8f, 0.3f);

    public static HairColorData Palette() => new()
    {
        blueHairColor = Blue,
        orangeHairColor = Orange,
        pinkHairColor = Pink,
        greenHairColor = Green,
        blueHair = new Texture("blue dress", 2, 2),
        orangeHair = new Texture("orange dress", 2, 2),
        pinkHair = new Texture("pink dress", 2, 2),
        greenHair = new Texture("green dress", 2, 2),
    };

    /// <summary>
    /// The cast fails unless the fixture's host was set up with the counting version, so a test
    /// cannot read counts from another service by mistake.
    /// </summary>
    public static CountingHaptics Haptics(this GameFixture f) => (CountingHaptics)f.Host.Haptics;

    public static CountingSoundCues Sounds(this GameFixture f) => (CountingSoundCues)f.Host.Sounds;

    /// <summary>
    /// A logged exception does not fail a test by itself; this check, made last, turns it into a
    /// failure.
    /// </summary>
    public static void AssertNoExceptions(GameFixture f) => Xunit.Assert.Equal(0, f.Host.Log.ExceptionCount);

    public static int Count<T>(this GameFixture f) where T : class
    {
        var found = new List<T>();
        f.Scene.FindComponents(found);
        return found.Count;
    }

    /// <summary>Runs frames until at least one more fixed step has run.</summary>
    public static void Step(this GameFixture f, int steps = 1)
    {
        for (var s = 0; s < steps; s++)
        {
            // A frame may run no fixed step, so frames are repeated until the counter moves. A
            // frame that runs several still counts as one round, which makes the steps argument a
            // minimum.
            var count = f.Host.FixedStepCount;
            while (f.Host.FixedStepCount == count) f.Frames(1);
        }
    }

    /// <summary>A character template: body, head anchor, movement, animation and hair of type <typeparamref name="T"/>.</summary>
    public static Template Character<T>(string name, Vector3 position, int ropeCount = 6, float startLength = 5f)
        where T : CharacterHairControllerBase, new() => new(name, (scene, parent) =>
    {
        var root = scene.CreateObject(name, parent);
        root.Transform.Position = position;
        // Compares the exact type, so a class derived from PlayerHairController would get the
        // enemy tag and layer.
        var player = typeof(T) == typeof(PlayerHairController);
        root.Tag = player ? Tags.Player : Tags.Enemy;
        root.Layer = player ? Layers.Player : Layers.Enemy;
        // Kinematic, so gravity and collisions don't move the character and tests place it by its
        // transform.
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        // Half the height of 1.8 puts the capsule's foot at the object's origin.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var body = scene.CreateObject("Body", root.Transform).AddComponent<MeshRenderer>();
        body.Material = new Material("dress", Color.White);
        var head = scene.CreateObject("HeadAnchor", root.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.5f, -0.2f);
        root.AddComponent<Strandbridge.Engine.Animation.AnimationController>();
        root.AddComponent<EnemyAnimationController>();
        root.AddComponent<StillCharacter>();
        var hair = root.AddComponent<T>();
        hair.ropeCount = ropeCount;
        hair.hairPartTemplate = HairStrandTemplates.Strand(startLength);
        hair.hairStartTarget = head.Transform;
        hair.hairColorsData = Palette();
        hair.characterRenderer = body;
        return root;
    });

    /// <summary>Starts a level holding the given objects through the level manager, as the game does.</summary>
    public static SceneObject StartLevel(GameFixture f, HairColors playerColor, params Template[] parts)
    {
        var level = new Template("Test level", (scene, parent) =>
        {
            var root = scene.CreateObject("Level", parent);
            for (var i = 0; i < parts.Length; i++) scene.Instantiate(parts[i], root.Transform);
            return root;
        });
        f.Build(scene =>
        {
            var managers = scene.CreateObject("LevelManager");
            managers.AddComponent<LevelManager>().gameData = new GameData(new[] { new LevelData(level, playerColor) });
        });
        // The level manager builds the level during this frame; until then there is no Level
        // object to find.
        f.Frames(1);
        return f.Scene.FindByName("Level")!;
    }

    /// <summary>
    /// The colour travels in the level data and is not set on the hair, so the player picks it up
    /// as in a normal level start.
    /// </summary>
    public static PlayerHairController StartPlayer(GameFixture f, HairColors color = HairColors.Pink, int ropeCount = 6, float startLength = 5f)
    {
        StartLevel(f, color, Character<PlayerHairController>("Player", new Vector3(0f, 0f, 0f), ropeCount, startLength));
        return f.Scene.FindComponent<PlayerHairController>()!;
    }

    /// <summary>A rival made and coloured as the rival set-up does it.</summary>
    public static EnemyHairController AddRival(GameFixture f, HairColors color, Vector3 position, int ropeCount = 6)
    {
        var root = f.Scene.Instantiate(Character<EnemyHairController>("Rival", position, ropeCount));
        var hair = root.GetComponent<EnemyHairController>()!;
        // The level data carries only the player's colour here, so the rival's is set on the hair
        // once it exists.
        hair.SetEnemyColor(color);
        return hair;
    }

    public static NextBridgePath Bridge(GameFixture f, float requiredLength)
    {
        NextBridgePath? path = null;
        f.Build(scene =>
        {
            path = scene.CreateObject("Bridge").AddComponent<NextBridgePath>();
            path.totalHairLength = requiredLength;
        });
        // Relies on Build running its callback before it returns; otherwise path would still be
        // null.
        return path!;
    }

    public static Transform Point(GameFixture f, string name, Vector3 position) => f.Scene.CreateObject(name, position).Transform;

    /// <summary>
    /// A lone strand whose root is pinned at <paramref name="root"/> and whose rope points straight up, without
    /// gravity, so only the root particle can touch anything below it.
    /// </summary>
    public static HairPartController UprightStrand(GameFixture f, Vector3 root, Transform characterRoot, float length = 2f,
        float particleRadius = 0f)
    {
        // With the default particle radius of 0, the gap to a plane is simply the height of the
        // root particle.
        var strand = f.Scene.Instantiate(HairStrandTemplates.Strand(length, particleRadius: particleRadius)).GetComponent<HairPartController>()!;
        strand.StartAttachmentConnector!.Position = root;
        // Without gravity the rope stays upright instead of falling past its root into the
        // collider under test.
        strand.GetSolver!.Solver.Gravity = Vector3.Zero;
        // the strand leaves its root straight up, its follicle particle too
        strand.startAttachment!.FollicleDirection = Vector3.UnitY;
        // The template's own layout does not fit the new root and direction, so the particles are
        // laid out again from the root upwards.
        strand.GetRope!.Rope.ResetShape(root, Vector3.UnitY);
        // The strand uses this transform to recognise its character's own scissor, which must not
        // cut it.
        strand.SetHairParent(characterRoot);
        return strand;
    }

    /// <summary>A ground plane at height <paramref name="y"/> tagged <paramref name="tag"/>, under <paramref name="parent"/> if given.</summary>
    public static RopeColliderProxyComponent Plane(GameFixture f, string tag, float y = 0f, Transform? parent = null)
    {
        RopeColliderProxyComponent? proxy = null;
        f.Build(scene =>
        {
            var o = scene.CreateObject(tag + " plane", parent);
            // Set after parenting, as a world position, so y is the height of the plane wherever
            // the parent stands.
            o.Transform.Position = new Vector3(0f, y, 0f);
            o.Tag = tag;
            proxy = o.AddComponent<RopeColliderProxyComponent>();
            proxy.Shape = RopeColliderShape.Plane;
            proxy.IsTrigger = true;
        });
        return proxy!;
    }

    /// <summary>A pick-up: a trigger sphere mirrored to the ropes, tagged "Collectable".</summary>
    public static TestCollectable Pickup(GameFixture f, Vector3 position, float radius = 0.3f)
    {
        TestCollectable? pickup = null;
        f.Build(scene =>
        {
            var o = scene.CreateObject("Pickup", position);
            o.Tag = Tags.Collectable;
            var sphere = o.AddComponent<SphereCollider>();
            sphere.Radius = radius;
            sphere.IsTrigger = true;
            o.AddComponent<RopeColliderProxyComponent>().Collider = sphere;
            pickup = o.AddComponent<TestCollectable>();
        });
        return pickup!;
    }

    public static bool AllFinite(HairPartController strand)
    {
        var rope = strand.GetRope!;
        var particles = rope.ParticleIndices;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = rope.GetParticlePosition(particles[i]);
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        }

        // The smoothed curve is computed apart from the particles, so its end is checked as well.
        var tip = strand.GetPathSmoother!.GetPointAt(1f);
        return float.IsFinite(tip.X) && float.IsFinite(tip.Y) && float.IsFinite(tip.Z);
    }
}
