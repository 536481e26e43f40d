using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Animation;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Ropes;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Ui;
using Strandbridge.Game.Core;
using Strandbridge.Game.Scissors;

namespace Strandbridge.Game.Content.Scissors;

/// <summary>
/// The scissor pick-up, the scissor a character holds, and the bar above the player's head. The model is two
/// crossed blades with ring handles on a screw; the "Cut" state snaps the blades shut and open again.
/// </summary>
public static class ScissorTemplates
{
    public const string BladeAJoint = "BladeA";
    public const string BladeBJoint = "BladeB";

    /// <summary>Half the opening angle of the blades at rest, in degrees.</summary>
    public const float OpenAngle = 16f;

    /// <summary>Seconds of one snip.</summary>
    public const float CutLength = 0.3f;

    /// <summary>Radius of the pick-up volume, in the scissor's own units (the spawner shows it at 0.6).</summary>
    public const float CollectRadius = 1.1f;

    /// <summary>How far the screw sits from the pick-up's origin: once turned over, the handles clear the floor.</summary>
    public const float PickupLift = 1.4f;

    /// <summary>The pick-up's model against the held one: the spawner shows pick-ups at 0.6, and they should read from afar.</summary>
    public const float PickupModelScale = 1.4f;

    /// <summary>Size of the held scissor against the character (about 1.8 units tall).</summary>
    public const float HeldScale = 0.45f;

    /// <summary>
    /// The held scissor's turn in the hand slot, so that in the two-handed hold in front of the chest the blades
    /// point ahead of the character and a little up, opening sideways.
    /// </summary>
    public static readonly Vector3 HeldInHandEuler = new(28.8f, 98.9f, 79.9f);

    /// <summary>The cut volume of a held scissor, in world units: wide enough to catch strands when brushing past.</summary>
    public static readonly Vector3 HeldCutVolumeSize = new(1.1f, 1.4f, 1.3f);

    private static readonly Color Steel = new(0.82f, 0.85f, 0.9f);
    private static readonly Color SteelEdge = new(0.93f, 0.95f, 0.98f);
    private static readonly Color HandleRed = new(0.93f, 0.2f, 0.27f);
    private static readonly Color Screw = new(0.45f, 0.48f, 0.55f);
    private static readonly Color Sparkle = new(1f, 0.96f, 0.7f);

    private static readonly Material BladeMaterial = new("Scissor blade", Steel) { Gloss = 0.85f };
    private static readonly Material EdgeMaterial = new("Scissor edge", SteelEdge) { Gloss = 0.9f };
    private static readonly Material HandleMaterial = new("Scissor handle", HandleRed) { Gloss = 0.45f };
    private static readonly Material ScrewMaterial = new("Scissor screw", Screw) { Gloss = 0.6f };

