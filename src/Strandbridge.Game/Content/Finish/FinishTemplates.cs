using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Animation;
using Strandbridge.Engine.Cameras;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;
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

    /// <summary>A table's thickness as a share of <see cref="TableSpacing"/>; the rest is the gap between tables.</summary>
    public const float TableThicknessShare = 0.92f;

    /// <summary>How high the lift rises when no score-table count reached it.</summary>
    public const float LiftHeight = 6f;

    public const float LiftSeconds = 3f;
    public const float LiftPlatformThickness = 0.3f;
    public const float LiftPlatformSize = 2.4f;
    public const float StageWidth = 12f;
    public const float StageLength = 14f;

    /// <summary>Where the lift (and the finish button under it) stands along the end stage, from its centre.</summary>
    public const float LiftZ = 3.6f;

    /// <summary>The tower's front face, from the end stage's centre.</summary>
    public const float TowerFaceZ = 6f;

    /// <summary>Princes climb down and stand this far in front of the tower's face, facing the player on the lift.</summary>
    public const float PrinceStandZ = TowerFaceZ - 0.65f;

    /// <summary>
    /// The princes wait on ledges behind the lift, in line with it; the chosen one steps 0.9 to the side as it
    /// starts to climb and lands beside the player, so neither hides the other from the prince camera.
    /// </summary>
    public const float PrinceWaitX = 0f;

    public const float PrinceStandX = PrinceWaitX + 0.9f;

    /// <summary>The distance labels run up the left of the tower's face, clear of the lift and the princes.</summary>
    public const float LabelX = -1.5f;

    /// <summary>
    /// The bridge camera's mover: its z is the player's plus the start offset (15) times this, so 12 units behind;
    /// its height is the player's distance from the bridge's start point times <see cref="BridgeCameraRise"/>, at
    /// least <see cref="BridgeCameraLowest"/>. A 1.8-unit character then stays over 60 pixels tall at 540 x 960 on bridges up to 22 units long, with the far end in view.
    /// </summary>
    public const float BridgeCameraBehind = -0.8f;

    public const float BridgeCameraRise = 0.35f;

    public const float BridgeCameraLowest = 7f;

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
        // a distance is read off where it stands on the tower
        label.KeepsPlace = true;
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
        lift.Transform.LocalPosition = new Vector3(0f, 0f, LiftZ);
        var platform = scene.CreateObject("Lift platform", lift.Transform);
        Box(platform, new Vector3(LiftPlatformSize, LiftPlatformThickness, LiftPlatformSize), LiftColor, solid: false).Transform.LocalPosition =
            new Vector3(0f, LiftPlatformThickness * 0.5f, 0f);
        var animator = lift.AddComponent<AnimationController>();
        var liftJoint = animator.BindJoint("Lift", platform.Transform);
        animator.AddState("Rest", new AnimationClip("Rest", 1f), loop: true);
        // The rider's count comes in as a parameter when the ride starts: the lift stops level with that table.
        animator.AddState(CharacterMovementControllerBase.EndLevelMoveUpState, new AnimationClip(CharacterMovementControllerBase.EndLevelMoveUpState, LiftSeconds, (t, pose) =>
            pose.SetOffset(liftJoint, new Vector3(0f, LiftRise((int)animator.GetFloat(CharacterMovementControllerBase.EndStageScoreTableCountParameter)) * SmoothStep(t), 0f))), loop: false);

        var target = scene.CreateObject("End stage player target", platform.Transform);
        target.Tag = Tags.EndStagePlayerTarget;
        // the platform's object sits at the middle of its slab; riders stand on its top
        target.Transform.LocalPosition = new Vector3(0f, LiftPlatformThickness * 0.5f + LiftBelowTable, 0f);

        var button = scene.CreateObject("Finish button", root.Transform);
        button.Tag = Tags.FinishButtonTrigger;
        // The finish run heads for this object's position, so it stands at floor height.
        button.Transform.LocalPosition = new Vector3(0f, 0f, LiftZ);
        Trigger(button, new Vector3(1.2f, 1f, 1.2f)).Center = new Vector3(0f, 0.5f, 0f);
        var cap = scene.CreateObject("Button cap", button.Transform);
        cap.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        var capRenderer = cap.AddComponent<MeshRenderer>();
        capRenderer.Shape = MeshShape.Cylinder;
        capRenderer.Size = new Vector3(0.9f, 0.25f, 0.9f);
        capRenderer.Material = new Material("Button", ButtonColor) { Gloss = 0.6f };

        var tower = BuildTower(scene, root.Transform, new Vector3(0f, 0f, TowerFaceZ), tables);

        // The prince's mark rides on the lift, so wherever the lift stops the prince comes down to the player's
        // table and stands facing the player, a step in front of the tower's face.
        var princeTarget = scene.CreateObject("Prince target", platform.Transform);
        princeTarget.Transform.LocalPosition = new Vector3(PrinceStandX, LiftPlatformThickness * 0.5f + LiftBelowTable, PrinceStandZ - LiftZ);
        princeTarget.Transform.LocalRotation = PrinceHold;
        tower.princeTargetMovePos = princeTarget.Transform;

        // Each prince waits on a ledge at the table where the next prince takes over (the last on top), so the
        // chosen one always climbs down to the reached table and never past another prince.
        var princes = new AnimationController[5];
        var previous = 0f;
        for (var i = 0; i < 5; i++)
        {
            var waitTable = i < 4 ? Math.Clamp(princeThresholds[i + 1], 1, tables) : tables;
            var height = MathF.Max(TableTop(waitTable), previous + 1.2f);
            previous = height;
            BuildLedge(scene, root.Transform, i, height);
            var prince = BuildPrince(scene, root.Transform, i);
            prince.Transform.LocalPosition = new Vector3(PrinceWaitX, height, PrinceStandZ);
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

        // One label per table, on the table's own face: label i at the middle of table i + 1, which is the
        // table a count of i + 1 reaches and the win panel shows as the same distance.
        var labels = scene.CreateObject("Score labels", root.Transform);
        labels.Transform.LocalPosition = new Vector3(LabelX, TableSpacing * 0.5f, TowerFaceZ - 0.4f);
        labels.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        var generator = labels.AddComponent<ScoreTextGenerator>();
        generator.txtScoreTemplate = ScoreLabel();
        generator.scoreTextCount = tables;

        return new FinishArea { Root = root, Tower = tower, EndStagePlayerTarget = target.Transform, FinishButton = button.Transform };
    }

    /// <summary>Height of the top of table <paramref name="count"/> (1 the lowest) above the end stage's floor.</summary>
    public static float TableTop(int count) => (count - 1) * TableSpacing + TableSpacing * (0.5f + TableThicknessShare * 0.5f);

    /// <summary>How far the lift rises to bring its rider level with table <paramref name="count"/>; 0 or less: <see cref="LiftHeight"/>.</summary>
    public static float LiftRise(int count) => count < 1 ? LiftHeight : MathF.Max(0f, TableTop(count) - LiftPlatformThickness - LiftBelowTable);

    // The lift's top stops this far under the reached table's top, which slides out over it: two faces at one
    // height would flicker. Riders and the prince's mark stand this much above the lift, on the table.
    private const float LiftBelowTable = 0.03f;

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
        var face = TableFace();
        var a = new Material("Score table A", TableA) { Gloss = 0.35f };
        var b = new Material("Score table B", TableB) { Gloss = 0.35f };
        a.SetTexture(Material.MainTex, face);
        b.SetTexture(Material.MainTex, face);
        for (var i = 0; i < tables; i++)
        {
            var table = scene.CreateObject($"Score table {i + 1}", root.Transform);
            table.Transform.LocalPosition = new Vector3(0f, 0f, i * TableSpacing + TableSpacing * 0.5f);
            var renderer = table.AddComponent<MeshRenderer>();
            renderer.Shape = MeshShape.Cube;
            renderer.Size = new Vector3(4f, 1f, TableSpacing * TableThicknessShare);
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

        // The game camera frames the play itself: it keeps the level's look down and its distance as the
        // closest it comes, and pulls back from there until the player's way ahead is on screen.
        var game = Camera(scene, root.Transform, "Game camera", gameFov);
        game.FollowOffset = gameOffset;
        var framer = game.SceneObject.AddComponent<GameCameraFramer>();
        framer.cam = game;
        framer.player = player;
        framer.pitch = PortableMath.Atan2(gameOffset.Y, MathF.Max(-gameOffset.Z, 0.01f)) * MathUtil.Rad2Deg;
        framer.minDistance = gameOffset.Length();

        // The mover carries the bridge camera itself: behind the crossing player and above, rising as the player
        // gets further from the bridge's start, so the player stays large while the far side shows ahead.
        var bridge = Camera(scene, root.Transform, "Bridge camera", bridgeFov);
        bridge.Transform.LocalEulerAngles = new Vector3(40f, 0f, 0f);
        bridge.LookAt = player;
        var mover = bridge.SceneObject.AddComponent<BridgeCameraMover>();
        mover.forwardDistanceMultiplier = BridgeCameraBehind;
        mover.upDistanceMultiplier = BridgeCameraRise;
        mover.yLimit = BridgeCameraLowest;

        var finish = Camera(scene, root.Transform, "Finish camera", 55f);
        var prince = Camera(scene, root.Transform, "Prince camera", 40f);
        // from the front, a little to the player's side: both faces in the upper part of the view, above the win panel
        prince.FollowOffset = new Vector3(-1.8f, 1.7f, -8f);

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

    /// <summary>
    /// The turn the finish gives a prince's root as it climbs and when it lands. The figure hangs under its root
    /// turned back by this much, so with that turn the prince stands upright facing the player.
    /// </summary>
    private static readonly Quaternion PrinceHold = MathUtil.FromEulerDegrees(-90f, 0f, 180f);

    private static readonly Quaternion FacingPlayer = MathUtil.FromEulerDegrees(0f, 180f, 0f);

    private static AnimationController BuildPrince(Scene scene, Transform parent, int index)
    {
        var root = scene.CreateObject($"Prince {index + 1}", parent);
        root.Transform.LocalRotation = PrinceHold;
        var body = scene.CreateObject("Upright", root.Transform);
        body.Transform.LocalRotation = Quaternion.Inverse(PrinceHold) * FacingPlayer;
        var figure = CharacterFigure.Build(scene, body.Transform, Layers.Default);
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
        // The finish moves and turns the prince's animation controller's object, so that controller sits on the
        // root, above the turn that keeps the figure upright, and drives the figure's joints in its stead.
        figure.Animator.Enabled = false;
        var animator = root.AddComponent<AnimationController>();
        for (var j = 0; j < CharacterJoints.Names.Length; j++) animator.BindJoint(CharacterJoints.Names[j], figure.Joint(j));
        animator.AddState("Wait", CharacterClips.Idle(), loop: true);
        animator.AddState("StartClimbing", CharacterClips.Walk(), loop: true);
        animator.AddState("HangToCrouch", CharacterClips.Idle(), loop: false);
        animator.Play("Wait");
        return animator;
    }

    /// <summary>
    /// A soft bevel for the tables' faces: full brightness in the middle, a little darker towards the edges and
    /// the bottom. Multiplied with the table's colour it keeps that colour and still shows the light, so the
    /// reached table reads as a lit block in its bright green rather than a flat slab.
    /// </summary>
    private static Texture TableFace()
    {
        const int size = 32;
        var texture = new Texture("Score table face", size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var v = (y + 0.5f) / size;
                var edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
                var bevel = 1f - 0.35f * PortableMath.Pow(1f - MathUtil.Clamp01(edge / 0.3f), 2f);
                // below full brightness even in the middle, or the light washes a saturated colour out flat
                // faint boards along the table, so a face seen whole still has some grain
                var board = (x % 8 == 0) ? 0.9f : 1f;
                var shade = 0.88f * bevel * board * (1f - 0.12f * v);
                texture[x, y] = new Color(shade, shade, shade);
            }
        }

        texture.MarkChanged();
        return texture;
    }

    private static void BuildLedge(Scene scene, Transform parent, int index, float top)
    {
        var ledge = scene.CreateObject($"Prince ledge {index + 1}", parent);
        var depth = TowerFaceZ - PrinceStandZ + 0.45f;
        ledge.Transform.LocalPosition = new Vector3(PrinceWaitX, top - 0.09f, TowerFaceZ - depth * 0.5f);
        var renderer = ledge.AddComponent<MeshRenderer>();
        renderer.Shape = MeshShape.RoundedSlab;
        renderer.Size = new Vector3(0.95f, 0.18f, depth);
        renderer.Material = new Material("Prince ledge", CrownColor.Scaled(0.95f)) { Gloss = 0.5f };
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
