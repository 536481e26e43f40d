using Strandbridge.Engine.Scenes;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// Draws one kind of scene drawable. Each frame the scene renderer hands it the active drawables of its kind,
/// then has it draw at its stage of the frame. A new kind of visual brings one of these and registers it with
/// <see cref="SceneRenderer.Register{T}"/>, instead of a case in the scene renderer.
/// </summary>
public interface IDrawableRenderer
{
    /// <summary>When in the frame <see cref="Draw"/> is called.</summary>
    DrawStage Stage { get; }

    /// <summary>The layer that switches this renderer's drawing off (see <see cref="SceneRenderer.Parts"/>).</summary>
    SceneParts Part { get; }

    /// <summary>Called before the frame's drawables are handed over: forget the last frame's.</summary>
    void BeginFrame();

    /// <summary>One active drawable of the kind registered for, in scene order.</summary>
    void Collect(Component drawable, in DrawView view);

    void Draw(in DrawView view);
}