    /// <summary>
    /// The pick-up the spawner places on a stage: tagged "Scissor", with its collect sphere, a hidden cut
    /// volume, a soft sparkle while it lies there and a burst left behind when it is taken. The blades point
    /// down in the template: the spawner turns the scissor over, so it stands blades up on the stage.
    /// </summary>
    public static Template Pickup() => new("Scissor", static (scene, parent) =>
    {
        var root = scene.CreateObject("Scissor", parent);
        root.Tag = Tags.Scissor;

        // Everything hangs below the root so that, turned over, the scissor floats just above its spot.
        var body = scene.CreateObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, -PickupLift, 0f);
        body.Transform.LocalScale = new Vector3(PickupModelScale);
        var model = BuildModel(scene, body.Transform, castsShadow: true);

        var collect = root.AddComponent<SphereCollider>();
        collect.IsTrigger = true;
        collect.Radius = CollectRadius;
        collect.Center = new Vector3(0f, -PickupLift, 0f);

        var cut = BuildCutVolume(scene, body.Transform, new Vector3(0.9f, 1.9f, 0.5f), new Vector3(0f, -0.35f, 0f));
        var idle = BuildIdleSparkle(scene, body.Transform);
        var burst = BuildBurst(scene, body.Transform);

        AddController(root, model, model, cut, burst, collect).idleParticle = idle;
        return root;
    });

    /// <summary>
    /// The scissor a character carries in its right hand: place it under the hand bone at the grip. The
    /// blades point along the hand's forward axis; hidden and unarmed until the character collects a pick-up.
    /// </summary>
    public static Template Held() => new("Held scissor", static (scene, parent) =>
    {
        var root = scene.CreateObject("HeldScissor", parent);
        root.Tag = Tags.Scissor;
        root.Transform.LocalScale = new Vector3(HeldScale);
        root.Transform.LocalRotation = MathUtil.FromEulerDegrees(HeldInHandEuler);

        // Handles in the fist, blades forward.
        var pivot = scene.CreateObject("Grip", root.Transform);
        pivot.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(-90f, 0f, 0f));
        pivot.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        var model = BuildModel(scene, pivot.Transform, castsShadow: false);

        var collect = root.AddComponent<SphereCollider>();
        collect.IsTrigger = true;
        collect.Radius = 0.5f;
        collect.Enabled = false;

        var cut = BuildCutVolume(scene, root.Transform, HeldCutVolumeSize / HeldScale, new Vector3(0f, 0f, 1.2f));
        var burst = BuildBurst(scene, root.Transform);

        AddController(root, pivot, model, cut, burst, collect);
        return root;
    });

    /// <summary>The scissor's controller wired to its parts, and the cut animation on the blades of <paramref name="blades"/>.</summary>
    private static ScissorController AddController(SceneObject root, SceneObject shown, SceneObject blades, SceneObject cut, SceneObject burst, SphereCollider collect)
    {
        var scissor = root.AddComponent<ScissorController>();
        scissor.model = shown;
        scissor.cutTrigger = cut;
        scissor.collectedParticle = burst;
        scissor.collectTrigger = collect;
        AddCutAnimation(root, blades);
        return scissor;
    }

    /// <summary>
    /// The bar above the player's head: a short rounded pill on the screen-space interface that empties from
    /// right to left. Put one in the game scene's interface.
    /// </summary>
    public static Template Slider() => new("Scissor slider", static (scene, parent) =>
    {
        var root = scene.CreateObject("ScissorSlider", parent);
        var image = root.AddComponent<UiImage>();
        image.Size = new Vector2(96f, 16f);
        image.CornerRadius = 8f;
        image.Color = HandleRed;
        image.FillDirection = UiFillDirection.LeftToRight;
        image.Anchor = Vector2.Zero;
        image.Pivot = new Vector2(0.5f, 0.5f);
        image.SortOrder = 20;
        root.AddComponent<ScissorSliderController>();
        return root;
    });

    /// <summary>Two blades on a screw, blades along -y, handles along +y, centred on the screw.</summary>
    private static SceneObject BuildModel(Scene scene, Transform parent, bool castsShadow)
    {
        var model = scene.CreateObject("Model", parent);
        BuildBlade(scene, model.Transform, BladeAJoint, OpenAngle, 0.035f, castsShadow);
        BuildBlade(scene, model.Transform, BladeBJoint, -OpenAngle, -0.035f, false);

        var screw = scene.CreateObject("Screw", model.Transform);
        screw.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(90f, 0f, 0f));
        var screwRenderer = screw.AddComponent<MeshRenderer>();
        screwRenderer.Shape = MeshShape.Cylinder;
        screwRenderer.Size = new Vector3(0.16f, 0.16f, 0.16f);
        screwRenderer.Material = ScrewMaterial;
        return model;
    }

    private static void BuildBlade(Scene scene, Transform parent, string name, float angle, float depth, bool castsShadow)
    {
        var joint = scene.CreateObject(name, parent);
        joint.Transform.LocalPosition = new Vector3(0f, 0f, depth);
        joint.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, angle));

        // The blade: a long flat bar narrowing to a point, with a bright edge along one side.
        var blade = scene.CreateObject("Blade", joint.Transform);
        blade.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var bladeRenderer = blade.AddComponent<MeshRenderer>();
        bladeRenderer.Shape = MeshShape.Cube;
        bladeRenderer.Size = new Vector3(0.2f, 0.9f, 0.05f);
        bladeRenderer.Material = BladeMaterial;
        if (castsShadow)
        {
            bladeRenderer.CastsShadowBlob = true;
            bladeRenderer.ShadowRadius = 0.6f;
        }

        var edge = scene.CreateObject("Edge", joint.Transform);
        edge.Transform.LocalPosition = new Vector3(angle > 0f ? -0.095f : 0.095f, -0.5f, 0f);
        var edgeRenderer = edge.AddComponent<MeshRenderer>();
        edgeRenderer.Shape = MeshShape.Cube;
        edgeRenderer.Size = new Vector3(0.03f, 0.86f, 0.055f);
        edgeRenderer.Material = EdgeMaterial;

        var tip = scene.CreateObject("Tip", joint.Transform);
        tip.Transform.LocalPosition = new Vector3(0f, -1.02f, 0f);
        tip.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, 180f));
        var tipRenderer = tip.AddComponent<MeshRenderer>();
        tipRenderer.Shape = MeshShape.Cone;
        tipRenderer.Size = new Vector3(0.2f, 0.2f, 0.05f);
        tipRenderer.Material = BladeMaterial;

        var shank = scene.CreateObject("Shank", joint.Transform);
        shank.Transform.LocalPosition = new Vector3(0f, 0.16f, 0f);
        var shankRenderer = shank.AddComponent<MeshRenderer>();
        shankRenderer.Shape = MeshShape.Cube;
        shankRenderer.Size = new Vector3(0.1f, 0.3f, 0.06f);
        shankRenderer.Material = HandleMaterial;

        // A ring handle standing in the blades' plane.
        var handle = scene.CreateObject("Handle", joint.Transform);
        handle.Transform.LocalPosition = new Vector3(0f, 0.52f, 0f);
        handle.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(90f, 0f, 0f));
        var handleRenderer = handle.AddComponent<MeshRenderer>();
        handleRenderer.Shape = MeshShape.Torus;
        handleRenderer.Size = new Vector3(0.5f, 0.6f, 0.5f);
        handleRenderer.Material = HandleMaterial;
    }

    /// <summary>The volume that cuts hair: a trigger box tagged "Scissor" that the strands' solvers can touch.</summary>
    private static SceneObject BuildCutVolume(Scene scene, Transform parent, Vector3 size, Vector3 center)
    {
        var cut = scene.CreateObject("CutTrigger", parent);
        cut.Tag = Tags.Scissor;
        var box = cut.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = center;
        cut.AddComponent<RopeColliderProxyComponent>().Collider = box;
        cut.AddComponent<ScissorCutTrigger>();
        cut.SetActive(false);
        return cut;
    }

    private static SceneObject BuildIdleSparkle(Scene scene, Transform parent)
    {
        var idle = scene.CreateObject("IdleParticle", parent);
        var effect = idle.AddComponent<ParticleEffect>();
        effect.Looping = true;
        effect.BurstCount = 0;
        effect.RatePerSecond = 7f;
        effect.Duration = 1f;
        effect.StartColor = Sparkle;
        effect.EndColor = Sparkle.WithAlpha(0f);
        effect.StartSize = 0.14f;
        effect.StartSizeVariation = 0.05f;
        effect.StartSpeedMin = 0.3f;
        effect.StartSpeedMax = 0.8f;
        effect.LifetimeMin = 0.6f;
        effect.LifetimeMax = 1.1f;
        effect.Gravity = new Vector3(0f, 0.6f, 0f);
        effect.ShapeRadius = 0.8f;
        idle.SetActive(false);
        return idle;
    }

    private static SceneObject BuildBurst(Scene scene, Transform parent)
    {
        var burst = scene.CreateObject("CollectedParticle", parent);
        var effect = burst.AddComponent<ParticleEffect>();
        effect.Looping = false;
        effect.BurstCount = 26;
        effect.RatePerSecond = 0f;
        effect.Duration = 0.1f;
        effect.StartColors = new[] { Steel, SteelEdge, HandleRed, Sparkle };
        effect.StartSize = 0.2f;
        effect.StartSizeVariation = 0.08f;
        effect.StartSpeedMin = 3f;
        effect.StartSpeedMax = 6f;
        effect.LifetimeMin = 0.4f;
        effect.LifetimeMax = 0.8f;
        effect.Drag = 2f;
        effect.DestroyOnFinish = true;
        burst.SetActive(false);
        return burst;
    }

    private static void AddCutAnimation(SceneObject root, SceneObject model)
    {
        var animator = root.AddComponent<AnimationController>();
        animator.BindJoint(BladeAJoint, model.Transform.Find(BladeAJoint)!);
        animator.BindJoint(BladeBJoint, model.Transform.Find(BladeBJoint)!);
        animator.AddState(ScissorController.CutAnim, new AnimationClip(ScissorController.CutAnim, CutLength, SampleCut), loop: false);
    }

    // Shut and open again: the blades meet at the middle of the snip.
    private static void SampleCut(float t, Pose pose)
    {
        var close = PortableMath.Sin(MathF.PI * Math.Clamp(t, 0f, 1f)) * OpenAngle;
        pose.SetEuler(BladeAJoint, 0f, 0f, -close);
        pose.SetEuler(BladeBJoint, 0f, 0f, close);
    }
}
