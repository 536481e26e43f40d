using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Input;
using Strandbridge.Engine.Services;
using Strandbridge.Engine.Ui;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Soak;

/// <summary>
/// A careless player: random presses, drags and releases with a lean towards the finish, the G key now and then,
/// and the odd long hitch or run of empty frames. On an end panel it taps the panel's button as a thumb would.
/// Every choice comes from its own seeded generator, so a run repeats exactly.
/// </summary>
public sealed class MonkeyPlayer
{
    private const float FrameDelta = 1f / 60f;

    private readonly ScriptedInput _input;
    private readonly GameRandom _random;
    private int _holdFrames;
    private int _pauseFrames;
    private int _zeroFrames;
    private Vector2 _origin;
    private Vector2 _direction;
    private float _reach;
    private int _panelWaitFrames = -1;
    private int _panelTaps;
    private bool _tapping;

    public MonkeyPlayer(ScriptedInput input, ulong seed)
    {
        _input = input;
        _random = new GameRandom(seed);
    }

    /// <summary>Chance per frame of one long frame (a window dragged, a laptop lid closed).</summary>
    public float HitchChance { get; set; } = 1f / 1500f;

    /// <summary>Longest single hitch in seconds.</summary>
    public float MaxHitchSeconds { get; set; } = 5f;

    /// <summary>Chance per frame of a run of zero-length frames.</summary>
    public float ZeroRunChance { get; set; } = 1f / 3000f;

    /// <summary>Chance per frame of a tap on G.</summary>
    public float GrowKeyChance { get; set; } = 1f / 240f;

    public int Presses { get; private set; }

    public int Hitches { get; private set; }

    public int GrowKeyTaps { get; private set; }

    public int PanelTaps { get; private set; }

    /// <summary>Buttons pressed through <see cref="UiButton.Click"/> because taps did not reach them.</summary>
    public int ForcedClicks { get; private set; }

    /// <summary>Sets this frame's input and returns the real time the frame lasts.</summary>
    public float NextFrame(GameHost host, CanvasController? canvas)
    {
        var button = EndPanelButton(canvas);
        if (button != null) TapPanel(button);
        else PlayFrame(host);
        return NextDelta();
    }

    private static UiButton? EndPanelButton(CanvasController? canvas)
    {
        if (canvas == null) return null;
        if (canvas.winPanel is { ActiveInHierarchy: true } && canvas.nextLevelButton is { IsVisible: true } next) return next;
        if (canvas.losePanel is { ActiveInHierarchy: true } && canvas.retryButton is { IsVisible: true } retry) return retry;
        if (canvas.finishedPanel is { ActiveInHierarchy: true } && canvas.playOnButton is { IsVisible: true } playOn) return playOn;
        return null;
    }

    private void TapPanel(UiButton button)
    {
        _holdFrames = 0;
        if (_tapping)
        {
            // The click lands on release, inside the button.
            _input.Release();
            _tapping = false;
            return;
        }

        if (_input.PointerHeld)
        {
            _input.Release();
            return;
        }

        if (_panelWaitFrames < 0)
        {
            _panelWaitFrames = _random.Range(20, 120);
            _panelTaps = 0;
        }

        if (_panelWaitFrames-- > 0) return;
        if (_panelTaps >= 3)
        {
            // Three taps that missed: the button is not where the thumb thinks; press it directly.
            ForcedClicks++;
            button.Click();
            _panelWaitFrames = -1;
            return;
        }

        var rect = button.GetScreenRect();
        var point = new Vector2(
            rect.X + rect.Width * _random.Range(0.2f, 0.8f),
            rect.Y + rect.Height * _random.Range(0.2f, 0.8f));
        _input.Press(point);
        _tapping = true;
        _panelTaps++;
        PanelTaps++;
        _panelWaitFrames = _random.Range(30, 90);
    }

    private void PlayFrame(GameHost host)
    {
        _panelWaitFrames = -1;
        _tapping = false;
        if (_random.Value < GrowKeyChance)
        {
            _input.TapKey(Key.G);
            GrowKeyTaps++;
        }

        var screen = host.Screen;
        if (!_input.PointerHeld)
        {
            if (_pauseFrames-- > 0) return;
            StartDrag(screen.Width, screen.Height);
            return;
        }

        if (--_holdFrames <= 0)
        {
            _input.Release();
            _pauseFrames = _random.Value < 0.3f ? _random.Range(0, 4) : _random.Range(5, 60);
            return;
        }

        // Wander: now and then a new heading, always a little jitter.
        if (_random.Value < 1f / 40f) _direction = PickDirection();
        var jitter = new Vector2(_random.Range(-4f, 4f), _random.Range(-4f, 4f));
        _input.DragTo(_origin + _direction * _reach + jitter);
    }

    private void StartDrag(int width, int height)
    {
        _origin = new Vector2(_random.Range(0.1f, 0.9f) * width, _random.Range(0.25f, 0.95f) * height);
        _direction = PickDirection();
        _reach = _random.Range(10f, 260f);
        _holdFrames = _random.Value < 0.2f ? _random.Range(1, 4) : _random.Range(20, 300);
        _input.Press(_origin);
        Presses++;
    }

    private Vector2 PickDirection()
    {
        // Mostly up the screen (towards the finish), sometimes anywhere.
        var spread = _random.Value < 0.75f ? 1.7f : MathF.PI;
        var angle = _random.Range(-spread, spread);
        return new Vector2(PortableMath.Sin(angle), -PortableMath.Cos(angle));
    }

    private float NextDelta()
    {
        if (_zeroFrames > 0)
        {
            _zeroFrames--;
            return 0f;
        }

        var roll = _random.Value;
        if (roll < HitchChance)
        {
            Hitches++;
            return _random.Range(0.2f, MaxHitchSeconds);
        }

        if (roll < HitchChance + ZeroRunChance)
        {
            Hitches++;
            _zeroFrames = _random.Range(30, 600);
            return 0f;
        }

        return FrameDelta;
    }
}
