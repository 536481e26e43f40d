using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Animation;
using J = Strandbridge.Game.Content.Characters.CharacterJoints;

namespace Strandbridge.Game.Content.Characters;

/// <summary>
/// The figure's procedural clips. Angles are degrees relative to the bind pose (limbs hanging straight down):
/// a negative x turn swings a hanging limb forward, a positive one backward; a positive x turn of the spine or
/// head leans it forward; a knee bends with a positive turn and an elbow with a negative one.
/// </summary>
public static class CharacterClips
{
    public const float IdleLength = 2.4f;
    public const float WalkLength = 0.8f;
    public const float RunLength = 0.46f;
    public const float PulledLength = 0.5f;
    public const float KissLength = 1.6f;
    public const float ButtonPressLength = 1.1f;

    private const float Tau = MathF.PI * 2f;

    public static AnimationClip Idle() => new("Idle", IdleLength, SampleIdle);

    public static AnimationClip Walk() => new("Walk", WalkLength, SampleWalk);

    public static AnimationClip Run() => new("Run", RunLength, SampleRun);

    public static AnimationClip PulledFromBehind() => new("PulledFromBehind", PulledLength, SamplePulled);

    public static AnimationClip Kiss() => new("Kiss", KissLength, SampleKiss);

    public static AnimationClip ButtonPress() => new("ButtonPress", ButtonPressLength, SampleButtonPress);

    private static void SampleIdle(float t, Pose pose)
    {
        var s = PortableMath.Sin(t * Tau);
        pose.SetOffset(J.Hips, new Vector3(0f, 0.008f * s, 0f));
        pose.SetEuler(J.Spine, 1.5f * s, 0f, 0f);
        pose.SetEuler(J.Head, -1.5f * s, 4f * PortableMath.Sin(t * Tau + 1f), 2f * s);
        pose.SetEuler(J.ShoulderL, 2f * s, 0f, -9f - 2f * s);
        pose.SetEuler(J.ShoulderR, 2f * s, 0f, 9f + 2f * s);
        pose.SetEuler(J.ElbowL, -10f, 0f, 0f);
        pose.SetEuler(J.ElbowR, -10f, 0f, 0f);
        pose.SetEuler(J.KneeL, 3f, 0f, 0f);
        pose.SetEuler(J.KneeR, 3f, 0f, 0f);
    }

    private static void SampleWalk(float t, Pose pose) => Stride(t, pose, hipSwing: 26f, kneeBend: 38f, armSwing: 24f, elbow: -18f, lean: 4f, bob: 0.035f, twist: 6f);

    private static void SampleRun(float t, Pose pose) => Stride(t, pose, hipSwing: 48f, kneeBend: 85f, armSwing: 46f, elbow: -80f, lean: 13f, bob: 0.07f, twist: 9f);

    // One stride cycle: the legs swing in opposition, each knee folds as its leg comes through, the arms swing
    // against the legs, and the body bobs twice per cycle, lowest as a foot lands.
    private static void Stride(float t, Pose pose, float hipSwing, float kneeBend, float armSwing, float elbow, float lean, float bob, float twist)
    {
        var phase = t * Tau;
        var s = PortableMath.Sin(phase);
        var c = PortableMath.Cos(phase);

        var hipL = -hipSwing * s;
        var hipR = hipSwing * s;
        // The knee folds while its foot travels forward (the hip angle decreasing), and stays nearly straight on the ground.
        var kneeL = 6f + kneeBend * MathF.Max(0f, c);
        var kneeR = 6f + kneeBend * MathF.Max(0f, -c);

        pose.SetOffset(J.Hips, new Vector3(0f, -bob * 0.5f + bob * MathF.Abs(c), 0f));
        pose.SetEuler(J.Hips, 0f, twist * s, 0f);
        pose.SetEuler(J.Spine, lean, -twist * 1.6f * s, 0f);
        pose.SetEuler(J.Head, -lean * 0.6f, twist * 0.6f * s, 0f);

        pose.SetEuler(J.HipL, hipL, 0f, 0f);
        pose.SetEuler(J.HipR, hipR, 0f, 0f);
        pose.SetEuler(J.KneeL, kneeL, 0f, 0f);
        pose.SetEuler(J.KneeR, kneeR, 0f, 0f);
        pose.SetEuler(J.FootL, -0.4f * (hipL + kneeL), 0f, 0f);
        pose.SetEuler(J.FootR, -0.4f * (hipR + kneeR), 0f, 0f);

        pose.SetEuler(J.ShoulderL, armSwing * s, 0f, -8f);
        pose.SetEuler(J.ShoulderR, -armSwing * s, 0f, 8f);
        pose.SetEuler(J.ElbowL, elbow + 0.3f * elbow * s, 0f, 0f);
        pose.SetEuler(J.ElbowR, elbow - 0.3f * elbow * s, 0f, 0f);
    }

