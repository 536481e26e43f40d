namespace Strandbridge.Engine.Scenes;

/// <summary>
/// A recipe for an object tree. The build function creates the objects and sets component fields; nothing
/// runs while it builds. When it returns, every new component gets <c>OnCreate</c> (in the order added), and
/// <c>OnBegin</c> follows before its first frame.
/// </summary>
public sealed class Template
{
    private readonly Func<Scene, Transform?, SceneObject> _build;

    public Template(string name, Func<Scene, Transform?, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal SceneObject Build(Scene scene, Transform? parent) => _build(scene, parent);

    public override string ToString() => Name;
}
