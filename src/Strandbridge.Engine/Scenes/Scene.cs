using System.Numerics;
using Strandbridge.Engine.Hosting;

namespace Strandbridge.Engine.Scenes;

/// <summary>
/// The objects of one loaded scene and the lists the frame walks. Adds and removes made during a frame go to
/// pending lists that are applied at fixed points, so hooks may create and destroy freely.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _all = new();
    private readonly List<Component> _frame = new();
    private readonly List<Component> _physics = new();
    private readonly List<Component> _gui = new();
    private readonly List<Component> _markers = new();
    private readonly List<Component> _drawables = new();
    private readonly List<Component> _pendingBegin = new();
    private readonly List<Component> _beginBatch = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _pendingCreate = new();
    private readonly Dictionary<Template, Stack<SceneObject>> _pooled = new();
    private int _constructionDepth;
    private bool _removedSinceCompact;

    internal Scene(GameHost host, int buildIndex, string name)
    {
        Host = host;
        BuildIndex = buildIndex;
        Name = name;
    }

    public GameHost Host { get; }

    public int BuildIndex { get; }

    public string Name { get; }

    public bool IsUnloaded { get; private set; }

    /// <summary>Every object of the scene, destroyed ones included until the end of the frame.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>
    /// The <see cref="IDrawable"/> components in creation order, kept as they are added and removed. Removed ones
    /// leave at the end of the frame, and switched-off ones stay: check <see cref="Component.IsActiveAndEnabled"/>.
    /// </summary>
    public IReadOnlyList<Component> Drawables => _drawables;

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        _objects.Add(obj);
        if (parent != null) obj.Transform.SetParent(parent, keepWorldPose: false);
        return obj;
    }

    public SceneObject CreateObject(string name, Vector3 position, Transform? parent = null)
    {
        var obj = CreateObject(name, parent);
        obj.Transform.Position = position;
        return obj;
    }

    /// <summary>Builds a template's tree; <c>OnCreate</c> of every new component runs before this returns.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null) => Instantiate(template, null, null, parent);

    public SceneObject Instantiate(Template template, Vector3? position, Quaternion? rotation, Transform? parent = null)
    {
        SceneObject root;
        _constructionDepth++;
        try
        {
            root = template.Build(this, parent);
            if (parent != null && root.Transform.Parent != parent) root.Transform.SetParent(parent, keepWorldPose: false);
            if (position.HasValue) root.Transform.Position = position.Value;
            if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
        }
        finally
        {
            _constructionDepth--;
        }

        if (_constructionDepth == 0) FlushCreates();
        return root;
    }

    /// <summary>
    /// Like <see cref="Instantiate(Template, Vector3?, Quaternion?, Transform?)"/> at the scene root, but takes a
    /// copy put away by <see cref="Release"/> when there is one. A reused copy is switched on again as if just built:
    /// it moves to the end of the scene's lists and its components begin again next frame, so hooks (and the
    /// random draws in them) run in the same order as for a fresh copy.
    /// </summary>
    public SceneObject InstantiatePooled(Template template, Vector3 position, Quaternion rotation)
    {
        var free = _pooled.GetValueOrDefault(template);
        while (free is { Count: > 0 } && free.Peek().IsDestroyed) free.Pop();
        if (free == null || free.Count == 0)
        {
            var fresh = Instantiate(template, position, rotation);
            fresh.PoolTemplate = template;
            return fresh;
        }

        var obj = free.Pop();
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        MoveToBack(obj);
        obj.SetActive(true);
        return obj;
    }

    /// <summary>
    /// Switches off a copy made by <see cref="InstantiatePooled"/> and keeps it for the next one of its template;
    /// any other object is destroyed.
    /// </summary>
    public void Release(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.PoolTemplate == null || obj.Transform.Parent != null || obj.Scene != this)
        {
            Destroy(obj);
            return;
        }

        if (!obj.ActiveSelf) return;
        obj.SetActive(false);
        if (!_pooled.TryGetValue(obj.PoolTemplate, out var free))
        {
            free = new Stack<SceneObject>();
            _pooled.Add(obj.PoolTemplate, free);
        }

        free.Push(obj);
    }

    /// <summary>Runs <paramref name="build"/> as one construction: components added inside get <c>OnCreate</c> afterwards.</summary>
    public void Build(Action<Scene> build)
    {
        _constructionDepth++;
        try
        {
            build(this);
        }
        finally
        {
            _constructionDepth--;
        }

        if (_constructionDepth == 0) FlushCreates();
    }

    /// <summary>Destroys the object and its children at the end of the frame; they count as empty at once.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        MarkDestroyed(obj);
        _destroyQueue.Add(obj);
    }

    public SceneObject? FindWithTag(string tag)
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag) return o;
        }

        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag) results.Add(o);
        }
    }

    public SceneObject? FindByName(string name)
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            if (!_objects[i].IsDestroyed && _objects[i].Name == name) return _objects[i];
        }

        return null;
    }

    /// <summary>First living component of a type, in creation order.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        for (var i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (c is T match && !c.IsRemoved && !c.SceneObject.IsDestroyed && (includeInactive || c.IsActiveAndEnabled)) return match;
        }

        return null;
    }

    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (var i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (c is T match && !c.IsRemoved && !c.SceneObject.IsDestroyed && (includeInactive || c.IsActiveAndEnabled)) results.Add(match);
        }
    }

    internal void Register(Component component)
    {
        _all.Add(component);
        var hooks = HookOverrides.For(component.GetType());
        if (hooks.Frame) _frame.Add(component);
        if (hooks.PhysicsStep) _physics.Add(component);
        if (hooks.DrawGui) _gui.Add(component);
        if (hooks.DrawEditorMarkers) _markers.Add(component);
        if (component is IDrawable) _drawables.Add(component);
        _pendingBegin.Add(component);
        if (_constructionDepth > 0) _pendingCreate.Add(component);
        else Create(component);
    }

    /// <summary>Runs <c>OnBegin</c> for components that became active; repeats while begins create more.</summary>
    internal void RunPendingBegins()
    {
        for (var guard = 0; guard < 64 && _pendingBegin.Count > 0; guard++)
        {
            _beginBatch.Clear();
            for (var i = 0; i < _pendingBegin.Count; i++)
            {
                var c = _pendingBegin[i];
                if (c.IsRemoved || c.SceneObject.IsDestroyed) continue;
                if (c.IsCreated && c.IsActiveAndEnabled) _beginBatch.Add(c);
            }

            if (_beginBatch.Count == 0) break;
            for (var i = 0; i < _beginBatch.Count; i++)
            {
                _beginBatch[i].HasBegun = true;
                _pendingBegin.Remove(_beginBatch[i]);
            }

            for (var i = 0; i < _beginBatch.Count; i++)
            {
                var c = _beginBatch[i];
                if (!c.IsRemoved) Invoke(c, HookKind.Begin);
            }
        }

        _beginBatch.Clear();
        PrunePendingBegins();
    }

    internal void RunPhysicsSteps() => RunList(_physics, HookKind.PhysicsStep);

    internal void RunFrames() => RunList(_frame, HookKind.Frame);

    internal void RunGui() => RunList(_gui, HookKind.DrawGui);

    internal void RunEditorMarkers() => RunList(_markers, HookKind.DrawEditorMarkers);

    /// <summary>Removes destroyed objects: <c>OnDeactivate</c> (if active) and <c>OnRemoved</c>, children first.</summary>
    internal void FlushDestroyed()
    {
        for (var guard = 0; guard < 16 && _destroyQueue.Count > 0; guard++)
        {
            // Handlers of OnRemoved may destroy more; those go into the next round.
            var count = _destroyQueue.Count;
            for (var i = 0; i < count; i++) Remove(_destroyQueue[i]);
            _destroyQueue.RemoveRange(0, count);
        }

        if (_removedSinceCompact) Compact();
    }

    internal void Unload()
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.Transform.Parent == null) Destroy(o);
        }

        FlushDestroyed();
        IsUnloaded = true;
    }

    internal void Invoke(Component c, HookKind hook)
    {
        try
        {
            c.Dispatch(hook);
        }
        catch (Exception e)
        {
            Host.Log.Exception(e);
        }
    }

    private void RunList(List<Component> list, HookKind hook)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.HasBegun && c.IsActiveAndEnabled) Invoke(c, hook);
        }
    }

    private void MoveToBack(SceneObject obj)
    {
        if (_objects.Remove(obj)) _objects.Add(obj);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsRemoved) continue;
            MoveToBack(_all, c);
            MoveToBack(_frame, c);
            MoveToBack(_physics, c);
            MoveToBack(_gui, c);
            MoveToBack(_markers, c);
            MoveToBack(_drawables, c);
            c.HasBegun = false;
            if (!_pendingBegin.Contains(c)) _pendingBegin.Add(c);
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) MoveToBack(children[i].SceneObject);
    }

    private static void MoveToBack(List<Component> list, Component c)
    {
        if (list.Remove(c)) list.Add(c);
    }

    private void FlushCreates()
    {
        if (_pendingCreate.Count == 0) return;
        var batch = _pendingCreate.ToArray();
        _pendingCreate.Clear();
        for (var i = 0; i < batch.Length; i++) Create(batch[i]);
    }

    private void Create(Component c)
    {
        if (c.IsRemoved || c.IsCreated) return;
        c.IsCreated = true;
        Invoke(c, HookKind.Create);
        c.RefreshActive();
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) MarkDestroyed(children[i].SceneObject);
    }

    private void Remove(SceneObject obj)
    {
        if (obj.IsRemoved) return;
        var children = obj.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--) Remove(children[i].SceneObject);

        obj.IsRemoved = true;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsRemoved) continue;
            Host.Routines.StopAll(c);
            Host.ScheduledCalls.CancelAll(c);
            if (c.ActivationDelivered)
            {
                c.ActivationDelivered = false;
                Invoke(c, HookKind.Deactivate);
            }

            if (c.IsCreated) Invoke(c, HookKind.Removed);
            c.IsRemoved = true;
        }

        obj.Transform.DetachFromParentSilently();
        _removedSinceCompact = true;
    }

    private void PrunePendingBegins()
    {
        for (var i = _pendingBegin.Count - 1; i >= 0; i--)
        {
            if (_pendingBegin[i].IsRemoved) _pendingBegin.RemoveAt(i);
        }
    }

    private void Compact()
    {
        _objects.RemoveAll(static o => o.IsRemoved);
        _all.RemoveAll(static c => c.IsRemoved);
        _frame.RemoveAll(static c => c.IsRemoved);
        _physics.RemoveAll(static c => c.IsRemoved);
        _gui.RemoveAll(static c => c.IsRemoved);
        _markers.RemoveAll(static c => c.IsRemoved);
        _drawables.RemoveAll(static c => c.IsRemoved);
        PrunePendingBegins();
        _removedSinceCompact = false;
    }
}
