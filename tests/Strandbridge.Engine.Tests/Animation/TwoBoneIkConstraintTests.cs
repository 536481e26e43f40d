/*
 * Checks the two-bone IK constraint by running whole headless frames and reading joint positions
 * and rotations back from the scene. Each test builds its own Arm, places the target, sets the
 * constraint's options and then steps the host, because the joints are only solved during a frame.
 * With bones of 0.6 and 0.5 the tip can be anywhere from 0.1 to 1.1 away from the shoulder, and
 * the targets are chosen against that range. The checks cover reach, bend direction, weight, order
 * against animation, and tip rotation.
 */
using System.Numerics;
using Strandbridge.Engine.Animation;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Tests.Animation;

public sealed class TwoBoneIkConstraintTests
{
    /// <summary>An arm hanging from a shoulder at (0, 2, 0): upper arm 0.6 down, forearm 0.5 down.</summary>
    private sealed class Arm
    {
        /// <summary>
        /// Builds the chain body, UpperArm, Forearm, Hand, with UpperArm at the body's own origin,
        /// so the shoulder is at (0, 2, 0) and the resting hand at (0, 0.9, 0). The target is a
        /// scene root, so its position is a world position and turning the arm does not move it.
        /// Without a hint argument, Ik.Hint is left unset.
        /// </summary>
        public Arm(Vector3? hint = null)
        {
            Headless = new HeadlessHost();
            var scene = Headless.Host.Scenes.LoadEmpty();
            var body = scene.CreateObject("Body", new Vector3(0f, 2f, 0f));
            Root = scene.CreateObject("UpperArm", body.Transform).Transform;
            Mid = scene.CreateObject("Forearm", Root).Transform;
            Mid.LocalPosition = new Vector3(0f, -0.6f, 0f);
            Tip = scene.CreateObject("Hand", Mid).Transform;
            Tip.LocalPosition = new Vector3(0f, -0.5f, 0f);
            Target = scene.CreateObject("Target").Transform;
            Ik = body.AddComponent<TwoBoneIkConstraint>();
            Ik.Root = Root;
            Ik.Mid = Mid;
            Ik.Tip = Tip;
            Ik.Target = Target;
            if (hint.HasValue) Ik.Hint = scene.CreateObject("Hint", hint.Value).Transform;
        }

        public HeadlessHost Headless { get; }

        public Transform Root { get; }

        public Transform Mid { get; }

        public Transform Tip { get; }

        public Transform Target { get; }

        public TwoBoneIkConstraint Ik { get; }
    }

    /// <summary>
    /// Each target lies inside the 0.1 to 1.1 reach: (0.5, 1.5, 0.4), for example, is about 0.81
    /// from the shoulder. The last one is straight below it at distance 1.0, so the arm must fold
    /// without any sideways offset to suggest a bend direction.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.5f, 0.4f)]
    [InlineData(-0.3f, 1.2f, -0.5f)]
    [InlineData(0.0f, 2.9f, 0.2f)]
    [InlineData(0.7f, 2.0f, 0.0f)]
    [InlineData(0.0f, 1.0f, 0.0f)]
    public void Tip_reaches_a_reachable_target_and_bones_keep_their_length(float x, float y, float z)
    {
        var arm = new Arm();
        arm.Target.Position = new Vector3(x, y, z);

        arm.Headless.Frame();

        Assert.True(Vector3.Distance(arm.Tip.Position, arm.Target.Position) < 1e-3f, $"tip at {arm.Tip.Position}");
        Assert.Equal(0.6f, Vector3.Distance(arm.Root.Position, arm.Mid.Position), 4);
        Assert.Equal(0.5f, Vector3.Distance(arm.Mid.Position, arm.Tip.Position), 4);
    }

    [Fact]
    public void Mid_joint_bends_towards_the_hint()
    {
        // Shoulder and target both have z = 0, so only the hint decides which way the elbow leaves
        // that plane. Mirroring the hint in z must mirror the elbow, which rules out a fixed bend
        // direction passing by luck.
        foreach (var side in new[] { 1f, -1f })
        {
            var arm = new Arm(hint: new Vector3(0f, 1.5f, side * 2f));
            arm.Target.Position = new Vector3(0.4f, 1.4f, 0f);
            arm.Headless.Frame();

            Assert.True(Vector3.Distance(arm.Tip.Position, arm.Target.Position) < 1e-3f);
            Assert.True(arm.Mid.Position.Z * side > 0.1f, $"elbow at {arm.Mid.Position} for hint side {side}");
        }
    }

