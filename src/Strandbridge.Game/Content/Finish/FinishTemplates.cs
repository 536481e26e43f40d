using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Animation;
using Strandbridge.Engine.Cameras;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Content.Characters;
using Strandbridge.Game.Core;
using Strandbridge.Game.Finish;

namespace Strandbridge.Game.Content.Finish;

/// <summary>
/// The finish: an end stage with a lift and its button, the tower of score tables standing behind it, five
/// princes waiting on top, the distance labels, and the four cameras of the level.
/// </summary>
public static class FinishTemplates
{
    public const float TableSpacing = 0.5f;
    public const float LiftHeight = 6f;
    public const float LiftSeconds = 3f;
    public const float StageWidth = 12f;
    public const float StageLength = 14f;

    private static readonly Color FloorColor = new(0.98f, 0.86f, 0.62f);
    private static readonly Color LiftColor = new(0.98f, 0.7f, 0.45f);
    private static readonly Color ButtonColor = new(0.95f, 0.3f, 0.35f);
    private static readonly Color TableA = new(0.93f, 0.95f, 1f);
    private static readonly Color TableB = new(0.82f, 0.88f, 0.99f);
    private static readonly Color CrownColor = new(1f, 0.8f, 0.2f);
    private static readonly Color PrinceColor = new(0.55f, 0.4f, 0.85f);

    /// <summary>A world label for the tower's distances.</summary>
    public static Template ScoreLabel() => new("Score label", static (scene, parent) =>
    {
        var obj = scene.CreateObject("Score label", parent);
        var label = obj.AddComponent<WorldLabel>();
        label.Size = 0.45f;
        label.Color = Color.White;
        return obj;
    });

    /// <summary>Builds the finish with the end stage's floor centred on <paramref name="origin"/>.</summary>
    public static FinishArea BuildFinishArea(Scene scene, Transform parent, Vector3 origin, int tables, int[] princeThresholds)
    {
        var root = scene.CreateObject("Finish", parent);
        root.Transform.Position = origin;

        var floor = scene.CreateObject("End stage floor", root.Transform);
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        Box(floor, new Vector3(StageWidth, 1f, StageLength), FloorColor, solid: true);

        var enter = scene.CreateObject("End stage entry", root.Transform);
        enter.Tag = Tags.EndStageEnterTrigger;
        enter.Transform.LocalPosition = new Vector3(0f, 1f, -StageLength * 0.5f + 1.5f);
        Trigger(enter, new Vector3(StageWidth, 2f, 1f));

        // The lift: the object tagged EndStage plays "EndLevelMoveUp", which raises its platform.
        var lift = scene.CreateObject("End stage", root.Transform);
        lift.Tag = Tags.EndStage;
        lift.Transform.LocalPosition = new Vector3(0f, 0f, 2.5f);
        var platform = scene.CreateObject("Lift platform", lift.Transform);
        Box(platform, new Vector3(3f, 0.3f, 3f), LiftColor, solid: false).Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        var animator = lift.AddComponent<AnimationController>();
        var liftJoint = animator.BindJoint("Lift", platform.Transform);
        animator.AddState("Rest", new AnimationClip("Rest", 1f), loop: true);
        animator.AddState("EndLevelMoveUp", new AnimationClip("EndLevelMoveUp", LiftSeconds, (t, pose) =>
            pose.SetOffset(liftJoint, new Vector3(0f, LiftHeight * SmoothStep(t), 0f))), loop: false);

        var target = scene.CreateObject("End stage player target", platform.Transform);
        target.Tag = Tags.EndStagePlayerTarget;
        target.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);

        var button = scene.CreateObject("Finish button", root.Transform);
        button.Tag = Tags.FinishButtonTrigger;
        // The finish run heads for this object's position, so it stands at floor height.
        button.Transform.LocalPosition = new Vector3(0f, 0f, 2.5f);
        Trigger(button, new Vector3(1.2f, 1f, 1.2f)).Center = new Vector3(0f, 0.5f, 0f);
        var cap = scene.CreateObject("Button cap", button.Transform);
        cap.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        var capRenderer = cap.AddComponent<MeshRenderer>();
        capRenderer.Shape = MeshShape.Cylinder;
        capRenderer.Size = new Vector3(0.9f, 0.25f, 0.9f);
        capRenderer.Material = new Material("Button", ButtonColor) { Gloss = 0.6f };

        var tower = BuildTower(scene, root.Transform, new Vector3(0f, 0f, 6f), tables);
        var princeTarget = scene.CreateObject("Prince target", root.Transform);
        princeTarget.Transform.LocalPosition = new Vector3(0f, LiftHeight + 0.3f, 3.8f);
        princeTarget.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        tower.princeTargetMovePos = princeTarget.Transform;
        var princes = new AnimationController[5];
        for (var i = 0; i < 5; i++)
        {
            var prince = BuildPrince(scene, root.Transform, i);
            prince.Transform.LocalPosition = new Vector3(-2f + i, tables * TableSpacing + 0.3f, 5.2f);
            princes[i] = prince;
        }

        tower.level1Prince = princes[0];
        tower.level2Prince = princes[1];
        tower.level3Prince = princes[2];
        tower.level4Prince = princes[3];
        tower.level5Prince = princes[4];
        tower.level1PrinceIndex = princeThresholds[0];
        tower.level2PrinceIndex = princeThresholds[1];
        tower.level3PrinceIndex = princeThresholds[2];
        tower.level4PrinceIndex = princeThresholds[3];
        tower.level5PrinceIndex = princeThresholds[4];

