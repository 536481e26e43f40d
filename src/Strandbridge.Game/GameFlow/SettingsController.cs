using System.Globalization;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Ui;
using Strandbridge.Game.Text;

namespace Strandbridge.Game.GameFlow;

/// <summary>
/// The settings panel, opened from the pause panel: volumes of effects, music and sea (applied while the slider
/// moves), full screen, text size, reduced motion and language. Each choice goes into the settings at once and
/// the file is written when the panel closes; the window reads full screen from the settings, and the text size
/// and camera motion are put on the host here, at every level start too.
/// </summary>
public sealed class SettingsController : Component
{
    public SceneObject? settingsPanel;
    public UiSlider? effectsSlider;
    public UiSlider? musicSlider;
    public UiSlider? seaSlider;
    public UiText? effectsValue;
    public UiText? musicValue;
    public UiText? seaValue;
    public UiButton? fullScreenButton;
    public UiText? fullScreenValue;
    public UiButton? textSizeButton;
    public UiText? textSizeValue;
    public UiButton? motionButton;
    public UiText? motionValue;
    public UiButton? languageButton;
    public UiText? languageValue;
    public UiButton? backButton;

    /// <summary>Hidden while the panel is open, so its buttons take no taps through it.</summary>
    public SceneObject? pauseCard;

    /// <summary>Left and right on a focused choice step through it.</summary>
    public PanelFocus? focus;

    private long _stamp = -1;

    public bool IsOpen => settingsPanel != null && settingsPanel.ActiveSelf;

    /// <summary>The settings that shape the view, put on the host: text size and camera motion.</summary>
    public static void ApplyView(Engine.Hosting.GameHost host)
    {
        host.Screen.LargeText = GameSettings.IsChosen(host.Preferences, GameSettings.LargeTextKey);
        host.Cameras.BlendTimeScale = GameSettings.IsChosen(host.Preferences, GameSettings.ReducedMotionKey) ? GameSettings.GentleBlendScale : 1f;
    }

    protected override void OnBegin()
    {
        settingsPanel?.SetActive(false);
        ApplyView(Host);
        Hook(effectsSlider, GameSettings.EffectsVolumeKey);
        Hook(musicSlider, GameSettings.MusicVolumeKey);
        Hook(seaSlider, GameSettings.SeaVolumeKey);
        if (fullScreenButton != null) fullScreenButton.Clicked += () => Flip(GameSettings.FullScreenKey);
        if (textSizeButton != null) textSizeButton.Clicked += () => Flip(GameSettings.LargeTextKey);
        if (motionButton != null) motionButton.Clicked += () => Flip(GameSettings.ReducedMotionKey);
        if (languageButton != null) languageButton.Clicked += () => StepLanguage(1);
        if (backButton != null) backButton.Clicked += Close;
        if (focus != null) focus.Adjusted += OnAdjusted;
    }

    protected override void OnFrame()
    {
        // The window can change full screen itself (F11): the panel shows what is stored, and builds its texts
        // only when something changed.
        if (!IsOpen) return;
        var stamp = Stamp();
        if (stamp != _stamp) Refresh();
    }

    public void Open()
    {
        if (settingsPanel == null) return;
        var prefs = Host.Preferences;
        if (effectsSlider != null) effectsSlider.Value = GameSettings.Volume(prefs, GameSettings.EffectsVolumeKey) / 100f;
        if (musicSlider != null) musicSlider.Value = GameSettings.Volume(prefs, GameSettings.MusicVolumeKey) / 100f;
        if (seaSlider != null) seaSlider.Value = GameSettings.Volume(prefs, GameSettings.SeaVolumeKey) / 100f;
        Refresh();
        pauseCard?.SetActive(false);
        settingsPanel.SetActive(true);
    }

    /// <summary>Back to the pause panel; the choices are written to the settings file.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        settingsPanel!.SetActive(false);
        pauseCard?.SetActive(true);
        Host.Preferences.Save();
    }

    private void Hook(UiSlider? slider, string key)
    {
        if (slider == null) return;
        slider.Changed += value =>
        {
            GameSettings.SetVolume(Host.Preferences, key, (int)MathF.Round(value * 100f));
            Refresh();
        };
    }

    private void Flip(string key)
    {
        GameSettings.Choose(Host.Preferences, key, !GameSettings.IsChosen(Host.Preferences, key));
        ApplyView(Host);
        Refresh();
    }

    private void StepLanguage(int by)
    {
        var languages = GameText.Languages;
        var current = Array.IndexOf(languages, GameText.LanguageOf(Host.Preferences));
        var next = languages[((current + by) % languages.Length + languages.Length) % languages.Length];
        Host.Preferences.SetInt(GameText.LanguageKey, (int)next);
        Refresh();
    }

    private void OnAdjusted(UiElement item, int side)
    {
        if (!IsOpen) return;
        if (ReferenceEquals(item, languageButton)) StepLanguage(side);
        else if (item is UiButton button && !ReferenceEquals(item, backButton)) button.Click();
    }

    private long Stamp()
    {
        var prefs = Host.Preferences;
        long stamp = GameSettings.Volume(prefs, GameSettings.EffectsVolumeKey);
        stamp = stamp * 101 + GameSettings.Volume(prefs, GameSettings.MusicVolumeKey);
        stamp = stamp * 101 + GameSettings.Volume(prefs, GameSettings.SeaVolumeKey);
        stamp = stamp * 2 + (GameSettings.IsChosen(prefs, GameSettings.FullScreenKey) ? 1 : 0);
        stamp = stamp * 2 + (GameSettings.IsChosen(prefs, GameSettings.LargeTextKey) ? 1 : 0);
        stamp = stamp * 2 + (GameSettings.IsChosen(prefs, GameSettings.ReducedMotionKey) ? 1 : 0);
        return stamp * 16 + (int)GameText.LanguageOf(prefs);
    }

    private void Refresh()
    {
        var prefs = Host.Preferences;
        _stamp = Stamp();
        SetText(effectsValue, Percent(GameSettings.Volume(prefs, GameSettings.EffectsVolumeKey)));
        SetText(musicValue, Percent(GameSettings.Volume(prefs, GameSettings.MusicVolumeKey)));
        SetText(seaValue, Percent(GameSettings.Volume(prefs, GameSettings.SeaVolumeKey)));
        SetText(fullScreenValue, OnOff(GameSettings.IsChosen(prefs, GameSettings.FullScreenKey)));
        SetText(textSizeValue, GameText.Get(prefs, GameSettings.IsChosen(prefs, GameSettings.LargeTextKey) ? TextKey.TextLarge : TextKey.TextNormal));
        SetText(motionValue, OnOff(GameSettings.IsChosen(prefs, GameSettings.ReducedMotionKey)));
        SetText(languageValue, GameText.Table(GameText.LanguageOf(prefs)).Name);
    }

    private string OnOff(bool on) => GameText.Get(Host.Preferences, on ? TextKey.On : TextKey.Off);

    private string Percent(int volume) => GameText.Format(Host.Preferences, TextKey.VolumePercent, volume.ToString(CultureInfo.InvariantCulture));

    private static void SetText(UiText? text, string value)
    {
        if (text != null && text.Text != value) text.Text = value;
    }
}
