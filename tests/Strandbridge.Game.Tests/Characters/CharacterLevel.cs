/*
 * Sets up the small level that the character tests share. Start wraps Build in a level template,
 * hands it to a LevelManager as the one level of its game data and runs a frame; the manager
 * creates the level in that time, which fills the properties of the returned object. BuildPlayer
 * makes just the player rig and also serves tests that want a character without any level.
 * Bridges, gates and end stage are bare objects with the tags, triggers and targets that the game
 * code looks for, placed by the constants below.
 */
using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Animation;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Ui;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Content.Characters;
using Strandbridge.Game.Content.Scissors;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Characters;

/// <summary>
/// A small level along +z for the character tests: the player at the origin, a bridge whose entry volume runs
/// from z = 9 to z = 21 (its attach target at z = 11, facing +z, so a pull-back ends at z = 8), the gate of
/// stage 1 at z = 20 inside that volume, the end-stage volume at z = 40, the finish button at z = 44 and the end
/// stage with its ride target at z = 46 (the ride lifts it 6 units in 3 s).
/// The level is started through a real level manager, so it is initialised as in the game.
/// </summary>
internal sealed class CharacterLevel
{
    public const float EntryZ = 9f;
    public const float EntryEndZ = 21f;
    public const float AttachZ = 11f;
    /// <summary>
    /// Has to stay between EntryZ and EntryEndZ: tests put the player here to pass the gate without
    /// leaving the bridge entry.
    /// </summary>
    public const float GateZ = 20f;
    public const float EndStageEnterZ = 40f;
    public const float FinishButtonZ = 44f;
    public const float EndStageZ = 46f;
    public const float RideRise = 6f;

    /// <summary>Full speed of the player's rig, in units per second.</summary>
    public const float PlayerSpeed = 6f;

    /// <summary>
    /// Set while the template is built, so it holds null until the frame inside Start has run.
    /// </summary>
    public PlayerMovementController Player { get; private set; } = null!;

    public RigHair Hair { get; private set; } = null!;

    public StillCharacter Rival { get; private set; } = null!;

    public List<NextBridgePath> StageZeroBridges { get; } = new();

    /// <summary>
    /// Null, in spite of its type, when the level is started with no bridges at stage 0;
    /// AttachTarget is null then too.
    /// </summary>
    public StartAttachTrigger Entry { get; private set; } = null!;

    public Transform AttachTarget { get; private set; } = null!;

    public StageEnterTrigger Gate { get; private set; } = null!;

    public Transform RideTarget { get; private set; } = null!;

    /// <summary>
    /// Null unless the level was started with a joystick; finger scripts that are to steer the
    /// player need it.
    /// </summary>
    public FloatingJoystick? Joystick { get; private set; }

    /// <param name="stageZeroBridges">bridges leading away from stage 0 (the first one is the entry at z = 10)</param>
    /// <param name="registerStageZero">false leaves stage 0 out of the bridge registry</param>
    public static CharacterLevel Start(GameFixture f, bool withJoystick = false, int stageZeroBridges = 1, bool registerStageZero = true)
    {
        var level = new CharacterLevel();
        // The lambda does not run here but when the template is instantiated. It captures the
        // level object, which is how the parts it builds reach the caller.
        var template = new Template("Character test level", (scene, parent) =>
        {
            var root = scene.CreateObject("Level", parent);
            level.Build(scene, root.Transform, withJoystick, stageZeroBridges, registerStageZero);
            return root;
        });
        f.Build(scene =>
        {
            var manager = scene.CreateObject("Level manager").AddComponent<LevelManager>();
            manager.gameData = new GameData(new[] { new LevelData(template, HairColors.Blue, "Character test") });
        });
        // Gives the level manager the frame in which it creates and initialises the level; the
        // check below stops a test early if that did not happen.
        f.Frames(1);
        Assert.True(LevelManager.IsLevelInitialized);
        return level;
    }

