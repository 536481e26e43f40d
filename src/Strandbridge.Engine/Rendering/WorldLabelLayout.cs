using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Ui;

namespace Strandbridge.Engine.Rendering;

/// <summary>
/// Where the world labels go on the screen this frame, so none talks over the interface: each label's box (its
/// text at the size its distance gives) is kept inside the window and off every visible interface element and
/// every label placed before it, by moving it up or down a line, pulling it in from the edge, shrinking it, or
/// hiding it. Labels of higher <see cref="WorldLabel.Priority"/> are placed first, nearer ones before further
/// ones. A panel's dimmed backdrop over the whole window does not count (the labels lie under it, dimmed), its
/// card does. The window draws the labels inside their boxes; tests run the same layout headless.
/// </summary>
public sealed class WorldLabelLayout
{
    /// <summary>Labels smaller than this many pixels are not drawn.</summary>
    public const float SmallestSize = 5f;

    /// <summary>Labels larger than this are drawn at this size.</summary>
    public const float LargestSize = 220f;

    /// <summary>Interface elements fainter than this let labels through.</summary>
    public const float SolidAlpha = 0.05f;

    private static readonly float[] Shrinks = { 1f, 0.75f, 0.55f };
    private static readonly Vector2[] Moves = { Vector2.Zero, new(0f, -1.15f), new(0f, 1.15f), new(0f, -2.3f), new(0f, 2.3f) };

    private readonly List<UiElement> _elements = new(128);
    private readonly List<UiRect> _blocked = new(64);
    private readonly List<Placement> _placed = new(64);
    private readonly List<Candidate> _candidates = new(64);
    private readonly Comparison<Candidate> _order = CompareCandidates;
    private readonly Dictionary<UiText, TextWidth> _textWidths = new();

    /// <summary>A label's place for the frame: its box in window pixels and its text size there.</summary>
    public readonly record struct Placement(WorldLabel Label, UiRect Box, float FontSize);

    private readonly record struct Candidate(WorldLabel Label, Vector2 Screen, float Size, float Depth);

    private readonly record struct TextWidth(string Text, float Size, float Width);

    /// <summary>Text width in pixels at a size; the window gives its font's, headless runs a generous guess.</summary>
    public Func<string, float, float> MeasureWidth { get; set; } = EstimateWidth;

    /// <summary>The labels drawn this frame and where.</summary>
    public IReadOnlyList<Placement> Placed => _placed;

    /// <summary>The interface's boxes the labels kept off this frame.</summary>
    public IReadOnlyList<UiRect> Blocked => _blocked;

    /// <summary>Labels that had text and faced the camera but found no room.</summary>
    public int HiddenCount { get; private set; }

    /// <summary>Whether a panel with a backdrop over the whole window is up.</summary>
    public bool PanelUp { get; private set; }

    /// <summary>A wide guess: most of this font's letters are narrower than 0.62 of the size.</summary>
    public static float EstimateWidth(string text, float size) => text.Length * size * 0.62f;

    /// <summary>The box a text of this size takes, its outline included, centred on a point.</summary>
    public UiRect BoxAt(string text, float size, Vector2 centre)
    {
        var pad = 2f + size / 14f;
        var width = MeasureWidth(text, size) + pad * 2f;
        var height = size * 1.05f + pad * 2f;
        return new UiRect(centre.X - width * 0.5f, centre.Y - height * 0.5f, width, height);
    }

    public static bool Overlaps(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    public static bool Inside(UiRect inner, float width, float height) =>
        inner.X >= 0f && inner.Y >= 0f && inner.X + inner.Width <= width && inner.Y + inner.Height <= height;

    /// <summary>Lays out the active scene's labels through the host's camera for its screen.</summary>
    public void Run(GameHost host)
    {
        _placed.Clear();
        _blocked.Clear();
        _candidates.Clear();
        HiddenCount = 0;
        PanelUp = false;
        var scene = host.Scenes.ActiveScene;
        if (scene == null) return;
        var width = (float)Math.Max(1, host.Screen.Width);
        var height = (float)Math.Max(1, host.Screen.Height);
        CollectBlocked(scene, width, height);
        CollectLabels(scene, host, height);
        _candidates.Sort(_order);
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (!Place(_candidates[i], width, height)) HiddenCount++;
        }
    }

