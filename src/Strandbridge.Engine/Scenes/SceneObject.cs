using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Strandbridge.Engine.Scenes;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, transform and components. Create objects through
/// <see cref="Scene.CreateObject(string, Transform?)"/> or a <see cref="Template"/>; destroy them with
/// <see cref="Scene.Destroy(SceneObject)"/>, which takes effect at the end of the frame.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Scene Scene { get; }

    public Transform Transform { get; }

    /// <summary>Set when destroyed; a destroyed object counts as empty everywhere (see <see cref="SceneExtensions.Exists(SceneObject?)"/>).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool IsRemoved { get; set; }

    /// <summary>Marked while the scene moves a reused tree to the back of its lists.</summary>
    internal bool MovingToBack { get; set; }

    /// <summary>The template of a copy made by <see cref="Scene.InstantiatePooled"/>; null otherwise.</summary>
    internal Template? PoolTemplate { get; set; }

    /// <summary>The parent a pooled copy was made under; it is kept for reuse only while it hangs there.</summary>
    internal Transform? PoolParent { get; set; }

    /// <summary>Whether <see cref="Scene.Release"/> keeps this object for reuse instead of destroying it.</summary>
    [MemberNotNullWhen(true, nameof(PoolTemplate))]
    public bool IsPooled => PoolTemplate != null && Transform.Parent == PoolParent;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Adds a component. Outside a template build its <c>OnCreate</c> runs at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsRemoved) return match;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsRemoved) results.Add(match);
        }
    }

    /// <summary>Depth-first search of this object and its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        CollectInChildren(results, includeInactive);

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var found = o.GetComponent<T>();
            if (found != null) return found;
        }

        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshHierarchyActive();
    }

    public override string ToString() => Name;

    internal void OnParentChanged() => RefreshHierarchyActive();

    internal void ForEachComponent(Action<Component> action)
    {
        for (var i = 0; i < _components.Count; i++) action(_components[i]);
    }

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    /// <summary>Tells the object's colliders that its pose changed, or that it moved under another parent.</summary>
    internal void FlagColliders(bool hierarchy)
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Physics.Collider c) c.FlagPose(hierarchy);
        }
    }

    private void Attach(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Bind(this);
        _components.Add(component);
        if (component is Physics.Collider) Transform.HasColliders = true;
        Scene.Register(component);
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.CollectInChildren(results, includeInactive);
    }

    private void RefreshHierarchyActive()
    {
        var parent = Transform.Parent;
        var now = _activeSelf && (parent == null || parent.SceneObject.ActiveInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        for (var i = 0; i < _components.Count; i++) _components[i].RefreshActive();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.RefreshHierarchyActive();
    }

    /// <summary>Convenience for templates and fixtures: position and rotation in one go.</summary>
    public SceneObject At(Vector3 position, Quaternion? rotation = null)
    {
        Transform.Position = position;
        if (rotation.HasValue) Transform.Rotation = rotation.Value;
        return this;
    }
}
