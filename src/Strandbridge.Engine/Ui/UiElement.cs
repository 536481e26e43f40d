using System.Numerics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Ui;

/// <summary>
/// Something on the screen-space interface. Layout is in reference pixels (540 x 960, scaled to fit the
/// window): the element's <see cref="Pivot"/> sits at <see cref="Anchor"/> of its parent's rectangle (the
/// nearest <see cref="UiElement"/> up the hierarchy, else the whole window) moved by <see cref="Offset"/>.
/// Anchor, pivot and offset use screen axes: (0, 0) is top-left and y grows downward. The window draws every
/// visible element after the 3D view, parents before children, then by <see cref="SortOrder"/>.
/// </summary>
public class UiElement : Component
{
    private float _alpha = 1f;
    private float _scaleFactor = 1f;

    /// <summary>Point of the parent rectangle, 0..1 on each axis; (0.5, 0.5) is its centre.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>Point of this element placed on the anchor, 0..1 of its own size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Reference pixels from the anchor (y down).</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Reference pixels.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Fill the parent rectangle, ignoring anchor, pivot, offset and size.</summary>
    public bool Stretch { get; set; }

    /// <summary>Among siblings, higher draws later (on top).</summary>
    public int SortOrder { get; set; }

    /// <summary>Opacity 0..1, multiplied down the hierarchy (fade a panel and its contents together).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Drawn and taking input: enabled on an object active in the hierarchy.</summary>
    public virtual bool IsVisible => IsActiveAndEnabled;

    /// <summary>The nearest element on a parent object, or null for a top-level element.</summary>
    public UiElement? ParentElement
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var e = t.SceneObject.GetComponent<UiElement>();
                if (e != null) return e;
            }

            return null;
        }
    }

    /// <summary>Alpha times every parent element's alpha.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = _alpha;
            for (var e = ParentElement; e != null; e = e.ParentElement) a *= e._alpha;
            return a;
        }
    }

    /// <summary>
    /// Grows this element and everything under it beyond the window's fit (a HUD that stays readable in a wide
    /// window, where fitting the tall reference screen would leave it small). 1 keeps the fit.
    /// </summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    /// <summary>Window pixels per reference pixel: the window's fit times the factors down the hierarchy.</summary>
    public float Scale
    {
        get
        {
            var s = Host.Screen.UiScale * _scaleFactor;
            for (var e = ParentElement; e != null; e = e.ParentElement) s *= e._scaleFactor;
            return s;
        }
    }

    /// <summary>Where the element is on the window, in pixels.</summary>
    public UiRect GetScreenRect()
    {
        var screen = Host.Screen;
        var parent = ParentElement?.GetScreenRect() ?? new UiRect(0f, 0f, screen.Width, screen.Height);
        if (Stretch) return parent;
        var scale = Scale;
        var size = Size * scale;
        var anchorPoint = parent.Min + Anchor * parent.Size + Offset * scale;
        var min = anchorPoint - Pivot * size;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    public bool ContainsScreenPoint(Vector2 screenPixels) => GetScreenRect().Contains(screenPixels);

    /// <summary>
    /// Sets <see cref="Offset"/> so the pivot lands on a window pixel (for elements that follow a world point
    /// through <c>CameraBrain.WorldToScreen</c>). Non-finite pixels are ignored.
    /// </summary>
    public void PlaceAtScreenPoint(Vector2 screenPixels)
    {
        if (!float.IsFinite(screenPixels.X) || !float.IsFinite(screenPixels.Y)) return;
        var screen = Host.Screen;
        var parent = ParentElement?.GetScreenRect() ?? new UiRect(0f, 0f, screen.Width, screen.Height);
        var anchorPoint = parent.Min + Anchor * parent.Size;
        Offset = (screenPixels - anchorPoint) / Scale;
    }
}
