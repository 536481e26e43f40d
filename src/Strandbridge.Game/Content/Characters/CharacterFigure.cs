/*
 * Assembles a character from simple meshes hung on a tree of joints, then wires up the animation
 * and hand constraints that move it. Build is the way in: it creates hips, spine and head, then
 * the limbs, and stores each joint in a shared array under its CharacterJoints index. The scissor
 * slot, the hand constraints and the animator come last because they read joints from that array.
 * Meshes are children of joints, so posing a joint carries its meshes and the joints below it
 * along.
 */
using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Animation;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.Content.Characters;

/// <summary>
/// The jointed figure of a character, about 1.8 units tall with its feet at the root's origin: a big round
/// head (a third of the height), a short body in a dress, arms and legs of two parts each. Builds the joints
/// in <see cref="CharacterJoints"/> order and the animation states that move them.
/// </summary>
public sealed class CharacterFigure
{
    /// <summary>
    /// Matches the leg offsets in BuildLeg: 0.72 - 0.04 - 0.33 - 0.31 leaves the foot joints 0.04
    /// above the root. Change one without the other and the shoes sink or float.
    /// </summary>
    public const float HipHeight = 0.72f;
    public const float HeadRadius = 0.31f;

    private static readonly Color SkinColor = new(1f, 0.82f, 0.7f);
    private static readonly Color ShoeColor = new(0.36f, 0.3f, 0.42f);
    private static readonly Color EyeColor = new(0.16f, 0.12f, 0.2f);
    private static readonly Color CheekColor = new(1f, 0.55f, 0.6f);
    private static readonly Color DressColor = new(0.97f, 0.95f, 0.98f);
    private static readonly Color CapColor = new(0.45f, 0.32f, 0.25f);

    /// <summary>
    /// Slots follow CharacterJoints.Names. Build has to fill each one before BuildAnimator binds
    /// them, so a new name there also needs a joint here.
    /// </summary>
    private readonly Transform[] _joints = new Transform[CharacterJoints.Names.Length];

    /// <summary>
    /// Private, so a figure comes only from Build, which sets the null! properties before handing
    /// it out.
    /// </summary>
    private CharacterFigure(SceneObject model) => Model = model;

    /// <summary>The object that carries the animation controller; the joints hang below it.</summary>
    public SceneObject Model { get; }

    public AnimationController Animator { get; private set; } = null!;

    /// <summary>The dress: the renderer that shows the hair colour's texture.</summary>
    public MeshRenderer Dress { get; private set; } = null!;

    /// <summary>The top of the dress, which wears the same texture as the skirt.</summary>
    public MeshRenderer Bodice { get; private set; } = null!;

    /// <summary>The hair on top of the head, tinted with the strands' colour.</summary>
    public MeshRenderer HairCap { get; private set; } = null!;

    /// <summary>Where the strands leave the back of the head.</summary>
    public Transform HairAnchor { get; private set; } = null!;

    /// <summary>Where a held scissor sits in the right fist.</summary>
    public Transform ScissorSlot { get; private set; } = null!;

    /// <summary>
    /// Bends the right shoulder and elbow so that the hand reaches its target; starts with weight
    /// 0.
    /// </summary>
    public TwoBoneIkConstraint RightHandIK { get; private set; } = null!;

    public TwoBoneIkConstraint LeftHandIK { get; private set; } = null!;

    public Transform Joint(int index) => _joints[index];

