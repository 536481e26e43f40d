using System.Numerics;
using Strandbridge.Engine.Animation;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Tweens;
using Strandbridge.Game.Content.Hair;
using Strandbridge.Game.Core;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.Content.Stages;

/// <summary>
/// A bridge between two stages, laid out along its local +z from its root at the entrance: a walkway of separate
/// blocks that take the crosser's colour, a two-leaf gate at the entrance, the entrance blocker just before it,
/// and the entry volume that reaches over the whole walkway and ends where the next stage begins, so nobody on
/// that stage (nor a pick-up of its first row) is ever inside it. The next stage's gate must lie inside that
/// reach: put it <see cref="NextStageGateDistance"/> from the walkway's end, over the walkway's last metre.
/// </summary>
public static class BridgeTemplates
{
    public const float WalkwayWidth = 1.6f;
    public const float BlockDepth = 0.85f;
    public const float BlockGap = 0.15f;
    public const float BlockThickness = 0.3f;
    public const float EntryReachBeyondEnd = 0f;
    public const float NextStageGateDistance = -0.5f;
    public const float ExitPointBeyondEnd = 3.5f;
    /// <summary>Inside the entry volume: a rival walking to it takes the bridge on the way.</summary>
    public const float EnterPointInside = 0.6f;
    public const float GateOpenDegrees = 100f;
    public const float GateSwingSeconds = 0.35f;
    public const string LeftDoorJoint = "LeftDoor";
    public const string RightDoorJoint = "RightDoor";

    private static readonly Material TrimMaterial = new("Walkway trim", StagePalette.WalkwayTrim) { Gloss = 0.1f };
    private static readonly Material FrameMaterial = new("Gate frame", StagePalette.GateFrame) { Gloss = 0.3f };
    private static readonly Material DoorMaterial = new("Gate door", StagePalette.GateDoor) { Gloss = 0.3f };

    // Slot 1 of a block carries the colour as "_MainColor"; the blocks recolour it through their override blocks.
    private static readonly Material BlockColorMaterial = CreateColorMaterial("Walkway colour", StagePalette.Walkway);
    private static readonly Material SignColorMaterial = CreateColorMaterial("Gate sign colour", StagePalette.Walkway);

    /// <summary>A bridge of <paramref name="length"/> units of walkway that needs <paramref name="totalHairLength"/> of hair.</summary>
    public static Template Create(float totalHairLength, float length = 10f, string name = "Bridge") => new(name, (scene, parent) =>
    {
        var root = scene.CreateObject(name, parent);
        var path = root.AddComponent<NextBridgePath>();
        path.totalHairLength = totalHairLength;

        var blocker = scene.CreateObject("Entrance blocker", root.Transform);
        blocker.Transform.LocalPosition = new Vector3(0f, 0.75f, -0.45f);
        var blockerBox = blocker.AddComponent<BoxCollider>();
        blockerBox.Size = new Vector3(WalkwayWidth + 0.4f, 1.5f, 0.3f);
        path.enterCloseCollider = blockerBox;
        // Both ends: the stage left behind and the one the bridge reached.
        path.barriers = new[]
        {
            BuildBarrier(scene, blocker.Transform, -StageFloorTemplates.WallThickness * 0.5f),
            BuildBarrier(scene, blocker.Transform, length + StageFloorTemplates.WallThickness * 0.5f),
        };
        BuildSign(scene, root.Transform, path);

        var sign = BuildGate(scene, root.Transform, out var gateAnimator);
        BuildWalkway(scene, root.Transform, length, sign);
        BuildEntry(scene, root.Transform, length, gateAnimator);
        return root;
    });

    /// <summary>Where the sign's text stands over the entrance, in bridge space.</summary>
    public static readonly Vector3 SignPosition = new(0f, 2.6f, 0f);

    public const float SignTextSize = 1.25f;

    /// <summary>The signs keep their place over the tower's labels and the "+1"s.</summary>
    public const int SignPriority = 10;

    public static int BlockCount(float length) => Math.Max(1, (int)MathF.Floor((length + BlockGap) / (BlockDepth + BlockGap)));

