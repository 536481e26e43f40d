using System.Numerics;
using Strandbridge.Engine.Cameras;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Tweens;
using Strandbridge.Engine.Ui;
using Strandbridge.Game.Core;

namespace Strandbridge.Game.Scissors;

/// <summary>
/// The bar above the player's head that empties while the held scissor is armed. It sits on a screen-space
/// image and follows the character on screen.
/// </summary>
public sealed class ScissorSliderController : Component
{
    /// <summary>Raised when a fill run ends.</summary>
    public Action? OnSliderCompleted;

    /// <summary>
    /// From the followed transform (the character's feet) to the bar's middle, in world units: just above the
    /// head of a character 1.8 units tall, so the bar reads as the holder's and not as something floating.
    /// </summary>
    public readonly Vector3 followOffset = new(0f, 2.2f, 0f);

    private CameraBrain? _mainCam;
    private UiImage? _sliderImage;
    private bool _levelEnded;

    /// <summary>The one in the current host's scene; the scene registry forgets it when the scene unloads.</summary>
    public static ScissorSliderController? Instance => HostScope.SceneInstance<ScissorSliderController>();

    public UiImage? SliderImage => _sliderImage;

    /// <summary>Whether the bar is on screen.</summary>
    public bool IsShown => _sliderImage != null && _sliderImage.Enabled;

    protected override void OnCreate()
    {
        Host.SceneRegistry.Set(this);
        _sliderImage = GetComponent<UiImage>();
        SetShown(false);
    }

    /// <summary>Whether the bar is drawn this frame: it stays under the pause and end panels by stepping aside.</summary>
    public bool IsDrawn => IsShown && _sliderImage!.Alpha > 0f;

    protected override void OnBegin()
    {
        _mainCam = Host.Cameras;
        GameFlow.EventManager.WinGame.Subscribe(_ => _levelEnded = true);
        GameFlow.EventManager.LoseGame.Subscribe(() => _levelEnded = true);
    }

    // The bar lives outside the interface's tree, so the panels cannot cover it; it hides while one is up.
    protected override void OnFrame()
    {
        if (_sliderImage != null) _sliderImage.Alpha = Time.Paused || _levelEnded ? 0f : 1f;
    }

    protected override void OnRemoved()
    {
        Host.SceneRegistry.Release(this);
    }

    /// <summary>Shows a full bar and empties it linearly over <paramref name="fillDuration"/> seconds.</summary>
    public void StartSlider(Transform followTargetTransform, float fillDuration)
    {
        var image = _sliderImage!;
        image.FillAmount = 1f;
        SetShown(true);
        UpdateSliderPos(followTargetTransform);
        Tweens.Float(SceneObject, () => image.FillAmount, v => image.FillAmount = v, 0f, fillDuration)
            .SetEase(Ease.Linear)
            .OnUpdate(() => UpdateSliderPos(followTargetTransform))
            .OnComplete(() =>
            {
                OnSliderCompleted?.Invoke();
                SetShown(false);
            });
    }

    /// <summary>Puts the bar at the screen point above the followed transform.</summary>
    public void UpdateSliderPos(Transform followTargetTransform)
    {
        var cam = _mainCam ?? Host.Cameras;
        var image = _sliderImage!;
        if (!followTargetTransform.Exists()) return;
        cam.WorldToScreen(followTargetTransform.Position + followOffset, out var screen);
        var scale = Host.Screen.UiScale;
        image.Anchor = Vector2.Zero;
        image.Offset = scale > 0f ? screen / scale : screen;
    }

    private void SetShown(bool shown)
    {
        if (_sliderImage != null) _sliderImage.Enabled = shown;
    }
}
