using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Ropes;

/// <summary>How the rope components find each other: on the same object, then its parents, then its children.</summary>
internal static class RopeComponentLookup
{
    public static T? Find<T>(Component from) where T : class =>
        from.SceneObject.GetComponentInParent<T>(includeInactive: true)
        ?? from.SceneObject.GetComponentInChildren<T>(includeInactive: true);

    public static T Require<T>(Component from) where T : class =>
        Find<T>(from) ?? throw new InvalidOperationException(
            $"{from.GetType().Name} on '{from.SceneObject.Name}' needs a {typeof(T).Name} on its object, a parent or a child.");
}