    /// <summary>Builds the figure under <paramref name="root"/>, every part on <paramref name="layer"/>.</summary>
    public static CharacterFigure Build(Scene scene, Transform root, int layer)
    {
        // Materials are created per figure, so recolouring one character's material leaves the
        // others alone. Within a figure they are shared: skirt and bodice use one, cheeks and
        // mouth another.
        var skin = new Material("Skin", SkinColor) { Gloss = 0.15f };
        var shoe = new Material("Shoe", ShoeColor) { Gloss = 0.3f };
        var eye = new Material("Eye", EyeColor) { Gloss = 0.8f };
        var cheek = new Material("Cheek", CheekColor) { Gloss = 0.05f };
        var dress = new Material("Dress", DressColor) { Gloss = 0.25f };
        var cap = new Material("HairCap", CapColor) { Gloss = 0.55f };

        var model = scene.CreateObject("Model", root);
        model.Layer = layer;
        var figure = new CharacterFigure(model);
        // An alias of the figure's own array, so what BuildArm and BuildLeg store in it is stored
        // in the figure.
        var j = figure._joints;

        j[CharacterJoints.Hips] = Joint(scene, model.Transform, "Hips", new Vector3(0f, HipHeight, 0f), layer);
        j[CharacterJoints.Spine] = Joint(scene, j[CharacterJoints.Hips], "Spine", new Vector3(0f, 0.1f, 0f), layer);
        j[CharacterJoints.Head] = Joint(scene, j[CharacterJoints.Spine], "Head", new Vector3(0f, 0.33f, 0f), layer);

        // The dress flares from under the arms to just above the knees.
        figure.Dress = Part(scene, j[CharacterJoints.Hips], "Dress", new Vector3(0f, 0.02f, 0f), MeshShape.Cone, new Vector3(0.66f, 0.78f, 0.62f), dress, layer);
        figure.Dress.CastsShadowBlob = true;
        // Slightly wider than the skirt, whose half-width is 0.33.
        figure.Dress.ShadowRadius = 0.42f;
        figure.Bodice = Part(scene, j[CharacterJoints.Spine], "Chest", new Vector3(0f, 0.17f, 0f), MeshShape.Sphere, new Vector3(0.34f, 0.36f, 0.28f), dress, layer);
        Part(scene, j[CharacterJoints.Spine], "Neck", new Vector3(0f, 0.31f, 0f), MeshShape.Cylinder, new Vector3(0.1f, 0.08f, 0.1f), skin, layer);

        var head = j[CharacterJoints.Head];
        // The head joint sits at the neck, so the head nods from there. Lifting the centre by 0.02
        // less than the radius sinks the ball slightly into the neck and leaves no gap.
        var headCentre = new Vector3(0f, HeadRadius - 0.02f, 0f);
        Part(scene, head, "Face", headCentre, MeshShape.Sphere, new Vector3(HeadRadius * 2f), skin, layer);
        // Shifted up and back so the face shows: the cap's front ends at z 0.22, the face's at
        // 0.31.
        figure.HairCap = Part(scene, head, "HairCap", headCentre + new Vector3(0f, 0.06f, -0.08f), MeshShape.Sphere, new Vector3(0.66f, 0.62f, 0.6f), cap, layer);
        // The eye's front reaches z 0.31, while the face's surface at that spot lies near 0.293,
        // so the eye stands out instead of being buried.
        Part(scene, head, "EyeL", headCentre + new Vector3(-0.1f, 0.01f, 0.285f), MeshShape.Sphere, new Vector3(0.07f, 0.1f, 0.05f), eye, layer);
        Part(scene, head, "EyeR", headCentre + new Vector3(0.1f, 0.01f, 0.285f), MeshShape.Sphere, new Vector3(0.07f, 0.1f, 0.05f), eye, layer);
        Part(scene, head, "CheekL", headCentre + new Vector3(-0.17f, -0.07f, 0.24f), MeshShape.Sphere, new Vector3(0.08f, 0.05f, 0.04f), cheek, layer);
        Part(scene, head, "CheekR", headCentre + new Vector3(0.17f, -0.07f, 0.24f), MeshShape.Sphere, new Vector3(0.08f, 0.05f, 0.04f), cheek, layer);
        Part(scene, head, "Mouth", headCentre + new Vector3(0f, -0.1f, 0.29f), MeshShape.Sphere, new Vector3(0.06f, 0.025f, 0.03f), cheek, layer);
        var anchor = scene.CreateObject("HairAnchor", head);
        anchor.Layer = layer;
        // Lies inside the cap, whose back reaches z -0.38, so the strands' roots are covered.
        anchor.Transform.LocalPosition = headCentre + new Vector3(0f, 0.06f, -0.27f);
        figure.HairAnchor = anchor.Transform;

        BuildArm(scene, j, side: -1, skin, layer);
        BuildArm(scene, j, side: 1, skin, layer);
        BuildLeg(scene, j, side: -1, skin, shoe, layer);
        BuildLeg(scene, j, side: 1, skin, shoe, layer);

        // Needs the right hand from BuildArm. As its child, the slot follows the fist whether a
        // clip or the constraint moves the arm.
        var slot = scene.CreateObject("ScissorSlot", j[CharacterJoints.HandR]);
        slot.Layer = layer;
        slot.Transform.LocalPosition = new Vector3(0f, -0.05f, 0.02f);
        figure.ScissorSlot = slot.Transform;

        // Both hands come together in front of the chest to hold the scissor.
        var spine = j[CharacterJoints.Spine];
        // Targets hang from the spine, so the grip follows the body's lean. They lie about 0.38
        // (right) and 0.43 (left) from their shoulders, within the arm's 0.48 reach, so both
        // elbows stay bent. The targets are about 0.12 apart, one fist's width.
        figure.RightHandIK = HandIk(scene, spine, "RightHand", j[CharacterJoints.ShoulderR], j[CharacterJoints.ElbowR], j[CharacterJoints.HandR],
            new Vector3(0.1f, 0.1f, 0.34f), new Vector3(0.5f, 0.05f, -0.15f), layer);
        figure.LeftHandIK = HandIk(scene, spine, "LeftHand", j[CharacterJoints.ShoulderL], j[CharacterJoints.ElbowL], j[CharacterJoints.HandL],
            new Vector3(-0.02f, 0.08f, 0.36f), new Vector3(-0.5f, 0.05f, -0.15f), layer);

        figure.Animator = BuildAnimator(model, j);
        return figure;
    }

