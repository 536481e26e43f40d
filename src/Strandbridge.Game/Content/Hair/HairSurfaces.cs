using System.Numerics;
using Strandbridge.Engine.Ropes;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.Content.Hair;

/// <summary>
/// Solid boxes that only the hair feels: stage floors, low walls and bridge blocks, so strands lie on the ground
/// and drape over edges. They have no physics collider, so they change nothing for the characters.
/// </summary>
public static class HairSurfaces
{
    /// <summary>Adds a child of <paramref name="parent"/> holding a box of <paramref name="size"/> centred at <paramref name="localCenter"/>.</summary>
    public static RopeColliderProxyComponent AddBox(Scene scene, Transform parent, Vector3 localCenter, Vector3 size, string name = "Hair surface")
    {
        var surface = scene.CreateObject(name, parent);
        surface.Transform.LocalPosition = localCenter;
        var proxy = surface.AddComponent<RopeColliderProxyComponent>();
        proxy.Collider = null;
        proxy.Shape = RopeColliderShape.Box;
        proxy.HalfExtents = size * 0.5f;
        return proxy;
    }
}
