namespace Strandbridge.Desktop.Rendering;

/// <summary>The layers of <see cref="SceneRenderer"/>, to switch some off when measuring what a frame costs.</summary>
[Flags]
public enum SceneParts
{
    None = 0,
    Meshes = 1,
    Hair = 2,
    Sea = 4,
    Shadows = 8,
    SeeThrough = 16,
    Effects = 32,
    Labels = 64,
    Sky = 128,
    All = Meshes | Hair | Sea | Shadows | SeeThrough | Effects | Labels | Sky,
}
