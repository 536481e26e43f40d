using System.Numerics;
using Strandbridge.Engine.Ropes;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.Content.Characters;

/// <summary>
/// Shapes that only the hair feels, riding on a figure's joints: the head, the shoulders, the chest and the flare
/// of the dress. With them the strands fall over the back of the head and down the back instead of through
/// the body, and spread over the shoulders when the character turns.
/// </summary>
public static class HairBodyColliders
{
    /// <summary>Around the head and the hair cap, which sits a little back on it.</summary>
    public const float HeadRadius = CharacterFigure.HeadRadius + 0.03f;

    public static void AddTo(Scene scene, CharacterFigure figure, int layer)
    {
        var head = figure.Joint(CharacterJoints.Head);
        Sphere(scene, head, "Hair head", new Vector3(0f, CharacterFigure.HeadRadius + 0.02f, -0.05f), HeadRadius, layer);

        var spine = figure.Joint(CharacterJoints.Spine);
        Capsule(scene, spine, "Hair shoulders", new Vector3(0f, 0.25f, -0.02f), new Vector3(0f, 0f, 90f), 0.19f, 0.09f, layer);
        Capsule(scene, spine, "Hair chest", new Vector3(0f, 0.1f, -0.02f), Vector3.Zero, 0.12f, 0.18f, layer);

        var hips = figure.Joint(CharacterJoints.Hips);
        Capsule(scene, hips, "Hair dress", new Vector3(0f, -0.12f, 0f), Vector3.Zero, 0.14f, 0.28f, layer);
    }

    private static void Sphere(Scene scene, Transform parent, string name, Vector3 localPosition, float radius, int layer)
    {
        var proxy = Shape(scene, parent, name, localPosition, Vector3.Zero, layer);
        proxy.Shape = RopeColliderShape.Sphere;
        proxy.Radius = radius;
    }

    private static void Capsule(Scene scene, Transform parent, string name, Vector3 localPosition, Vector3 localEuler, float halfLength, float radius, int layer)
    {
        var proxy = Shape(scene, parent, name, localPosition, localEuler, layer);
        proxy.Shape = RopeColliderShape.Capsule;
        proxy.HalfSegmentLength = halfLength;
        proxy.Radius = radius;
    }

    private static RopeColliderProxyComponent Shape(Scene scene, Transform parent, string name, Vector3 localPosition, Vector3 localEuler, int layer)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Layer = layer;
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalEulerAngles = localEuler;
        var proxy = obj.AddComponent<RopeColliderProxyComponent>();
        proxy.Collider = null;
        return proxy;
    }
}
