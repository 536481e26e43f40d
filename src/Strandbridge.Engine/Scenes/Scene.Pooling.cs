using System.Numerics;

namespace Strandbridge.Engine.Scenes;

/// <summary>The scene's pooled copies: put away switched off, and taken again as if just built.</summary>
public sealed partial class Scene
{
    private readonly Dictionary<Template, Stack<SceneObject>> _pooled = new();
    private readonly List<SceneObject> _movedObjects = new();
    private readonly List<Component> _movedComponents = new();

    /// <summary>
    /// Like <see cref="Instantiate(Template, Vector3?, Quaternion?, Transform?)"/>, but takes a copy put away by
    /// <see cref="Release"/> when there is one. A reused copy is switched on again as if just built:
    /// it moves to the end of the scene's lists and its components begin again next frame, so hooks (and the
    /// random draws in them) run in the same order as for a fresh copy.
    /// </summary>
    public SceneObject InstantiatePooled(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var free = _pooled.GetValueOrDefault(template);
        while (free is { Count: > 0 } && free.Peek().IsDestroyed) free.Pop();
        if (free == null || free.Count == 0)
        {
            var fresh = Instantiate(template, position, rotation, parent);
            fresh.PoolTemplate = template;
            fresh.PoolParent = parent;
            return fresh;
        }

        var obj = free.Pop();
        if (obj.Transform.Parent != parent)
        {
            obj.Transform.SetParent(parent, keepWorldPose: false);
            obj.PoolParent = parent;
        }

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
        if (!obj.IsPooled || obj.Scene != this)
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

    // One pass per list instead of a removal per component: mark the tree, drop the marked, append them in
    // tree order, so the lists end as if each had been moved to the back one by one.
    private void MoveToBack(SceneObject obj)
    {
        MarkForMove(obj);
        _objects.RemoveAll(static o => o.MovingToBack);
        _all.RemoveAll(static c => c.MovingToBack);
        _hooks.RemoveAll(static c => c.MovingToBack);

        for (var i = 0; i < _movedObjects.Count; i++)
        {
            _movedObjects[i].MovingToBack = false;
            _objects.Add(_movedObjects[i]);
        }

        for (var i = 0; i < _movedComponents.Count; i++)
        {
            var c = _movedComponents[i];
            c.MovingToBack = false;
            _all.Add(c);
            _hooks.Add(c);

            // A component that has not begun is still pending where it is.
            if (!c.HasBegun) continue;
            c.HasBegun = false;
            c.BeginOrder = ++_beginSequence;
            AddBeginCandidate(c);
        }

        _movedObjects.Clear();
        _movedComponents.Clear();
    }

    private void MarkForMove(SceneObject obj)
    {
        obj.MovingToBack = true;
        _movedObjects.Add(obj);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsRemoved) continue;
            c.MovingToBack = true;
            _movedComponents.Add(c);
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) MarkForMove(children[i].SceneObject);
    }
}