    /// <summary>Builds a player rig (figure, animation, IK, held scissor, speed effect) with a strand-less hair controller.</summary>
    public static PlayerMovementController BuildPlayer(Scene scene, Transform? parent, Vector3 position, out RigHair hair)
    {
        var root = scene.CreateObject("Player", parent);
        root.Tag = Tags.Player;
        root.Layer = Layers.Player;
        root.Transform.Position = position;
        root.AddComponent<Rigidbody>();
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Height = CharacterTemplates.Height;
        capsule.Radius = CharacterTemplates.CapsuleRadius;
        // The centre is half the height up, so the capsule's lower end is at the object's origin
        // and a position with y = 0 stands on the ground plane.
        capsule.Center = new Vector3(0f, CharacterTemplates.Height * 0.5f, 0f);
        var figure = CharacterFigure.Build(scene, root.Transform, Layers.Player);
        scene.Instantiate(ScissorTemplates.Held(), figure.ScissorSlot);
        var effectObject = scene.CreateObject("SpeedEffect", root.Transform);
        var effect = effectObject.AddComponent<Strandbridge.Engine.Rendering.ParticleEffect>();
        // Must be silent at first, because tests read its emission as the sign that a pull-back is
        // running.
        effect.PlayOnActivate = false;
        effect.Looping = true;

        var player = root.AddComponent<PlayerMovementController>();
        // The speed is divided by the fixed step, so that speed times one step gives units per
        // second again. With a step of 0.02 s the field would hold 6 / 0.02 = 300.
        player.moveSpeed = PlayerSpeed / Strandbridge.Engine.Timing.GameTime.DefaultFixedDeltaTime;
        player.speedParticle = effect;
        var animation = root.AddComponent<PlayerAnimationController>();
        animation.animationController = figure.Animator;
        animation.rightHandIK = figure.RightHandIK;
        animation.leftHandIK = figure.LeftHandIK;
        // Stands in for the strands: tests set its excess length by hand to choose the score.
        hair = root.AddComponent<RigHair>();
        return player;
    }

    private void Build(Scene scene, Transform root, bool withJoystick, int stageZeroBridges, bool registerStageZero)
    {
        Player = BuildPlayer(scene, root, Vector3.Zero, out var hair);
        Hair = hair;

        var rival = scene.CreateObject("Rival", root);
        rival.Tag = Tags.Enemy;
        rival.Layer = Layers.Enemy;
        // Far to the side of the trigger volumes, which reach no further than x = -3, so the rival
        // does not set them off.
        rival.Transform.Position = new Vector3(-30f, 0f, 0f);
        Rival = rival.AddComponent<StillCharacter>();

        var stageZero = scene.CreateObject("Stage 0 bridges", root);
        // Entries are 3 wide and 8 apart, so a character at x = 0 touches the first one alone.
        for (var i = 0; i < stageZeroBridges; i++) StageZeroBridges.Add(BuildBridge(scene, stageZero.Transform, new Vector3(i * 8f, 0f, EntryZ), i));
        Entry = StageZeroBridges.Count > 0 ? StageZeroBridges[0].GetComponentInChildren<StartAttachTrigger>()! : null!;
        AttachTarget = Entry?.attachTargetTransform!;

        var stageOne = scene.CreateObject("Stage 1 bridges", root);
        // Its entry volume runs from z = 30 to z = 42 and so overlaps the end-stage volume at z =
        // 40. The 9 is just part of its name.
        BuildBridge(scene, stageOne.Transform, new Vector3(0f, 0f, 30f), 9);

        // Gate 0 lies 60 units behind the start, out of the way of the tests' walks, and is there
        // to fill index 0.
        var far = Volume(scene, root, "Gate 0", Tags.StageEnterTrigger, new Vector3(0f, 1f, -60f), new Vector3(6f, 2f, 1f));
        var farGate = far.AddComponent<StageEnterTrigger>();
        var near = Volume(scene, root, "Gate 1", Tags.StageEnterTrigger, new Vector3(0f, 1f, GateZ), new Vector3(6f, 2f, 1f));
        Gate = near.AddComponent<StageEnterTrigger>();
        var stages = scene.CreateObject("Stages", root).AddComponent<StagesManager>();
        // The place in this array is the stage number: passing the second gate makes the
        // character's stage index 1.
        stages.stageEnterTriggers = new[] { farGate, Gate };

        var registry = scene.CreateObject("Bridges", root).AddComponent<BridgePathsManager>();
        // The index is the stage number here as well. Without stage 0 the array is left empty,
        // stage 1 included, since a lone stage 1 would move to index 0.
        registry.nextBridgePaths = registerStageZero ? new[] { stageZero.Transform, stageOne.Transform } : Array.Empty<Transform>();
        scene.CreateObject("Collectables", root).AddComponent<CollectableGetterManager>();

        Volume(scene, root, "End stage volume", Tags.EndStageEnterTrigger, new Vector3(0f, 1f, EndStageEnterZ), new Vector3(6f, 2f, 1f));
        Volume(scene, root, "Finish button", Tags.FinishButtonTrigger, new Vector3(0f, 0f, FinishButtonZ), new Vector3(2f, 2f, 1f));
        BuildEndStage(scene, root);

        if (withJoystick)
        {
            var stick = scene.CreateObject("Joystick", root);
            stick.Tag = Tags.Joystick;
            Joystick = stick.AddComponent<FloatingJoystick>();
        }
    }