    private void CollectBlocked(Scene scene, float width, float height)
    {
        UiDrawOrder.Collect(scene, _elements);
        for (var i = 0; i < _elements.Count; i++)
        {
            var e = _elements[i];
            if (e is not (UiPanel or UiImage or UiText or UiButton) || e.EffectiveAlpha <= SolidAlpha) continue;
            var box = e.GetScreenRect();
            if (e is UiText text)
            {
                if (text.Text.Length == 0) continue;
                box = TextBox(text, box);
            }

            if (box.Width <= 0.5f || box.Height <= 0.5f) continue;
            // a dimmed backdrop over the whole window: a panel is up, and its card is what the labels keep off
            if (e is UiPanel && box.Width >= width * 0.95f && box.Height >= height * 0.95f)
            {
                PanelUp = true;
                continue;
            }

            _blocked.Add(box);
        }

        _elements.Clear();
    }

    // A text takes the width of its longest line, not the whole of its box; measured once per text and size.
    private UiRect TextBox(UiText text, UiRect box)
    {
        var size = text.FontSize * text.Scale;
        var value = text.Text;
        if (!_textWidths.TryGetValue(text, out var known) || !ReferenceEquals(known.Text, value) || known.Size != size)
        {
            var longest = 0f;
            var start = 0;
            for (var i = 0; i <= value.Length; i++)
            {
                if (i < value.Length && value[i] != '\n') continue;
                longest = MathF.Max(longest, MeasureWidth(start == 0 && i == value.Length ? value : value.Substring(start, i - start), size));
                start = i + 1;
            }

            if (_textWidths.Count > 256) _textWidths.Clear();
            known = new TextWidth(value, size, longest);
            _textWidths[text] = known;
        }

        var w = MathF.Min(box.Width, known.Width + 2f * text.OutlineWidth * text.Scale);
        var x = text.Alignment switch
        {
            UiTextAlignment.Left => box.X,
            UiTextAlignment.Right => box.X + box.Width - w,
            _ => box.X + (box.Width - w) * 0.5f,
        };
        return new UiRect(x, box.Y, w, box.Height);
    }

    private void CollectLabels(Scene scene, GameHost host, float height)
    {
        var cameras = host.Cameras;
        var pose = cameras.Pose;
        var forward = pose.Forward;
        var pixelsPerUnitAtOne = height * 0.5f / PortableMath.Tan(pose.FieldOfView * MathF.PI / 360f);
        var drawables = scene.Drawables;
        for (var i = 0; i < drawables.Count; i++)
        {
            if (drawables[i] is not WorldLabel label || !label.IsActiveAndEnabled || label.SceneObject.IsDestroyed || label.Text.Length == 0) continue;
            var depth = Vector3.Dot(label.WorldPosition - pose.Position, forward);
            if (depth <= 0.05f || !label.TryGetScreenPosition(out var screen)) continue;
            var size = label.Size * pixelsPerUnitAtOne / depth;
            if (!float.IsFinite(size) || size < SmallestSize) continue;
            _candidates.Add(new Candidate(label, screen, MathF.Min(size, LargestSize), depth));
        }
    }

    private bool Place(Candidate c, float width, float height)
    {
        for (var s = 0; s < Shrinks.Length; s++)
        {
            var size = c.Size * Shrinks[s];
            if (size < SmallestSize) return false;
            var natural = BoxAt(c.Label.Text, size, c.Screen);
            // far off the window it is not pulled in: only a label that is at least half on screen is kept
            if (natural.Center.X < 0f || natural.Center.X > width || natural.Center.Y < 0f || natural.Center.Y > height) return false;
            var moves = c.Label.KeepsPlace ? 1 : Moves.Length;
            for (var m = 0; m < moves; m++)
            {
                var box = natural with { X = natural.X + Moves[m].X * natural.Height, Y = natural.Y + Moves[m].Y * natural.Height };
                if (!c.Label.KeepsPlace) box = PullInside(box, width, height);
                if (!Inside(box, width, height) || Hits(box)) continue;
                _placed.Add(new Placement(c.Label, box, size));
                return true;
            }
        }

        return false;
    }

    private static UiRect PullInside(UiRect box, float width, float height)
    {
        var x = Math.Clamp(box.X, 0f, MathF.Max(0f, width - box.Width));
        var y = Math.Clamp(box.Y, 0f, MathF.Max(0f, height - box.Height));
        return box with { X = x, Y = y };
    }

    private bool Hits(UiRect box)
    {
        for (var i = 0; i < _blocked.Count; i++)
        {
            if (Overlaps(box, _blocked[i])) return true;
        }

        for (var i = 0; i < _placed.Count; i++)
        {
            if (Overlaps(box, _placed[i].Box)) return true;
        }

        return false;
    }

    private static int CompareCandidates(Candidate a, Candidate b)
    {
        var byPriority = b.Label.Priority.CompareTo(a.Label.Priority);
        return byPriority != 0 ? byPriority : a.Depth.CompareTo(b.Depth);
    }
}
