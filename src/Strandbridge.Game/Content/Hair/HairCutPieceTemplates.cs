using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Ropes;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Hair;

namespace Strandbridge.Game.Content.Hair;

/// <summary>The loose piece of cut hair and the one spawner that makes them.</summary>
public static class HairCutPieceTemplates
{
    public const float PieceStartLength = 1f;

    /// <summary>A piece takes the length of the hair it stands for, up to this.</summary>
    public const float PieceMaxLength = 20f;

    public static readonly Material PieceMaterial = new("Cut hair", new Color(0.45f, 0.3f, 0.2f)) { Gloss = 0.55f };

    /// <summary>A short rope held at both ends to two points until its controller lets go.</summary>
    public static Template Piece() => new("Hair cut piece", static (scene, parent) =>
    {
        var root = scene.CreateObject("HairCutPiece", parent);
        var piece = root.AddComponent<HairCutParticleRopeController>();
        root.AddComponent<RopeSolverComponent>();
        var rope = root.AddComponent<RopeComponent>();
        rope.StartLength = PieceStartLength;
        rope.ElementLength = HairStrandTemplates.ElementLength;
        rope.MaxLength = PieceMaxLength;
        rope.ParticleRadius = 0.03f;
        root.AddComponent<RopeCursorComponent>();
        root.AddComponent<RopePathSmootherComponent>();
        var renderer = root.AddComponent<RopeTubeRenderer>();
        renderer.Material = PieceMaterial;
        // about a lock's width, so a piece reads as cut hair lying where it lay, not as a thread
        renderer.RootThickness = 0.1f;
        renderer.TipThickness = 0.02f;

        var start = scene.CreateObject("StartPoint", root.Transform);
        var end = scene.CreateObject("EndPoint", root.Transform);
        var startHold = scene.CreateObject("StartAttachment", root.Transform).AddComponent<ParticleAttachmentComponent>();
        startHold.Mode = ParticleAttachmentMode.Pin;
        startHold.AttachedEnd = RopeEnd.Root;
        startHold.Target = start.Transform;
        var endHold = scene.CreateObject("EndAttachment", root.Transform).AddComponent<ParticleAttachmentComponent>();
        endHold.Mode = ParticleAttachmentMode.Pin;
        endHold.AttachedEnd = RopeEnd.Tip;
        endHold.Target = end.Transform;

        piece.startPoint = start.Transform;
        piece.endPoint = end.Transform;
        piece.startAttachment = startHold;
        piece.endAttachment = endHold;
        return root;
    });

    /// <summary>The game scene's cut effect spawner, making pieces from <see cref="Piece"/>.</summary>
    public static Template Spawner() => new("Hair cut spawner", static (scene, parent) =>
    {
        var root = scene.CreateObject("HairCutParticleSpawner", parent);
        root.AddComponent<HairCutParticleSpawner>().hairCutRopeTemplate = Piece();
        return root;
    });
}