    // Dragged backwards by the hair: leaning back, heels dug in, arms flailing forward.
    private static void SamplePulled(float t, Pose pose)
    {
        var phase = t * Tau;
        var s = PortableMath.Sin(phase);
        var s2 = PortableMath.Sin(phase * 2f);
        pose.SetOffset(J.Hips, new Vector3(0f, -0.06f + 0.015f * s2, 0f));
        pose.SetEuler(J.Hips, -8f, 0f, 3f * s);
        pose.SetEuler(J.Spine, -16f + 3f * s2, 0f, 0f);
        pose.SetEuler(J.Head, -14f, 8f * s, 0f);

        pose.SetEuler(J.ShoulderL, -95f + 25f * s, 0f, -20f);
        pose.SetEuler(J.ShoulderR, -95f - 25f * s, 0f, 20f);
        pose.SetEuler(J.ElbowL, -15f, 0f, 0f);
        pose.SetEuler(J.ElbowR, -15f, 0f, 0f);

        pose.SetEuler(J.HipL, -32f, 0f, 0f);
        pose.SetEuler(J.KneeL, 12f, 0f, 0f);
        pose.SetEuler(J.FootL, -18f, 0f, 0f);
        pose.SetEuler(J.HipR, 6f, 0f, 0f);
        pose.SetEuler(J.KneeR, 34f, 0f, 0f);
        pose.SetEuler(J.FootR, -10f, 0f, 0f);
    }

    // Leaning in for a kiss: on tiptoe, one foot kicked up behind, hands clasped behind the back.
    private static void SampleKiss(float t, Pose pose)
    {
        var s = PortableMath.Sin(t * Tau);
        pose.SetOffset(J.Hips, new Vector3(0f, 0.03f, 0f));
        pose.SetEuler(J.Spine, 14f + 2f * s, 0f, 2f * s);
        pose.SetEuler(J.Head, 10f, 0f, 12f);

        pose.SetEuler(J.ShoulderL, 32f, 0f, 12f);
        pose.SetEuler(J.ShoulderR, 32f, 0f, -12f);
        pose.SetEuler(J.ElbowL, -40f, 0f, 0f);
        pose.SetEuler(J.ElbowR, -40f, 0f, 0f);

        pose.SetEuler(J.HipL, -6f, 0f, 0f);
        pose.SetEuler(J.FootL, 25f, 0f, 0f);
        pose.SetEuler(J.HipR, 12f, 0f, 0f);
        pose.SetEuler(J.KneeR, 80f + 10f * s, 0f, 0f);
        pose.SetEuler(J.FootR, 20f, 0f, 0f);
    }

    // The right hand rises, slams down on the button, holds, and comes back to the side.
    private static void SampleButtonPress(float t, Pose pose)
    {
        float raise;
        if (t < 0.35f) raise = Smooth(t / 0.35f) * -150f;
        else if (t < 0.5f) raise = -150f + Smooth((t - 0.35f) / 0.15f) * 100f;
        else if (t < 0.75f) raise = -50f;
        else raise = -50f + Smooth((t - 0.75f) / 0.25f) * 50f;

        var press = t >= 0.35f && t < 0.8f ? 1f : 0f;
        var lean = t < 0.35f ? -6f * Smooth(t / 0.35f) : MathF.Max(0f, 16f * (1f - MathF.Max(0f, t - 0.75f) / 0.25f)) * press;

        pose.SetEuler(J.Spine, lean, 0f, 0f);
        pose.SetEuler(J.Head, -0.5f * lean, 0f, 0f);
        pose.SetEuler(J.ShoulderR, raise, 0f, 10f);
        pose.SetEuler(J.ElbowR, -20f * (1f - press), 0f, 0f);
        pose.SetEuler(J.ShoulderL, 10f, 0f, -14f);
        pose.SetEuler(J.ElbowL, -20f, 0f, 0f);
        pose.SetEuler(J.KneeL, 8f * press, 0f, 0f);
        pose.SetEuler(J.KneeR, 8f * press, 0f, 0f);
        pose.SetOffset(J.Hips, new Vector3(0f, -0.04f * press, 0f));
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
