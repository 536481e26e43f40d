using System.Numerics;
using Strandbridge.Engine.Animation;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Hair;

namespace Strandbridge.Game.Content.Hair;

/// <summary>
/// The guillotine on the way to the finish: two posts and a beam, a steel blade that the "GuillotineCut"
/// state drops and raises again, and the trigger volume that trims whoever passes. It faces +z (the way the
/// characters run) and stands on its origin.
/// </summary>
public static class GuillotineTemplates
{
    public const string BladeJoint = "Blade";

    /// <summary>Seconds of one drop and rise of the blade.</summary>
    public const float CutLength = 1.2f;

    public const float DefaultWidth = 3.4f;
    public const float DefaultHeight = 3.4f;

    private const float PostSize = 0.3f;
    private const float BladeHeight = 0.55f;
    private const float BladeThickness = 0.08f;

    private static readonly Material FrameMaterial = new("Guillotine frame", new Color(0.98f, 0.74f, 0.42f)) { Gloss = 0.3f };
    private static readonly Material CapMaterial = new("Guillotine cap", new Color(1f, 0.95f, 0.88f)) { Gloss = 0.4f };
    private static readonly Material BladeMaterial = new("Guillotine blade", new Color(0.8f, 0.84f, 0.9f)) { Gloss = 0.9f };
    private static readonly Material EdgeMaterial = new("Guillotine edge", new Color(0.95f, 0.97f, 1f)) { Gloss = 1f };

    /// <summary>A guillotine <paramref name="width"/> wide between its posts and <paramref name="height"/> tall.</summary>
    public static Template Guillotine(float width = DefaultWidth, float height = DefaultHeight) => new("Guillotine", (scene, parent) =>
    {
        var root = scene.CreateObject("Guillotine", parent);
        var half = width * 0.5f;

        Part(scene, root, "LeftPost", MeshShape.Cube, FrameMaterial, new Vector3(-half, height * 0.5f, 0f), new Vector3(PostSize, height, PostSize), shadow: true);
        Part(scene, root, "RightPost", MeshShape.Cube, FrameMaterial, new Vector3(half, height * 0.5f, 0f), new Vector3(PostSize, height, PostSize), shadow: true);
        Part(scene, root, "Beam", MeshShape.RoundedSlab, FrameMaterial, new Vector3(0f, height + 0.15f, 0f), new Vector3(width + PostSize * 2f, 0.35f, PostSize * 1.6f), shadow: false);
        Part(scene, root, "LeftCap", MeshShape.Sphere, CapMaterial, new Vector3(-half, height + 0.45f, 0f), new Vector3(0.32f), shadow: false);
        Part(scene, root, "RightCap", MeshShape.Sphere, CapMaterial, new Vector3(half, height + 0.45f, 0f), new Vector3(0.32f), shadow: false);

        // The blade hangs under the beam; its joint is bound there, so that is the pose it rises back to.
        var blade = scene.CreateObject(BladeJoint, root.Transform);
        var top = height - BladeHeight * 0.5f - 0.05f;
        blade.Transform.LocalPosition = new Vector3(0f, top, 0f);
        Part(scene, blade, "Steel", MeshShape.Cube, BladeMaterial, Vector3.Zero, new Vector3(width - PostSize, BladeHeight, BladeThickness), shadow: false);
        Part(scene, blade, "Edge", MeshShape.Cube, EdgeMaterial, new Vector3(0f, -BladeHeight * 0.5f, 0f), new Vector3(width - PostSize, 0.06f, BladeThickness * 1.4f), shadow: false);

        var animator = root.AddComponent<AnimationController>();
        animator.BindJoint(BladeJoint, blade.Transform);
        var drop = top - BladeHeight * 0.5f - 0.1f;
        animator.AddState(GulliotineTrigger.CutAnim, new AnimationClip(GulliotineTrigger.CutAnim, CutLength, (t, pose) => pose.SetOffset(BladeJoint, new Vector3(0f, -drop * BladeDrop(t), 0f))), loop: false);

        var trigger = scene.CreateObject("GuillotineTrigger", root.Transform);
        trigger.Transform.LocalPosition = new Vector3(0f, height * 0.4f, 0f);
        var volume = trigger.AddComponent<BoxCollider>();
        volume.Size = new Vector3(width - PostSize, height * 0.8f, 0.6f);
        volume.IsTrigger = true;
        trigger.AddComponent<GulliotineTrigger>();
        return root;
    });

    /// <summary>Share of the drop at normalised time <paramref name="t"/>: a quick fall, a short rest, a slow rise.</summary>
    public static float BladeDrop(float t)
    {
        if (t <= 0f || t >= 1f) return 0f;
        if (t < 0.18f)
        {
            var f = t / 0.18f;
            return f * f;
        }

        if (t < 0.45f) return 1f;
        var r = (t - 0.45f) / 0.55f;
        return 1f - r * r * (3f - 2f * r);
    }

    private static void Part(Scene scene, SceneObject parent, string name, MeshShape shape, Material material, Vector3 position, Vector3 size, bool shadow)
    {
        var part = scene.CreateObject(name, parent.Transform);
        part.Transform.LocalPosition = position;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.Material = material;
        renderer.CastsShadowBlob = shadow;
        renderer.ShadowRadius = PostSize;
    }
}
