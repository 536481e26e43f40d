using System.Numerics;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Ropes;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Core;

namespace Strandbridge.Game.Content.Collectables;

/// <summary>
/// The two looks of a hair pick-up: a round bun and an upright ring. Both spin, carry the colour texture of their
/// hair colour on "_BaseMap" (white base, so the texture shows as it is) and a trigger ball the characters walk into.
/// The object stands on the floor (the spawner's height) and its look and ball float <see cref="HoverHeight"/> above,
/// so rivals walk to a spot on the ground and the pick-up pops up from there.
/// </summary>
public static class HairPickupTemplates
{
    public const float HoverHeight = 0.6f;

    /// <summary>The bun's touch volume, in its own scale (0.8): 0.48 units, a little past the bun it wraps.</summary>
    public const float TriggerRadius = 0.6f;

    /// <summary>
    /// The ring's touch volume, in its own scale (0.85): 0.68 units, the reach of the ring as it spins, so a
    /// character or strand that is seen over the ring touches it.
    /// </summary>
    public const float RingTriggerRadius = 0.8f;

    private const float BunScale = 0.8f;
    private const float RingScale = 0.85f;

    /// <summary>The farthest either pick-up's touch volume reaches from its spot, in world units.</summary>
    public const float Reach = RingTriggerRadius * RingScale > TriggerRadius * BunScale ? RingTriggerRadius * RingScale : TriggerRadius * BunScale;

    private static readonly Material BunMaterial = new("Hair pick-up bun", Color.White) { Gloss = 0.45f };
    private static readonly Material RingMaterial = new("Hair pick-up ring", Color.White) { Gloss = 0.55f };

    public static Template CreateBun(HairColorData palette) => new("Hair pick-up (bun)", (scene, parent) =>
    {
        var root = CreateRoot(scene, parent, "Hair pick-up (bun)", palette, BunMaterial, MeshShape.Sphere, new Vector3(0.95f, 0.85f, 0.95f),
            new Vector3(0f, HoverHeight / BunScale, 0f), TriggerRadius);
        root.Transform.LocalScale = new Vector3(BunScale);
        return root;
    });

    public static Template CreateRing(HairColorData palette) => new("Hair pick-up (ring)", (scene, parent) =>
    {
        // Rolled onto its edge (local x now points up): the spin about the vertical then shows the ring turning.
        var root = CreateRoot(scene, parent, "Hair pick-up (ring)", palette, RingMaterial, MeshShape.Torus, new Vector3(1.1f, 1.6f, 1.1f),
            new Vector3(HoverHeight / RingScale, 0f, 0f), RingTriggerRadius);
        root.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        root.Transform.LocalScale = new Vector3(RingScale);
        return root;
    });

    private static SceneObject CreateRoot(Scene scene, Transform? parent, string name, HairColorData palette, Material material,
        MeshShape shape, Vector3 size, Vector3 lift, float triggerRadius)
    {
        var root = scene.CreateObject(name, parent);
        root.Tag = Tags.Collectable;

        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.LocalOffset = lift;
        renderer.Material = material;
        renderer.CastsShadowBlob = true;
        renderer.ShadowRadius = 0.45f;

        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = triggerRadius;
        trigger.Center = lift;

        // The strands see the same ball, as a trigger: they report the touch and pass through.
        root.AddComponent<RopeColliderProxyComponent>().Collider = trigger;

        var rotator = root.AddComponent<CollectableRotator>();
        rotator.randomizeSpinDuration = true;
        rotator.spinDuration = 2f;

        var collectable = root.AddComponent<HairCollectable>();
        collectable.hairColors = palette;
        return root;
    }
}
