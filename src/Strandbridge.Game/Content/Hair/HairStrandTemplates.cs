using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Ropes;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Hair;

namespace Strandbridge.Game.Content.Hair;

/// <summary>
/// One strand of hair: its own solver with one rope pinned at the root to a start connector, a tip attachment
/// (off at start) that pulls the tip to an end connector, and a tapered glossy tube. The rope collides with
/// every rope collider proxy of the host: pick-ups, scissors' cut volumes, stage floors and walls.
/// </summary>
public static class HairStrandTemplates
{
    /// <summary>Rest length of a new strand: long enough that the first bridge is a goal, not a given.</summary>
    public const float DefaultStartLength = 5f;

    /// <summary>Rope resolution: one particle per quarter unit.</summary>
    public const float ElementLength = 0.25f;

    /// <summary>Longest a strand may grow; its particles are reserved up front.</summary>
    public const float MaxLength = 40f;

    public const float ParticleRadius = 0.04f;

    public const float RootThickness = 0.09f;

    public const float TipThickness = 0.02f;

    public const string StartConnectorName = "StartConnector";
    public const string EndConnectorName = "EndConnector";

    /// <summary>
    /// The strands' shared collision material, an asset: the character hair sets its friction and stickiness,
    /// which every strand then has.
    /// </summary>
    public static readonly RopeCollisionMaterial CollisionMaterial = new();

    /// <summary>Seen only where a strand never received its character's colour.</summary>
    public static readonly Material HairMaterial = new("Hair", new Color(0.45f, 0.3f, 0.2f)) { Gloss = 0.55f };

    /// <summary>A strand whose rope starts <paramref name="startLength"/> long, one particle per <paramref name="elementLength"/>.</summary>
    public static Template Strand(float startLength = DefaultStartLength, float elementLength = ElementLength, float particleRadius = ParticleRadius) =>
        new("Hair strand", (scene, parent) =>
        {
            var root = scene.CreateObject("HairStrand", parent);
            var strand = root.AddComponent<HairPartController>();
            root.AddComponent<RopeSolverComponent>();
            var rope = root.AddComponent<RopeComponent>();
            rope.StartLength = startLength;
            rope.ElementLength = elementLength;
            rope.MaxLength = MaxLength;
            rope.ParticleRadius = particleRadius;
            rope.CollisionMaterial = CollisionMaterial;
            root.AddComponent<RopeCursorComponent>();
            root.AddComponent<RopePathSmootherComponent>();
            var renderer = root.AddComponent<RopeTubeRenderer>();
            renderer.Material = HairMaterial;
            renderer.RootThickness = RootThickness;
            renderer.TipThickness = TipThickness;

            var start = scene.CreateObject(StartConnectorName, root.Transform);
            var end = scene.CreateObject(EndConnectorName, root.Transform);

            var rootHold = scene.CreateObject("RootAttachment", root.Transform).AddComponent<ParticleAttachmentComponent>();
            rootHold.Mode = ParticleAttachmentMode.Pin;
            rootHold.AttachedEnd = RopeEnd.Root;
            rootHold.Target = start.Transform;

            var tipHold = scene.CreateObject("TipAttachment", root.Transform).AddComponent<ParticleAttachmentComponent>();
            tipHold.Mode = ParticleAttachmentMode.Pull;
            tipHold.AttachedEnd = RopeEnd.Tip;
            tipHold.Target = end.Transform;
            tipHold.Enabled = false;

            strand.startAttachment = rootHold;
            strand.endAttachment = tipHold;
            strand.startAttachmentConnector = start.Transform;
            strand.endAttachmentConnector = end.Transform;
            return root;
        });
}
