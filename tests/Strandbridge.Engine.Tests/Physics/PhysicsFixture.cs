using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Tests.Physics;

/// <summary>
/// A flat world stepped one fixed step per frame: characters (a body with a standing capsule), trigger
/// volumes and walls, with every trigger call written to one journal.
/// </summary>
internal sealed class PhysicsFixture
{
    public const float Step = 0.02f;
    public const float CharacterRadius = 0.5f;

    public PhysicsFixture()
    {
        Headless = new HeadlessHost(frameDelta: Step);
        Scene = Headless.Host.Scenes.LoadEmpty();
    }

    public HeadlessHost Headless { get; }

    public Scene Scene { get; }

    public PhysicsWorld World => Headless.Host.Physics;

    public List<string> Journal { get; } = new();

    /// <summary>Off: trigger calls are only counted, so allocation checks see the physics alone.</summary>
    public bool Record { get; set; } = true;

    private TriggerJournal NewJournal() => new() { Lines = Record ? Journal : null };

    public void Steps(int count) => Headless.Frames(count);

    public Rigidbody Character(string name, Vector3 feet, bool kinematic = false)
    {
        var obj = Scene.CreateObject(name, feet);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = CharacterRadius;
        capsule.Height = 2f;
        capsule.Center = new Vector3(0f, 1f, 0f);
        obj.AddComponent(NewJournal());
        var body = obj.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        return body;
    }

    public BoxCollider Volume(string name, Vector3 center, Vector3 size)
    {
        var obj = Scene.CreateObject(name, center);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        obj.AddComponent(NewJournal());
        return box;
    }

    public SphereCollider Pickup(string name, Vector3 center, float radius = 0.5f)
    {
        var obj = Scene.CreateObject(name, center);
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        obj.AddComponent(NewJournal());
        return sphere;
    }

    /// <summary>A solid box standing on the ground, turned <paramref name="yawDegrees"/> about y.</summary>
    public BoxCollider Wall(string name, Vector3 center, Vector3 size, float yawDegrees = 0f)
    {
        var obj = Scene.CreateObject(name, center);
        obj.Transform.Rotation = MathUtil.FromEulerDegrees(0f, yawDegrees, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        obj.AddComponent(NewJournal());
        return box;
    }
}
