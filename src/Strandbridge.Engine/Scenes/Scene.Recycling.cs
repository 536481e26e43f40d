using System.Numerics;

namespace Strandbridge.Engine.Scenes;

/// <summary>
/// The scene's recycled copies: unlike pooled ones, a copy put away leaves the scene's lists as a destroyed one
/// does and comes back at their end as a fresh one would, so a run that recycles walks, steps and hashes the
/// same objects in the same order as one that destroys and builds.
/// </summary>
public sealed partial class Scene
{
    private readonly Dictionary<Template, Stack<RecycledCopy>> _recycled = new();
    private readonly Dictionary<Template, Stack<RecycledCopy>> _prepared = new();
    private readonly Dictionary<Template, int> _preparedTotal = new();

    /// <summary>
    /// Builds copies of <paramref name="template"/> ahead, up to <paramref name="count"/> made this way in this
    /// scene. They are held out of it (no hook runs; nothing walks, steps or hashes them) until
    /// <see cref="Instantiate(Template, Vector3?, Quaternion?, Transform?)"/> or <see cref="InstantiatePooled"/>
    /// takes one, which then joins the scene exactly as a copy built at that moment would, <c>OnCreate</c> included.
    /// Prepared when a level starts, the copies a level will need cost nothing in play. With
    /// <paramref name="parent"/>, the parent the copies will hang under gets room for them too.
    /// </summary>
    public void Prepare(Template template, int count, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        parent?.ReserveChildren(count);
        var made = _preparedTotal.GetValueOrDefault(template);
        if (made >= count) return;
        _preparedTotal[template] = count;
        if (!_prepared.TryGetValue(template, out var free))
        {
            free = new Stack<RecycledCopy>();
            _prepared.Add(template, free);
        }

        for (var i = made; i < count; i++) free.Push(BuildPrepared(template));
    }

    /// <summary>Copies of <paramref name="template"/> prepared and not taken yet.</summary>
    public int PreparedCount(Template template) => _prepared.TryGetValue(template, out var free) ? free.Count : 0;

    private RecycledCopy BuildPrepared(Template template)
    {
        var firstObject = _objects.Count;
        var firstComponent = _all.Count;
        var firstPending = _pendingCreate.Count;
        var sequence = _beginSequence;
        SceneObject root;
        _constructionDepth++;
        try
        {
            root = template.Build(this, null);
        }
        finally
        {
            _constructionDepth--;
        }

        var objects = _objects.GetRange(firstObject, _objects.Count - firstObject).ToArray();
        var components = _all.GetRange(firstComponent, _all.Count - firstComponent).ToArray();
        if (objects.Length == 0 || objects[0] != root)
            throw new InvalidOperationException($"Template '{template.Name}' must build its root first to be prepared.");

        // Out of every list again, the waiting creates included, and the begin order as if nothing had joined.
        _objects.RemoveRange(firstObject, objects.Length);
        _all.RemoveRange(firstComponent, components.Length);
        _pendingCreate.RemoveRange(firstPending, _pendingCreate.Count - firstPending);
        _beginSequence = sequence;
        for (var i = 0; i < objects.Length; i++) objects[i].IsParked = true;
        for (var i = 0; i < components.Length; i++) components[i].IsParked = true;
        _hooks.RemoveAll(static c => c.IsParked);
        for (var i = 0; i < components.Length; i++)
        {
            if (components[i] is IPreparedComponent prepared) prepared.Prepare();
        }

        // a pooled copy moved to the back when reused goes through these, tree by tree
        _movedObjects.EnsureCapacity(objects.Length);
        _movedComponents.EnsureCapacity(components.Length);
        return new RecycledCopy(template, objects, components);
    }

    // Mirrors Instantiate from the end of the build on: the copy joins the lists, hangs under its parent, is placed
    // and created.
    private SceneObject? TakePrepared(Template template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        if (!_prepared.TryGetValue(template, out var free) || free.Count == 0) return null;
        var copy = free.Pop();
        var objects = copy.Objects;
        var components = copy.Components;
        for (var i = 0; i < objects.Length; i++)
        {
            objects[i].IsParked = false;
            _objects.Add(objects[i]);
        }

        JoinComponents(components);

        var root = copy.Root;
        if (parent != null) root.Transform.SetParent(parent, keepWorldPose: false);
        if (position.HasValue) root.Transform.Position = position.Value;
        if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
        if (_constructionDepth > 0)
        {
            _pendingCreate.AddRange(components);
        }
        else
        {
            for (var i = 0; i < components.Length; i++) Create(components[i]);
        }

        return root;
    }