    [Fact]
    public void Out_of_reach_target_gets_the_straight_arm_pointing_at_it()
    {
        var arm = new Arm();
        // The target is 5 units along +x from the shoulder, so the expected direction is exactly
        // UnitX and the length is the full 0.6 + 0.5 = 1.1.
        arm.Target.Position = new Vector3(5f, 2f, 0f);
        arm.Headless.Frame();

        var toTip = Vector3.Normalize(arm.Tip.Position - arm.Root.Position);
        Assert.True(Vector3.Dot(toTip, Vector3.UnitX) > 0.9999f);
        Assert.Equal(1.1f, Vector3.Distance(arm.Root.Position, arm.Tip.Position), 3);
    }

    [Fact]
    public void Weight_zero_leaves_the_pose_alone_and_half_weight_stops_part_way()
    {
        var arm = new Arm();
        arm.Target.Position = new Vector3(0.6f, 1.6f, 0f);
        // Taken before the first frame, so these hold the pose that no solve has touched; the last
        // assertion comes back to restTip.
        var restTip = arm.Tip.Position;
        var rootBefore = arm.Root.LocalRotation;
        var midBefore = arm.Mid.LocalRotation;

        arm.Ik.Weight = 0f;
        arm.Headless.Frames(3);
        Assert.Equal(rootBefore, arm.Root.LocalRotation);
        Assert.Equal(midBefore, arm.Mid.LocalRotation);

        arm.Ik.Weight = 0.5f;
        arm.Headless.Frame();
        var half = arm.Tip.Position;
        Assert.True(Vector3.Distance(half, restTip) > 0.1f);
        Assert.True(Vector3.Distance(half, arm.Target.Position) > 0.1f);

        // Without an animation overwriting the arm, repeated solves must not creep towards the target.
        arm.Headless.Frames(30);
        Assert.True(Vector3.Distance(arm.Tip.Position, half) < 1e-4f);

        // Turning the weight off again must bring back the rest pose, so a solve may not
        // permanently replace the pose it started from.
        arm.Ik.Weight = 0f;
        arm.Headless.Frame();
        Assert.True(Vector3.Distance(arm.Tip.Position, restTip) < 1e-4f);
    }

    [Fact]
    public void Solves_after_the_animation_has_posed_the_arm()
    {
        var arm = new Arm();
        // Added after the constraint, so creation order alone would not put the animation first.
        // Were the clip applied last, its turn about x would carry the hand off the target.
        var controller = arm.Root.SceneObject.AddComponent<AnimationController>();
        controller.BindJoint("UpperArm", arm.Root);
        controller.AddState("Swing", new AnimationClip("Swing", 1f, (t, pose) => pose.SetEuler("UpperArm", 90f * t, 0f, 0f)), loop: true);
        controller.Play("Swing");
        arm.Target.Position = new Vector3(0.3f, 1.3f, 0.3f);

        arm.Headless.Frames(20);

        Assert.True(Vector3.Distance(arm.Tip.Position, arm.Target.Position) < 1e-3f);
    }

    [Fact]
    public void Tip_can_take_the_targets_rotation()
    {
        var arm = new Arm();
        arm.Target.Position = new Vector3(0.4f, 1.5f, 0.3f);
        arm.Target.Rotation = MathUtil.FromEulerDegrees(20f, 70f, -15f);

        // Rotation matching is off by default: the hand reaches the target but keeps an
        // orientation of its own, which shows that the later match comes from the option.
        arm.Headless.Frame();
        Assert.True(MathUtil.Angle(arm.Tip.Rotation, arm.Target.Rotation) > 5f);

        arm.Ik.MatchTargetRotation = true;
        arm.Headless.Frame();
        Assert.True(MathUtil.Angle(arm.Tip.Rotation, arm.Target.Rotation) < 0.05f);
        Assert.True(Vector3.Distance(arm.Tip.Position, arm.Target.Position) < 1e-3f);
    }

    [Fact]
    public void Weight_is_clamped_and_NaN_reads_as_off()
    {
        var arm = new Arm();
        arm.Ik.Weight = 2f;
        Assert.Equal(1f, arm.Ik.Weight);
        arm.Ik.Weight = -1f;
        Assert.Equal(0f, arm.Ik.Weight);
        // Comparisons with NaN are false, so a plain range clamp would let it through; it has to
        // end up as 0.
        arm.Ik.Weight = float.NaN;
        Assert.Equal(0f, arm.Ik.Weight);
    }
}
