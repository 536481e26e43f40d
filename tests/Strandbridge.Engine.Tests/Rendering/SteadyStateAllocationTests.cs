/*
 * Builds one scene with the systems under test, warms it for 120 frames, then counts the bytes
 * allocated on this thread over 120 more. The measured frames also switch camera priority, sweep
 * the blend parameter and start a cross-fade, so changes are covered as well as steady running.
 * The last asserts show that the particles, joystick and camera were really at work, since an idle
 * scene would also allocate nothing.
 */
using System.Numerics;
using Strandbridge.Engine.Animation;
using Strandbridge.Engine.Cameras;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Tests.Support;
using Strandbridge.Engine.Ui;

namespace Strandbridge.Engine.Tests.Rendering;

/// <summary>Frames of a small scene using particles, animation, IK, cameras and the interface allocate nothing once warm.</summary>
[Collection(AllocationCollection.Name)]
public sealed class SteadyStateAllocationTests
{
    [Fact]
    public void Warm_frames_allocate_nothing()
    {
        var headless = new HeadlessHost();
        var scene = headless.Host.Scenes.LoadEmpty();

        var effect = scene.CreateObject("Confetti").AddComponent<ParticleEffect>();
        effect.Looping = true;
        effect.RatePerSecond = 200f;
        effect.Capacity = 256;
        effect.StartColors = new[] { Color.Red, Color.Green, Color.White };

        var body = scene.CreateObject("Body");
        var upper = scene.CreateObject("Upper", body.Transform).Transform;
        var lower = scene.CreateObject("Lower", upper).Transform;
        lower.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var hand = scene.CreateObject("Hand", lower).Transform;
        hand.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var animator = body.AddComponent<AnimationController>();
        animator.BindJoint("Upper", upper);
        animator.BindJoint("Lower", lower);
        // Static lambdas capture nothing, so calling them needs no closure.
        ClipSampler walk = static (t, pose) => pose.SetEuler(0, 30f * MathF.Sin(t * MathF.Tau), 0f, 0f);
        ClipSampler run = static (t, pose) => pose.SetEuler(1, 60f * MathF.Sin(t * MathF.Tau), 0f, 0f);
        animator.AddBlendState("IdleWalkRun", "MovementMagnitude",
            (0f, new AnimationClip("Idle", 2f)), (0.5f, new AnimationClip("Walk", 1f, walk)), (1f, new AnimationClip("Run", 0.6f, run)));
        animator.Play("IdleWalkRun");
        animator.SetFloat("MovementMagnitude", 0.7f);
        var ik = body.AddComponent<TwoBoneIkConstraint>();
        ik.Root = upper;
        ik.Mid = lower;
        ik.Tip = hand;
        // About 0.73 from the shoulder at the start, within the arm's reach of 0.5 + 0.5. The body
        // then walks away from it, so in the measured frames the target is far out of reach.
        ik.Target = scene.CreateObject("Target", new Vector3(0.3f, -0.6f, 0.3f)).Transform;
        ik.Weight = 0.7f;

        var cam = scene.CreateObject("Cam").AddComponent<VirtualCamera>();
        cam.Follow = body.Transform;
        cam.LookAt = body.Transform;
        var other = scene.CreateObject("Other", new Vector3(5, 5, 5)).AddComponent<VirtualCamera>();
        other.Priority = 0;

        var stick = scene.CreateObject("Joystick").AddComponent<FloatingJoystick>();
        var button = scene.CreateObject("Button").AddComponent<UiButton>();
        button.Clicked += static () => { };

        // Pressed once and never released, so the drags below keep the joystick held to the end.
        headless.Script.Press(new Vector2(100f, 700f));
        // Growth and first-use costs belong in these frames, before the counter is read.
        for (var i = 0; i < 120; i++)
        {
            headless.Script.DragTo(new Vector2(100f + i, 700f));
            body.Transform.Position = new Vector3(0f, 0f, i * 0.05f);
            headless.Frame();
        }

        // Raised just before the reading, so the frames that respond to the new priority are
        // measured.
        other.Priority = 20;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            headless.Script.DragTo(new Vector2(100f, 700f - i));
            // Carries on from 5.95, where the warm-up stopped, so the followed body does not jump.
            body.Transform.Position = new Vector3(0f, 0f, 6f + i * 0.05f);
            // Climbs from 0 to 0.95 and drops back every 20 frames, passing the Walk threshold at
            // 0.5.
            animator.SetFloat("MovementMagnitude", (i % 20) / 20f);
            if (i == 60) animator.CrossFade("IdleWalkRun", 0.1f);
            headless.Frame();
        }

        // Read before the asserts, whose own allocations would otherwise be counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(effect.ParticleCount > 50);
        Assert.True(stick.IsHeld);
        Assert.Same(other, headless.Host.Cameras.LiveCamera);
        Assert.Equal(0L, allocated);
    }
}
