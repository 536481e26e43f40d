using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Ui;

/// <summary>
/// The order the window draws the interface in: depth first through the scene, a parent before its children,
/// siblings by <see cref="UiElement.SortOrder"/> and then creation order. Hidden elements and everything under an
/// inactive object are left out (children of a hidden joystick ring still count on their own).
/// </summary>
public static class UiDrawOrder
{
    /// <summary>Fills <paramref name="results"/> (cleared first); reuse the list to draw without allocating.</summary>
    public static void Collect(Scene scene, List<UiElement> results)
    {
        results.Clear();
        var objects = scene.Objects;
        var current = int.MinValue;
        var first = true;
        while (true)
        {
            // Next sort value among the root objects, visiting each value's objects in creation order.
            var found = false;
            var next = int.MaxValue;
            for (var i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.Transform.Parent != null || o.IsDestroyed) continue;
                var order = SortOf(o);
                if ((first || order > current) && order <= next)
                {
                    next = order;
                    found = true;
                }
            }

            if (!found) return;
            for (var i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.Transform.Parent == null && !o.IsDestroyed && SortOf(o) == next) Visit(o, results);
            }

            if (next == int.MaxValue) return;
            current = next;
            first = false;
        }
    }

    private static void Visit(SceneObject o, List<UiElement> results)
    {
        if (!o.ActiveInHierarchy) return;
        var element = o.GetComponent<UiElement>();
        if (element != null && element.IsVisible) results.Add(element);

        var children = o.Transform.Children;
        var current = int.MinValue;
        var first = true;
        while (children.Count > 0)
        {
            var found = false;
            var next = int.MaxValue;
            for (var i = 0; i < children.Count; i++)
            {
                var order = SortOf(children[i].SceneObject);
                if ((first || order > current) && order <= next)
                {
                    next = order;
                    found = true;
                }
            }

            if (!found) return;
            for (var i = 0; i < children.Count; i++)
            {
                var c = children[i].SceneObject;
                if (SortOf(c) == next) Visit(c, results);
            }

            if (next == int.MaxValue) return;
            current = next;
            first = false;
        }
    }

    private static int SortOf(SceneObject o) => o.GetComponent<UiElement>()?.SortOrder ?? 0;
}
