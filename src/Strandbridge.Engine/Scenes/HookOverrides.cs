/*
 * Finds by reflection which hooks a component type overrides and caches it per type; Scene picks a
 * component's lists from it.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Strandbridge.Engine.Scenes;

/// <summary>Which per-frame hooks a component type overrides, so the frame only calls the ones that do work.</summary>
internal readonly record struct HookOverrides(bool Frame, bool PhysicsStep, bool DrawGui, bool DrawEditorMarkers)
{
    private static readonly ConcurrentDictionary<Type, HookOverrides> Cache = new();

    /// <summary>
    /// Renaming a hook without its string here makes it read as not overridden.
    /// </summary>
    public static HookOverrides For(Type type) => Cache.GetOrAdd(type, static t => new HookOverrides(
        Overrides(t, "OnFrame"),
        Overrides(t, "OnPhysicsStep"),
        Overrides(t, "OnDrawGui"),
        Overrides(t, "OnDrawEditorMarkers")));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // A method declared with "new" is its own base definition and fails the first test; an
        // inherited empty hook fails the last.
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