    private static AnimationController BuildAnimator(SceneObject model, Transform[] joints)
    {
        var animator = model.AddComponent<AnimationController>();
        // Joints are bound by name, so the array order and the order of Names must agree or a clip
        // would turn the wrong limb.
        for (var i = 0; i < joints.Length; i++) animator.BindJoint(CharacterJoints.Names[i], joints[i]);
        // The parameter runs from 0 (idle) through 0.5 (walk) to 1 (run); 0.75, for example, falls
        // between walking and running.
        animator.AddBlendState("IdleWalkRun", "MovementMagnitude", (0f, CharacterClips.Idle()), (0.5f, CharacterClips.Walk()), (1f, CharacterClips.Run()));
        animator.AddState("PulledFromBehind", CharacterClips.PulledFromBehind(), loop: true);
        animator.AddState("Kiss", CharacterClips.Kiss(), loop: true);
        // Plays once: the clip itself brings the arm back to the side at its end.
        animator.AddState("ButtonPress", CharacterClips.ButtonPress(), loop: false);
        animator.Play("IdleWalkRun");
        return animator;
    }

    /// <summary>
    /// The side is -1 for left and 1 for right and mirrors the x offset, so left is negative x.
    /// Offsets below the shoulder point straight down, the bind pose that the clips' angles are
    /// relative to.
    /// </summary>
    private static void BuildArm(Scene scene, Transform[] j, int side, Material skin, int layer)
    {
        var left = side < 0;
        var shoulder = Joint(scene, j[CharacterJoints.Spine], left ? "ShoulderL" : "ShoulderR", new Vector3(0.19f * side, 0.25f, 0f), layer);
        // Limb meshes are longer than the bones they cover, so they overlap at the joints and a
        // bend opens no gap: this one spans 0.03 above the shoulder to 0.27 below it, past the
        // elbow at 0.25.
        Part(scene, shoulder, "UpperArm", new Vector3(0f, -0.12f, 0f), MeshShape.Capsule, new Vector3(0.1f, 0.3f, 0.1f), skin, layer);
        var elbow = Joint(scene, shoulder, left ? "ElbowL" : "ElbowR", new Vector3(0f, -0.25f, 0f), layer);
        Part(scene, elbow, "Forearm", new Vector3(0f, -0.11f, 0f), MeshShape.Capsule, new Vector3(0.09f, 0.27f, 0.09f), skin, layer);
        var hand = Joint(scene, elbow, left ? "HandL" : "HandR", new Vector3(0f, -0.23f, 0f), layer);
        Part(scene, hand, "Fist", new Vector3(0f, -0.03f, 0f), MeshShape.Sphere, new Vector3(0.12f), skin, layer);
        j[left ? CharacterJoints.ShoulderL : CharacterJoints.ShoulderR] = shoulder;
        j[left ? CharacterJoints.ElbowL : CharacterJoints.ElbowR] = elbow;
        j[left ? CharacterJoints.HandL : CharacterJoints.HandR] = hand;
    }

