using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// World labels, in screen space over the 3D pass, sized by their distance. The layout keeps every label off
/// the interface, the window's edge and the other labels; each is drawn inside its box, a little smaller where
/// this font runs wider than the layout guessed.
/// </summary>
public sealed class WorldLabelRenderer : IDrawableRenderer
{
    private readonly UiRenderer _ui;
    private readonly WorldLabelLayout _layout = new();
    private GameHost? _host;

    public WorldLabelRenderer(UiRenderer ui)
    {
        _ui = ui;
        _layout.MeasureWidth = (text, size) => _ui.Measure(text, size).X;
    }

    public DrawStage Stage => DrawStage.Screen;

    public SceneParts Part => SceneParts.Labels;

    /// <summary>The last frame's placement of the labels.</summary>
    public WorldLabelLayout Layout => _layout;

    public void BeginFrame() => _host = null;

    // The layout reads the scene's labels itself, with the interface they must keep off.
    public void Collect(Component drawable, in DrawView view) => _host ??= drawable.Host;

    public void Draw(in DrawView view)
    {
        if (_host == null) return;
        _layout.Run(_host);
        var placed = _layout.Placed;
        var grouped = false;
        for (var i = 0; i < placed.Count; i++)
        {
            var (label, box, size) = placed[i];
            var fill = ColorConvert.ToRaylib(label.Color);
            var extent = _ui.Measure(label.Text, size);
            var padding = _layout.BoxAt(label.Text, size, box.Center).Width - extent.X;
            if (extent.X > 0f && extent.X > box.Width - padding)
            {
                size *= MathF.Max(0.1f, (box.Width - padding) / extent.X);
                extent = _ui.Measure(label.Text, size);
            }

            var corner = box.Center - extent * 0.5f;
            if (label.Outline)
            {
                // the tower's many distance labels share one blend mode and one batch
                if (!grouped) _ui.BeginOutlinedGroup();
                grouped = true;
                _ui.DrawTextOutlined(label.Text, corner, size, fill, ColorConvert.ToRaylib(label.OutlineColor), MathF.Max(1.2f, size / 14f));
            }
            else
            {
                if (grouped) _ui.EndOutlinedGroup();
                grouped = false;
                _ui.DrawText(label.Text, corner, size, fill);
            }
        }
        if (grouped) _ui.EndOutlinedGroup();
    }
}