    /// <summary>
    /// Builds one bridge from world positions: the children get the entry position added in,
    /// although their parent already stands there. For the first bridge this puts the entry's
    /// centre at z = 9 + 6 = 15, the attach target at 11, the enter point at 8 and the exit point
    /// at 17.
    /// </summary>
    private static NextBridgePath BuildBridge(Scene scene, Transform parent, Vector3 entryPosition, int number)
    {
        var bridgeObject = scene.CreateObject("Bridge " + number, parent);
        bridgeObject.Transform.Position = entryPosition;
        var bridge = bridgeObject.AddComponent<NextBridgePath>();
        var length = EntryEndZ - EntryZ;
        var entry = Volume(scene, bridgeObject.Transform, "Entry", Tags.NextBridgeEnterTrigger, entryPosition + new Vector3(0f, 1f, length * 0.5f), new Vector3(3f, 2f, length));
        var trigger = entry.AddComponent<StartAttachTrigger>();
        trigger.attachTargetTransform = scene.CreateObject("Attach target", entryPosition + new Vector3(0f, 0.5f, AttachZ - EntryZ), bridgeObject.Transform).Transform;
        trigger.bridgeEnterPos = scene.CreateObject("Enter", entryPosition + new Vector3(0f, 0f, -1f), bridgeObject.Transform).Transform;
        trigger.bridgeExitPos = scene.CreateObject("Exit", entryPosition + new Vector3(0f, 0f, 8f), bridgeObject.Transform).Transform;
        return bridge;
    }

    private void BuildEndStage(Scene scene, Transform root)
    {
        var endStage = scene.CreateObject("End stage", new Vector3(0f, 0f, EndStageZ), root);
        endStage.Tag = Tags.EndStage;
        var platform = scene.CreateObject("Platform", endStage.Transform);
        // A child of the platform, so the animation that lifts the platform carries the target up
        // with it.
        var target = scene.CreateObject("Ride target", platform.Transform);
        target.Tag = Tags.EndStagePlayerTarget;
        RideTarget = target.Transform;
        var animator = endStage.AddComponent<AnimationController>();
        // The first joint bound has index 0, which is the index the clip below writes to.
        animator.BindJoint("Platform", platform.Transform);
        // The clip's t runs from 0 to 1 over its 3 seconds: halfway the offset is 3, at the end 6.
        // It does not loop, so the platform stays up after the ride.
        animator.AddState(CharacterMovementControllerBase.EndLevelMoveUpState,
            new AnimationClip("Rise", 3f, static (t, pose) => pose.SetOffset(0, new Vector3(0f, RideRise * t, 0f))), loop: false);
    }

    /// <summary>
    /// Makes a tagged box that reports characters without blocking them. The position is the box's
    /// centre, in world space: a size of 1 along z at z = 20 covers 19.5 to 20.5.
    /// </summary>
    private static SceneObject Volume(Scene scene, Transform parent, string name, string tag, Vector3 position, Vector3 size)
    {
        var volume = scene.CreateObject(name, parent);
        volume.Tag = tag;
        volume.Transform.Position = position;
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return volume;
    }
}
