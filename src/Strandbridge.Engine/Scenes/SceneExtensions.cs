using System.Diagnostics.CodeAnalysis;

namespace Strandbridge.Engine.Scenes;

/// <summary>The one emptiness test: null or destroyed both count as "not there".</summary>
public static class SceneExtensions
{
    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) => obj != null && !obj.IsDestroyed;

    public static bool Exists([NotNullWhen(true)] this Transform? transform) => transform != null && !transform.SceneObject.IsDestroyed;

    public static bool Exists([NotNullWhen(true)] this Component? component) =>
        component != null && !component.IsRemoved && !component.SceneObject.IsDestroyed;
}