        // Labels run down the tower's face from the top of the lowest sixteen tables.
        var labels = scene.CreateObject("Score labels", root.Transform);
        labels.Transform.LocalPosition = new Vector3(-1.5f, 0.25f + 15f * TableSpacing, 5.6f);
        labels.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        var generator = labels.AddComponent<ScoreTextGenerator>();
        generator.txtScoreTemplate = ScoreLabel();

        return new FinishArea { Root = root, Tower = tower, EndStagePlayerTarget = target.Transform, FinishButton = button.Transform };
    }

    /// <summary>
    /// The tower: a stack of slabs, one per table, in tower order from the bottom. The tower's root is turned so
    /// its local z points up; the reached table slides out along local y, towards the player.
    /// </summary>
    public static ScoreTableManager BuildTower(Scene scene, Transform parent, Vector3 localPosition, int tables)
    {
        var root = scene.CreateObject("Score tower", parent);
        root.Transform.LocalPosition = localPosition;
        root.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var manager = root.AddComponent<ScoreTableManager>();
        var a = new Material("Score table A", TableA) { Gloss = 0.35f };
        var b = new Material("Score table B", TableB) { Gloss = 0.35f };
        for (var i = 0; i < tables; i++)
        {
            var table = scene.CreateObject($"Score table {i + 1}", root.Transform);
            table.Transform.LocalPosition = new Vector3(0f, 0f, i * TableSpacing + TableSpacing * 0.5f);
            var renderer = table.AddComponent<MeshRenderer>();
            renderer.Shape = MeshShape.Cube;
            renderer.Size = new Vector3(4f, 1f, TableSpacing * 0.92f);
            renderer.LocalOffset = new Vector3(0f, -0.5f, 0f);
            renderer.Material = i % 2 == 0 ? a : b;
        }

        return manager;
    }

    /// <summary>The four cameras: the game camera behind and above the player, the bridge camera on its mover, finish and prince.</summary>
    public static CameraRig BuildCameras(Scene scene, Transform parent, Transform player, Vector3 gameOffset, float gameFov, float bridgeFov)
    {
        var root = scene.CreateObject("Cameras", parent);
        var manager = root.AddComponent<CameraManager>();

        var game = Camera(scene, root.Transform, "Game camera", gameFov);
        game.Follow = player;
        game.LookAt = player;
        game.FollowOffset = gameOffset;

        var moverObj = scene.CreateObject("Bridge camera mover", root.Transform);
        var mover = moverObj.AddComponent<BridgeCameraMover>();
        var bridge = Camera(scene, moverObj.Transform, "Bridge camera", bridgeFov);
        bridge.Transform.LocalEulerAngles = new Vector3(40f, 0f, 0f);
        bridge.LookAt = player;

        var finish = Camera(scene, root.Transform, "Finish camera", 55f);
        var prince = Camera(scene, root.Transform, "Prince camera", 40f);
        prince.FollowOffset = new Vector3(0f, 1.5f, -9f);

        manager.gameCam = game;
        manager.bridgeCam = bridge;
        manager.finishCam = finish;
        manager.princeCam = prince;
        return new CameraRig { Manager = manager, Game = game, Bridge = bridge, Finish = finish, Prince = prince, Mover = mover };
    }

    private static VirtualCamera Camera(Scene scene, Transform parent, string name, float fov)
    {
        var cam = scene.CreateObject(name, parent).AddComponent<VirtualCamera>();
        cam.FieldOfView = fov;
        cam.Priority = 0;
        return cam;
    }

    private static AnimationController BuildPrince(Scene scene, Transform parent, int index)
    {
        var root = scene.CreateObject($"Prince {index + 1}", parent);
        // Waiting on the tower, the princes face the way the player comes from.
        root.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var figure = CharacterFigure.Build(scene, root.Transform, Layers.Default);
        // A straight coat instead of a dress, short dark hair and a gold crown.
        figure.Dress.Shape = MeshShape.Cylinder;
        figure.Dress.Size = new Vector3(0.5f, 0.7f, 0.46f);
        figure.Dress.Material = new Material("Prince coat", PrinceColor.Scaled(0.8f + 0.1f * index)) { Gloss = 0.3f };
        figure.HairCap.Material = new Material("Prince hair", new Color(0.3f, 0.2f, 0.14f)) { Gloss = 0.5f };
        figure.HairCap.Size *= new Vector3(1f, 0.8f, 1f);
        var crown = scene.CreateObject("Crown", figure.HairCap.Transform);
        crown.Transform.LocalPosition = new Vector3(0f, 0.3f, 0.04f);
        var crownRenderer = crown.AddComponent<MeshRenderer>();
        crownRenderer.Shape = MeshShape.Cylinder;
        crownRenderer.Size = new Vector3(0.34f, 0.16f, 0.34f);
        crownRenderer.Material = new Material("Crown", CrownColor) { Gloss = 0.9f };
        var animator = figure.Animator;
        animator.AddState("StartClimbing", CharacterClips.Walk(), loop: true);
        animator.AddState("HangToCrouch", CharacterClips.Idle(), loop: false);
        return animator;
    }

    private static SceneObject Box(SceneObject obj, Vector3 size, Color color, bool solid)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = MeshShape.Cube;
        renderer.Size = size;
        renderer.Material = new Material(obj.Name, color) { Gloss = 0.15f };
        if (solid)
        {
            var collider = obj.AddComponent<BoxCollider>();
            collider.Size = size;
        }

        return obj;
    }

    private static BoxCollider Trigger(SceneObject obj, Vector3 size)
    {
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.IsTrigger = true;
        return collider;
    }

    private static float SmoothStep(float t)
    {
        t = MathUtil.Clamp01(t);
        return t * t * (3f - 2f * t);
    }
}
