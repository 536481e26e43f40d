using System.Numerics;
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

    /// <summary>Width of a lock at the root: the strand is drawn as a lock of hair, not a thread.</summary>
    public const float RootThickness = 0.14f;

    /// <summary>
    /// Air drag per second against still air. At a run of v units per second a strand settles at
    /// atan(drag x v / g) from the vertical, whatever its length: about 40 degrees at the run speed, so hair
    /// trails back and down instead of streaming out like a flag.
    /// </summary>
    public const float AirDrag = 1.4f;

    /// <summary>Damping of motion relative to the root, per second: calms swinging without adding to the trail.</summary>
    public const float RootRelativeDamping = 2f;

    /// <summary>Share of the head's motion carried onto the strand, so a turn swings the hair instead of whipping it.</summary>
    public const float RootMotionCarry = 0.3f;

    /// <summary>
    /// The solver's safety cap on particle speed. Well above what hair does by design (a throw flings the tips
    /// at 40 units per second), so a particle meets it only in a real hitch.
    /// </summary>
    public const float MaxParticleSpeed = 100f;

    /// <summary>
    /// How fast a held tip closes on its target, per second: a tip thrown across a bridge flies there at about
    /// this times its distance, and must stay under <see cref="MaxParticleSpeed"/> for the throws the game makes.
    /// </summary>
    public const float TipPullRate = 4f;

    /// <summary>Bending is stiff at the root and soft beyond <see cref="BendFalloffLength"/> units along the strand.</summary>
    public const float RootBendCompliance = 1e-4f;

    public const float TipBendCompliance = 0.1f;

    public const float BendFalloffLength = 0.6f;

    /// <summary>The way a strand leaves the scalp, in the head anchor's frame: back out of the head and down.</summary>
    public static readonly Vector3 FollicleDirection = Vector3.Normalize(new Vector3(0f, 0.2f, -1f) + new Vector3(0f, -1.2f, 0f));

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
            var solver = root.AddComponent<RopeSolverComponent>().Solver;
            // world damping would act as wind: the hair's calm comes from drag and root-relative damping
            solver.Damping = 0f;
            solver.AirDrag = AirDrag;
            solver.RootRelativeDamping = RootRelativeDamping;
            solver.RootMotionCarry = RootMotionCarry;
            solver.MaxSpeed = MaxParticleSpeed;
            solver.TeleportAboveMaxSpeed = true;
            var rope = root.AddComponent<RopeComponent>();
            rope.StartLength = startLength;
            rope.ElementLength = elementLength;
            rope.MaxLength = MaxLength;
            rope.ParticleRadius = particleRadius;
            rope.CollisionMaterial = CollisionMaterial;
            rope.RootBendCompliance = RootBendCompliance;
            rope.BendCompliance = TipBendCompliance;
            rope.BendFalloffLength = BendFalloffLength;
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
            rootHold.FollicleDirection = FollicleDirection;

            var tipHold = scene.CreateObject("TipAttachment", root.Transform).AddComponent<ParticleAttachmentComponent>();
            tipHold.Mode = ParticleAttachmentMode.Pull;
            tipHold.AttachedEnd = RopeEnd.Tip;
            tipHold.Target = end.Transform;
            tipHold.PullRate = TipPullRate;
            tipHold.Enabled = false;

            strand.startAttachment = rootHold;
            strand.endAttachment = tipHold;
            strand.startAttachmentConnector = start.Transform;
            strand.endAttachmentConnector = end.Transform;
            return root;
        });
}
