namespace Strandbridge.Engine.Scenes;

/// <summary>
/// A scene's components by the per-frame hooks they override, and its drawables, each in creation order. Kept
/// by one routine each way, so a component joins and leaves every list it belongs to alike.
/// </summary>
internal sealed class HookLists
{
    public List<Component> Frame { get; } = new();

    public List<Component> Physics { get; } = new();

    public List<Component> Gui { get; } = new();

    public List<Component> Markers { get; } = new();

    public List<Component> Drawables { get; } = new();

    /// <summary>Appends the component to every list its type belongs to.</summary>
    public void Add(Component component)
    {
        var hooks = HookOverrides.For(component.GetType());
        if (hooks.Frame) Frame.Add(component);
        if (hooks.PhysicsStep) Physics.Add(component);
        if (hooks.DrawGui) Gui.Add(component);
        if (hooks.DrawEditorMarkers) Markers.Add(component);
        if (component is IDrawable) Drawables.Add(component);
    }

    /// <summary>Drops the matching components from every list, in one pass per list.</summary>
    public void RemoveAll(Predicate<Component> match)
    {
        Frame.RemoveAll(match);
        Physics.RemoveAll(match);
        Gui.RemoveAll(match);
        Markers.RemoveAll(match);
        Drawables.RemoveAll(match);
    }
}