    /// <summary>
    /// Mirrors by side as BuildArm does. Lengthening thigh or shin here also calls for a new
    /// HipHeight.
    /// </summary>
    private static void BuildLeg(Scene scene, Transform[] j, int side, Material skin, Material shoe, int layer)
    {
        var left = side < 0;
        var hip = Joint(scene, j[CharacterJoints.Hips], left ? "HipL" : "HipR", new Vector3(0.1f * side, -0.04f, 0f), layer);
        Part(scene, hip, "Thigh", new Vector3(0f, -0.16f, 0f), MeshShape.Capsule, new Vector3(0.13f, 0.38f, 0.13f), skin, layer);
        var knee = Joint(scene, hip, left ? "KneeL" : "KneeR", new Vector3(0f, -0.33f, 0f), layer);
        Part(scene, knee, "Shin", new Vector3(0f, -0.15f, 0f), MeshShape.Capsule, new Vector3(0.11f, 0.34f, 0.11f), skin, layer);
        var foot = Joint(scene, knee, left ? "FootL" : "FootR", new Vector3(0f, -0.31f, 0f), layer);
        // Set forward of the ankle, so the toe reaches 0.17 ahead and the heel 0.07 behind.
        Part(scene, foot, "Shoe", new Vector3(0f, -0.02f, 0.05f), MeshShape.Sphere, new Vector3(0.14f, 0.09f, 0.24f), shoe, layer);
        j[left ? CharacterJoints.HipL : CharacterJoints.HipR] = hip;
        j[left ? CharacterJoints.KneeL : CharacterJoints.KneeR] = knee;
        j[left ? CharacterJoints.FootL : CharacterJoints.FootR] = foot;
    }

    private static TwoBoneIkConstraint HandIk(Scene scene, Transform parent, string name, Transform root, Transform mid, Transform tip, Vector3 target, Vector3 hint, int layer)
    {
        var targetObject = scene.CreateObject(name + "Target", parent);
        targetObject.Layer = layer;
        targetObject.Transform.LocalPosition = target;
        targetObject.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(-80f, 0f, 0f));
        var hintObject = scene.CreateObject(name + "Hint", parent);
        hintObject.Layer = layer;
        // Shows the side towards which the elbow should bend: outwards and slightly back, away
        // from the chest.
        hintObject.Transform.LocalPosition = hint;
        var ik = tip.SceneObject.AddComponent<TwoBoneIkConstraint>();
        ik.Root = root;
        ik.Mid = mid;
        ik.Tip = tip;
        ik.Target = targetObject.Transform;
        ik.Hint = hintObject.Transform;
        // Without weight the clips keep control of the arm until a caller raises it.
        ik.Weight = 0f;
        return ik;
    }

    /// <summary>
    /// Sets only a position, so each joint starts unrotated. The caller must store the result in
    /// the joint array, or the animator cannot reach it.
    /// </summary>
    private static Transform Joint(Scene scene, Transform parent, string name, Vector3 localPosition, int layer)
    {
        var joint = scene.CreateObject(name, parent);
        joint.Layer = layer;
        joint.Transform.LocalPosition = localPosition;
        return joint.Transform;
    }

    private static MeshRenderer Part(Scene scene, Transform parent, string name, Vector3 localPosition, MeshShape shape, Vector3 size, Material material, int layer)
    {
        var part = scene.CreateObject(name, parent);
        part.Layer = layer;
        part.Transform.LocalPosition = localPosition;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        // The size goes to the renderer and not into the transform's scale, so the part's
        // transform keeps its scale.
        renderer.Size = size;
        renderer.Material = material;
        return renderer;
    }
}