    /// <summary>
    /// Like <see cref="Instantiate(Template, Vector3?, Quaternion?, Transform?)"/> at the root, but takes a copy put
    /// away by <see cref="Recycle"/> when there is one. The copy comes back as its template built it (local poses,
    /// switches and enables), at the end of the scene's lists; its components switch on now and begin next frame.
    /// <c>OnCreate</c> runs once, when a copy is first built.
    /// </summary>
    public SceneObject InstantiateRecycled(Template template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (_recycled.TryGetValue(template, out var free) && free.Count > 0) return Revive(free.Pop(), position, rotation);

        var firstObject = _objects.Count;
        var firstComponent = _all.Count;
        SceneObject root;
        _constructionDepth++;
        try
        {
            root = template.Build(this, null);
            var objects = _objects.GetRange(firstObject, _objects.Count - firstObject).ToArray();
            var components = _all.GetRange(firstComponent, _all.Count - firstComponent).ToArray();
            if (objects.Length == 0 || objects[0] != root)
                throw new InvalidOperationException($"Template '{template.Name}' must build its root first to be recycled.");
            root.Copy = new RecycledCopy(template, objects, components);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        finally
        {
            _constructionDepth--;
        }

        if (_constructionDepth == 0) FlushCreates();
        return root;
    }

    /// <summary>
    /// Destroys a copy made by <see cref="InstantiateRecycled"/> as far as anyone can tell (it counts as empty at
    /// once and leaves at the end of the frame, switched off, its routines and calls stopped) but keeps it for the
    /// next copy of its template. Any other object, or a copy that lost a part or hangs under a parent, is destroyed.
    /// </summary>
    public void Recycle(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        var copy = obj.Copy;
        if (copy == null || obj.Transform.Parent != null || !IsWhole(copy))
        {
            Destroy(obj);
            return;
        }

        copy.IsPuttingAway = true;
        Destroy(obj);
    }

    private static bool IsWhole(RecycledCopy copy)
    {
        var objects = copy.Objects;
        for (var i = 0; i < objects.Length; i++)
        {
            if (objects[i].IsDestroyed || objects[i].IsRemoved) return false;
        }

        var components = copy.Components;
        for (var i = 0; i < components.Length; i++)
        {
            if (components[i].IsRemoved) return false;
        }

        return true;
    }

    // Mirrors Remove: routines and calls stopped, OnDeactivate, then back to the template's values instead of OnRemoved.
    private void Park(RecycledCopy copy)
    {
        copy.IsPuttingAway = false;
        var objects = copy.Objects;
        var components = copy.Components;
        for (var i = components.Length - 1; i >= 0; i--)
        {
            var c = components[i];
            Host.Routines.StopAll(c);
            Host.ScheduledCalls.CancelAll(c);
            if (c.ActivationDelivered)
            {
                c.ActivationDelivered = false;
                Invoke(c, HookKind.Deactivate);
            }
        }

        for (var i = 0; i < components.Length; i++)
        {
            var c = components[i];
            if (c is IRecycledComponent recycled)
            {
                try
                {
                    recycled.PutAway();
                }
                catch (Exception e)
                {
                    Host.Log.Exception(e);
                }
            }

            // The object still counts as destroyed, so neither of these switches anything on.
            c.Enabled = copy.Enabled[i];
            c.HasBegun = false;
            c.IsBeginCandidate = false;
            c.IsParked = true;
        }

        for (var i = 0; i < objects.Length; i++)
        {
            var o = objects[i];
            var t = o.Transform;
            t.LocalPosition = copy.Positions[i];
            t.LocalRotation = copy.Rotations[i];
            t.LocalScale = copy.Scales[i];
            o.SetActive(copy.Active[i]);
            o.IsParked = true;
        }

        _removedSinceCompact = true;
        if (!_recycled.TryGetValue(copy.Template, out var free))
        {
            free = new Stack<RecycledCopy>();
            _recycled.Add(copy.Template, free);
        }

        free.Push(copy);
    }

    // Mirrors Instantiate and the creates that follow it, less OnCreate.
    private SceneObject Revive(RecycledCopy copy, Vector3 position, Quaternion rotation)
    {
        var objects = copy.Objects;
        var components = copy.Components;
        for (var i = 0; i < objects.Length; i++)
        {
            objects[i].IsParked = false;
            objects[i].IsDestroyed = false;
            // parents come before their children in a template's order
            objects[i].RecomputeActiveQuietly();
            _objects.Add(objects[i]);
        }

        JoinComponents(components);

        var root = copy.Root;
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        for (var i = 0; i < components.Length; i++) components[i].RefreshActive();
        return root;
    }

    // A parked copy's components back in the scene's lists, at their end, as new ones would join.
    private void JoinComponents(Component[] components)
    {
        for (var i = 0; i < components.Length; i++)
        {
            var c = components[i];
            c.IsParked = false;
            _all.Add(c);
            _hooks.Add(c);
            c.BeginOrder = ++_beginSequence;
        }
    }
}
