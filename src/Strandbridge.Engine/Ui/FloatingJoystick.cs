using System.Numerics;
using Strandbridge.Engine.Rendering;

namespace Strandbridge.Engine.Ui;

/// <summary>
/// The on-screen stick for one thumb. It appears where the pointer goes down inside its rectangle (by default
/// the whole window), the knob follows the drag up to <see cref="Radius"/>, and it hides when the pointer lifts.
/// <see cref="Horizontal"/> and <see cref="Vertical"/> run from -1 to 1 (right and up positive, although screen y
/// grows downward); a deflection under <see cref="DeadZone"/> of the radius reads as zero. The state is
/// refreshed once per frame on first use, so readers get this frame's input whatever their update order.
/// Desktop keys or a gamepad can drive it through <see cref="SetExternalInput"/>.
/// </summary>
public sealed class FloatingJoystick : UiElement
{
    private long _refreshedFrame = -1;
    private bool _held;
    private bool _externalHeld;
    private Vector2 _externalAxes;
    private Vector2 _direction;
    private Vector2 _origin;
    private Vector2 _knob;

    public FloatingJoystick() => Stretch = true;

    /// <summary>Reference pixels from the centre to full deflection.</summary>
    public float Radius { get; set; } = 110f;

    /// <summary>Fraction of the radius below which the stick reads zero.</summary>
    public float DeadZone { get; set; } = 0.1f;

    /// <summary>Reference pixels, for drawing.</summary>
    public float KnobRadius { get; set; } = 44f;

    public Color RingColor { get; set; } = new(1f, 1f, 1f, 0.35f);

    public Color KnobColor { get; set; } = new(1f, 1f, 1f, 0.9f);

    public bool IsHeld
    {
        get { Refresh(); return _held; }
    }

    /// <summary>-1 (left) to 1 (right).</summary>
    public float Horizontal => Direction.X;

    /// <summary>-1 (down the screen) to 1 (up the screen).</summary>
    public float Vertical => Direction.Y;

    /// <summary>(Horizontal, Vertical); length at most 1.</summary>
    public Vector2 Direction
    {
        get { Refresh(); return _direction; }
    }

    /// <summary>Window pixels where the ring is drawn (where the pointer went down).</summary>
    public Vector2 Origin
    {
        get { Refresh(); return _origin; }
    }

    /// <summary>Window pixels where the knob is drawn.</summary>
    public Vector2 KnobPosition
    {
        get { Refresh(); return _knob; }
    }

    /// <summary>Shown only while held.</summary>
    public override bool IsVisible => base.IsVisible && IsHeld;

    /// <summary>
    /// Drives the stick from keys or a gamepad: while <paramref name="held"/> the pointer is ignored and the axes
    /// are <paramref name="axes"/> (clamped to length 1, with the dead zone); passing false hands back to the pointer.
    /// </summary>
    public void SetExternalInput(bool held, Vector2 axes)
    {
        _externalHeld = held;
        _externalAxes = MathUtil.IsFinite(new Vector3(axes, 0f)) ? axes : Vector2.Zero;
        _refreshedFrame = -1;
    }

    protected override void OnFrame() => Refresh();

    protected override void OnDeactivate()
    {
        _held = false;
        _direction = Vector2.Zero;
    }

    private void Refresh()
    {
        if (!base.IsVisible)
        {
            _held = false;
            _direction = Vector2.Zero;
            return;
        }

        var frame = Time.FrameCount;
        if (_refreshedFrame == frame) return;
        _refreshedFrame = frame;
        var scale = Scale;
        var radiusPixels = MathF.Max(Radius * scale, 1e-3f);

        if (_externalHeld)
        {
            var wasHeld = _held;
            _held = true;
            if (!wasHeld) _origin = GetScreenRect().Center + new Vector2(0f, GetScreenRect().Height * 0.25f);
            var v = _externalAxes;
            SetDirection(new Vector2(v.X, -v.Y));
            _knob = _origin + new Vector2(_direction.X, -_direction.Y) * radiusPixels;
            return;
        }

        var input = Input;
        if (input.PointerPressed && ContainsScreenPoint(input.PointerPosition))
        {
            _held = true;
            _origin = input.PointerPosition;
        }

        if (!input.PointerHeld) _held = false;
        if (!_held)
        {
            _direction = Vector2.Zero;
            _knob = _origin;
            return;
        }

        // Offset in units of the radius, still in screen axes (y down).
        SetDirection((input.PointerPosition - _origin) / radiusPixels);
        _knob = _origin + new Vector2(_direction.X, -_direction.Y) * radiusPixels;
    }

    /// <param name="screenAxes">Deflection in radii with y down.</param>
    private void SetDirection(Vector2 screenAxes)
    {
        var length = screenAxes.Length();
        if (!float.IsFinite(length) || length < DeadZone || length <= 1e-6f)
        {
            _direction = Vector2.Zero;
            return;
        }

        if (length > 1f) screenAxes /= length;
        _direction = new Vector2(screenAxes.X, -screenAxes.Y);
    }
}