    // The barrier fills the wall's opening in line with the wall (see StageFloorTemplates), in blocker space.
    private static BridgeBarrier BuildBarrier(Scene scene, Transform blocker, float wallZ)
    {
        var obj = scene.CreateObject("Barrier", blocker);
        obj.Transform.LocalPosition = new Vector3(0f, StageFloorTemplates.WallHeight * 0.5f, wallZ) - blocker.LocalPosition;
        var size = new Vector3(StageFloorTemplates.OpeningWidth + 0.05f, StageFloorTemplates.WallHeight, StageFloorTemplates.WallThickness);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = MeshShape.RoundedSlab;
        renderer.Size = size;
        renderer.Material = StageFloorTemplates.WallLook;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size + new Vector3(0f, 1.5f, 0f);
        box.Center = new Vector3(0f, 0.75f, 0f);
        var barrier = obj.AddComponent<BridgeBarrier>();
        barrier.wall = box;
        return barrier;
    }

    private static void BuildSign(Scene scene, Transform bridge, NextBridgePath path)
    {
        var obj = scene.CreateObject("Sign", bridge);
        obj.Transform.LocalPosition = SignPosition;
        var label = obj.AddComponent<WorldLabel>();
        label.Size = SignTextSize;
        label.Priority = SignPriority;
        label.OutlineColor = new Color(1f, 1f, 1f, 0.95f);
        var sign = obj.AddComponent<BridgeSign>();
        sign.bridge = path;
        sign.label = label;
    }

    private static Material CreateColorMaterial(string name, Color color)
    {
        var material = new Material(name, color) { Gloss = 0.25f };
        material.SetColor(Material.MainColor, color);
        return material;
    }

    private static void BuildEntry(Scene scene, Transform bridge, float length, AnimationController gateAnimator)
    {
        var entry = scene.CreateObject("Bridge entry", bridge);
        entry.Tag = Tags.NextBridgeEnterTrigger;
        var reach = length + EntryReachBeyondEnd;
        entry.Transform.LocalPosition = Vector3.Zero;
        var volume = entry.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(WalkwayWidth + 0.6f, 3f, reach);
        volume.Center = new Vector3(0f, 1.5f, reach * 0.5f);

        // The hair is tied at the entrance, so it has to stretch over the walkway behind the crosser; a crosser
        // whose hair is too short is hauled back to 3 units before the entrance, onto its stage.
        var attach = scene.CreateObject("Attach target", bridge);
        attach.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        var enter = scene.CreateObject("Enter point", bridge);
        enter.Transform.LocalPosition = new Vector3(0f, 0f, EnterPointInside);
        var exit = scene.CreateObject("Exit point", bridge);
        exit.Transform.LocalPosition = new Vector3(0f, 0f, length + ExitPointBeyondEnd);

        var trigger = entry.AddComponent<StartAttachTrigger>();
        trigger.bridgeGateAnimator = gateAnimator;
        trigger.attachTargetTransform = attach.Transform;
        trigger.bridgeEnterPos = enter.Transform;
        trigger.bridgeExitPos = exit.Transform;
    }

    private static void BuildWalkway(Scene scene, Transform bridge, float length, Renderer sign)
    {
        var walkway = scene.CreateObject("Walkway", bridge);
        var count = BlockCount(length);
        var pitch = length / count;
        for (var i = 0; i < count; i++)
        {
            var block = scene.CreateObject("Block " + i, walkway.Transform);
            block.Transform.LocalPosition = new Vector3(0f, -BlockThickness * 0.5f, pitch * (i + 0.5f));
            var renderer = block.AddComponent<MeshRenderer>();
            renderer.Shape = MeshShape.RoundedSlab;
            renderer.Size = new Vector3(WalkwayWidth, BlockThickness, pitch - BlockGap);
            renderer.Materials = new[] { TrimMaterial, BlockColorMaterial };
            var volume = block.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Size = new Vector3(WalkwayWidth, 2.4f, pitch - BlockGap);
            volume.Center = new Vector3(0f, 1.2f + BlockThickness * 0.5f, 0f);
            var colour = block.AddComponent<BridgeBlockColorController>();
            // The gate's sign shows the colour of whoever holds the first block.
            if (i == 0) colour._doorRenderer = sign;
        }

        // One surface for the hair under the whole walkway: strands dragged along it slide over, where the gaps
        // between separate blocks caught them and let them go with a snap.
        HairSurfaces.AddBox(scene, walkway.Transform, new Vector3(0f, -BlockThickness * 0.5f, length * 0.5f), new Vector3(WalkwayWidth, BlockThickness, length - BlockGap));
    }

