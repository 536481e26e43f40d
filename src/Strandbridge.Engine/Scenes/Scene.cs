using System.Numerics;
using Strandbridge.Engine.Hosting;

namespace Strandbridge.Engine.Scenes;

/// <summary>
/// The objects of one loaded scene and the lists the frame walks. Adds and removes made during a frame go to
/// pending lists that are applied at fixed points, so hooks may create and destroy freely.
/// </summary>
public sealed partial class Scene
{
    /// <summary>Rounds of begins per frame while begin hooks keep adding components; the rest begin next frame.</summary>
    public const int MaxBeginRounds = 64;

    /// <summary>Rounds of removal per frame while removal hooks keep destroying; the rest go next frame.</summary>
    public const int MaxDestroyRounds = 16;

    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _all = new();
    private readonly HookLists _hooks = new();
    private readonly List<Component> _beginBatch = new();
    private readonly Stack<List<Component>> _spareCreateBatches = new();
    // Components that may be ready to begin: each became active while it had not begun. Never-started ones that
    // stay inactive (hidden pick-ups by the thousand) are not looked at again until they switch on.
    private List<Component> _beginCandidates = new();
    private List<Component> _candidateRound = new();
    private long _beginSequence;
    private List<SceneObject> _destroyQueue = new();
    private List<SceneObject> _destroyBatch = new();
    private List<Component> _pendingCreate = new();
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
    public IReadOnlyList<Component> Drawables => _hooks.Drawables;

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
        var prepared = TakePrepared(template, position, rotation, parent);
        if (prepared != null) return prepared;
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
        Host.Physics.NoteDestroyed();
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
        _hooks.Add(component);
        component.BeginOrder = ++_beginSequence;
        if (_constructionDepth > 0) _pendingCreate.Add(component);
        else Create(component);
    }

    /// <summary>
    /// Runs <c>OnBegin</c> for components that became active, in the order they joined the scene (or were
    /// taken again from the pool); repeats while begins create or switch on more.
    /// </summary>
    internal void RunPendingBegins()
    {
        var rounds = 0;
        for (; rounds < MaxBeginRounds && _beginCandidates.Count > 0; rounds++)
        {
            // Take this round's candidates; begins add to the fresh list, for the next round.
            (_beginCandidates, _candidateRound) = (_candidateRound, _beginCandidates);
            _beginBatch.Clear();
            for (var i = 0; i < _candidateRound.Count; i++)
            {
                var c = _candidateRound[i];
                c.IsBeginCandidate = false;
                if (IsReadyToBegin(c)) _beginBatch.Add(c);
            }

            _candidateRound.Clear();
            if (_beginBatch.Count == 0) break;
            if (_beginBatch.Count > 1) _beginBatch.Sort(BeginOrderComparer.Comparison);
            for (var i = 0; i < _beginBatch.Count; i++) _beginBatch[i].HasBegun = true;

            for (var i = 0; i < _beginBatch.Count; i++)
            {
                var c = _beginBatch[i];
                if (!c.IsRemoved) Invoke(c, HookKind.Begin);
            }
        }

        if (rounds == MaxBeginRounds && HasReadyBegin())
        {
            Host.Log.Warning($"Scene \"{Name}\": begin hooks kept adding components for {MaxBeginRounds} rounds; the rest begin next frame.");
        }

        _beginBatch.Clear();
    }

    /// <summary>A component that switched on before it began: look at it at the next begin pass.</summary>
    internal void AddBeginCandidate(Component c)
    {
        if (c.IsBeginCandidate || c.HasBegun) return;
        c.IsBeginCandidate = true;
        _beginCandidates.Add(c);
    }

    internal void RunPhysicsSteps() => RunList(_hooks.Physics, HookKind.PhysicsStep);

    internal void RunFrames() => RunList(_hooks.Frame, HookKind.Frame);

    internal void RunGui() => RunList(_hooks.Gui, HookKind.DrawGui);

    internal void RunEditorMarkers() => RunList(_hooks.Markers, HookKind.DrawEditorMarkers);

    /// <summary>Removes destroyed objects: <c>OnDeactivate</c> (if active) and <c>OnRemoved</c>, children first.</summary>
    internal void FlushDestroyed()
    {
        for (var round = 0; round < MaxDestroyRounds && _destroyQueue.Count > 0; round++)
        {
            // Handlers of OnRemoved may destroy more; those go into the fresh queue for the next round.
            (_destroyQueue, _destroyBatch) = (_destroyBatch, _destroyQueue);
            // The two lists take turns: each keeps room for the most removed at once, so neither grows in play.
            if (_destroyQueue.Capacity < _destroyBatch.Capacity) _destroyQueue.Capacity = _destroyBatch.Capacity;
            for (var i = 0; i < _destroyBatch.Count; i++) Remove(_destroyBatch[i]);
            _destroyBatch.Clear();
        }

        if (_destroyQueue.Count > 0)
        {
            Host.Log.Warning($"Scene \"{Name}\": removal hooks kept destroying objects for {MaxDestroyRounds} rounds; {_destroyQueue.Count} wait for the next frame.");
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

    private bool HasReadyBegin()
    {
        for (var i = 0; i < _beginCandidates.Count; i++)
        {
            if (IsReadyToBegin(_beginCandidates[i])) return true;
        }

        return false;
    }

    private static bool IsReadyToBegin(Component c) =>
        !c.HasBegun && !c.IsRemoved && !c.SceneObject.IsDestroyed && c.IsCreated && c.IsActiveAndEnabled;

    private void FlushCreates()
    {
        if (_pendingCreate.Count == 0) return;

        // A create hook may build more, which flushes again inside this loop: each flush takes its own list.
        var batch = _pendingCreate;
        _pendingCreate = _spareCreateBatches.Count > 0 ? _spareCreateBatches.Pop() : new List<Component>();
        for (var i = 0; i < batch.Count; i++) Create(batch[i]);
        batch.Clear();
        _spareCreateBatches.Push(batch);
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
        if (obj.IsRemoved || obj.IsParked) return;
        if (obj.Copy is { IsPuttingAway: true } copy)
        {
            Park(copy);
            return;
        }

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

    private void Compact()
    {
        _objects.RemoveAll(static o => o.IsRemoved || o.IsParked);
        _all.RemoveAll(static c => c.IsRemoved || c.IsParked);
        _hooks.RemoveAll(static c => c.IsRemoved || c.IsParked);
        _beginCandidates.RemoveAll(static c => c.IsRemoved || c.IsParked);
        _removedSinceCompact = false;
    }
}
