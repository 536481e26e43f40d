using System.Numerics;
using Strandbridge.Engine.Animation;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Tests.Animation;

/// <summary>A figure with one joint "Arm" under a body, driven by a controller; clips turn the arm about y.</summary>
internal sealed class AnimationFixture
{
    public AnimationFixture()
    {
        Headless = new HeadlessHost();
        Scene = Headless.Host.Scenes.LoadEmpty();
        Body = Scene.CreateObject("Body");
        Arm = Scene.CreateObject("Arm", Body.Transform).Transform;
        Arm.LocalPosition = new Vector3(0.3f, 1f, 0f);
        Controller = Body.AddComponent<AnimationController>();
        Controller.BindJoint("Arm", Arm);
    }

    public HeadlessHost Headless { get; }

    public Scene Scene { get; }

    public SceneObject Body { get; }

    public Transform Arm { get; }

    public AnimationController Controller { get; }

    /// <summary>A clip that holds the arm turned <paramref name="yawDegrees"/> about y.</summary>
    public static AnimationClip Hold(string name, float length, float yawDegrees) =>
        new(name, length, (t, pose) => pose.SetEuler("Arm", 0f, yawDegrees, 0f));

    /// <summary>A clip that sweeps the arm from 0 to <paramref name="endYawDegrees"/> over one cycle.</summary>
    public static AnimationClip Sweep(string name, float length, float endYawDegrees) =>
        new(name, length, (t, pose) => pose.SetEuler("Arm", 0f, endYawDegrees * t, 0f));

    /// <summary>The arm's yaw relative to its bind pose, in degrees (-180..180).</summary>
    public float ArmYaw
    {
        get
        {
            var forward = Vector3.Transform(Vector3.UnitZ, Arm.LocalRotation);
            return MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        }
    }
}