    private static Renderer BuildGate(Scene scene, Transform bridge, out AnimationController animator)
    {
        var gate = scene.CreateObject("Gate", bridge);
        var half = WalkwayWidth * 0.5f;
        for (var side = -1; side <= 1; side += 2)
        {
            var post = scene.CreateObject(side < 0 ? "Left post" : "Right post", gate.Transform);
            post.Transform.LocalPosition = new Vector3(side * (half + 0.1f), 0.75f, 0f);
            var postRenderer = post.AddComponent<MeshRenderer>();
            postRenderer.Shape = MeshShape.Cylinder;
            postRenderer.Size = new Vector3(0.18f, 1.5f, 0.18f);
            postRenderer.Material = FrameMaterial;
        }

        var lintel = scene.CreateObject("Lintel", gate.Transform);
        lintel.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var lintelRenderer = lintel.AddComponent<MeshRenderer>();
        lintelRenderer.Shape = MeshShape.RoundedSlab;
        lintelRenderer.Size = new Vector3(WalkwayWidth + 0.5f, 0.3f, 0.22f);
        lintelRenderer.Materials = new[] { FrameMaterial, SignColorMaterial };

        animator = gate.AddComponent<AnimationController>();
        var left = BuildDoor(scene, gate.Transform, "Left door", -half, +1f);
        var right = BuildDoor(scene, gate.Transform, "Right door", half, -1f);
        // Bound while open, so a gate nobody has touched stands open.
        left.LocalEulerAngles = new Vector3(0f, -GateOpenDegrees, 0f);
        right.LocalEulerAngles = new Vector3(0f, GateOpenDegrees, 0f);
        animator.BindJoint(LeftDoorJoint, left);
        animator.BindJoint(RightDoorJoint, right);
        animator.AddState(StartAttachTrigger.GateOpenState, new AnimationClip("Gate open", GateSwingSeconds, SampleOpen), loop: false);
        animator.AddState(StartAttachTrigger.GateCloseState, new AnimationClip("Gate close", GateSwingSeconds, SampleClose), loop: false);
        return lintelRenderer;
    }

    private static Transform BuildDoor(Scene scene, Transform gate, string name, float hingeX, float towardsCentre)
    {
        var hinge = scene.CreateObject(name, gate);
        hinge.Transform.LocalPosition = new Vector3(hingeX, 0f, 0f);
        var leaf = scene.CreateObject(name + " leaf", hinge.Transform);
        leaf.Transform.LocalPosition = new Vector3(towardsCentre * WalkwayWidth * 0.25f, 0.55f, 0f);
        var renderer = leaf.AddComponent<MeshRenderer>();
        renderer.Shape = MeshShape.RoundedSlab;
        renderer.Size = new Vector3(WalkwayWidth * 0.5f - 0.04f, 0.9f, 0.08f);
        renderer.Material = DoorMaterial;
        return hinge.Transform;
    }

    // Poses are relative to the open bind pose: 0 is open, the full swing back is closed.
    private static void SampleOpen(float t, Pose pose) => SwingDoors(pose, 1f - Eases.Evaluate(Ease.OutQuad, t));

    private static void SampleClose(float t, Pose pose) => SwingDoors(pose, Eases.Evaluate(Ease.OutQuad, t));

    private static void SwingDoors(Pose pose, float closed)
    {
        var angle = GateOpenDegrees * closed;
        pose.SetEuler(0, 0f, angle, 0f);
        pose.SetEuler(1, 0f, -angle, 0f);
    }
}
