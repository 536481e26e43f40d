using System.Numerics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Desktop.Rendering;

/// <summary>World labels, in screen space over the 3D pass, sized by their distance.</summary>
public sealed class WorldLabelRenderer : IDrawableRenderer
{
    private readonly UiRenderer _ui;
    private readonly List<WorldLabel> _labels = new();

    public WorldLabelRenderer(UiRenderer ui) => _ui = ui;

    public DrawStage Stage => DrawStage.Screen;

    public SceneParts Part => SceneParts.Labels;

    public void BeginFrame() => _labels.Clear();

    public void Collect(Component drawable, in DrawView view)
    {
        var label = (WorldLabel)drawable;
        if (label.Text.Length > 0) _labels.Add(label);
    }

    public void Draw(in DrawView view)
    {
        var eye = view.Eye;
        var forward = view.Forward;
        var pixelsPerUnitAtOne = view.ScreenHeight * 0.5f / MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        var grouped = false;
        for (var i = 0; i < _labels.Count; i++)
        {
            var label = _labels[i];
            var at = label.WorldPosition;
            var depth = Vector3.Dot(at - eye, forward);
            if (depth <= 0.05f || !label.TryGetScreenPosition(out var screen)) continue;
            var size = label.Size * pixelsPerUnitAtOne / depth;
            if (size < 5f || !float.IsFinite(size)) continue;
            size = MathF.Min(size, 220f);
            var fill = ColorConvert.ToRaylib(label.Color);
            var extent = _ui.Measure(label.Text, size);
            var corner = screen - extent * 0.5f;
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
