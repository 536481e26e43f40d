namespace Strandbridge.Engine.Scenes;

/// <summary>
/// A component the window draws. The scene keeps these in <see cref="Scene.Drawables"/>, in creation order, as
/// they are added and removed, so drawing a frame walks only them and never the whole scene.
/// </summary>
public interface IDrawable
{
}
