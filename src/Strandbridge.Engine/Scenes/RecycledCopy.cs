using System.Numerics;

namespace Strandbridge.Engine.Scenes;

/// <summary>
/// A copy made by <see cref="Scene.InstantiateRecycled"/>: its objects and components in the order the template
/// made them, and the local poses, switches and enables the template gave them, to put the copy back as built.
/// </summary>
internal sealed class RecycledCopy
{
    public RecycledCopy(Template template, SceneObject[] objects, Component[] components)
    {
        Template = template;
        Objects = objects;
        Components = components;
        Positions = new Vector3[objects.Length];
        Rotations = new Quaternion[objects.Length];
        Scales = new Vector3[objects.Length];
        Active = new bool[objects.Length];
        Enabled = new bool[components.Length];
        for (var i = 0; i < objects.Length; i++)
        {
            var t = objects[i].Transform;
            Positions[i] = t.LocalPosition;
            Rotations[i] = t.LocalRotation;
            Scales[i] = t.LocalScale;
            Active[i] = objects[i].ActiveSelf;
        }

        for (var i = 0; i < components.Length; i++) Enabled[i] = components[i].Enabled;
    }

    public Template Template { get; }

    public SceneObject Root => Objects[0];

    public SceneObject[] Objects { get; }

    public Component[] Components { get; }

    public Vector3[] Positions { get; }

    public Quaternion[] Rotations { get; }

    public Vector3[] Scales { get; }

    public bool[] Active { get; }

    public bool[] Enabled { get; }

    /// <summary>Asked to be put away; it leaves the scene's lists at the end of the frame.</summary>
    public bool IsPuttingAway { get; set; }
}
