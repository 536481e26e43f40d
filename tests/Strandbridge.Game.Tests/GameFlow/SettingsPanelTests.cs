/*
 * Covers the settings panel and the preferences behind it. The panel tests open it through the
 * pause panel, work it by dragging, keys and pad, and read the result from the host's preferences,
 * the row texts and the host's own screen and cameras. The last two skip the interface: one checks
 * how a volume is worked out from what is stored, the other that a settings file survives being
 * saved and read again.
 */
using System.Numerics;
using Strandbridge.Engine.Input;
using Strandbridge.Engine.Services;
using Strandbridge.Engine.Ui;
using Strandbridge.Game.Content.Interface;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Tests.Support;
using Strandbridge.Game.Text;

namespace Strandbridge.Game.Tests.GameFlow;

public sealed class SettingsPanelTests
{
    /// <summary>
    /// Goes the way a player does, pause first and then the settings button, with a frame after
    /// each step. The caller owns the returned game and must dispose it, which the tests do with a
    /// using on it.
    /// </summary>
    private static (GameFixture Game, PauseController Pause, SettingsController Settings) OpenSettings()
    {
        var game = new GameFixture();
        game.Build(scene => InterfaceBuilder.Build(scene));
        game.Frames(1);
        var pause = game.Scene.FindComponent<PauseController>(includeInactive: true)!;
        pause.Pause();
        game.Frames(1);
        pause.settingsButton!.Click();
        game.Frames(1);
        return (game, pause, pause.settings!);
    }

    /// <summary>
    /// Gives a point at mid height, a share of the way across the element. Shares outside 0 to 1
    /// lie beyond its ends: -2 on a bar 100 wide starting at X 50 gives -150.
    /// </summary>
    private static Vector2 At(UiElement e, float across)
    {
        var r = e.GetScreenRect();
        return new Vector2(r.X + r.Width * across, r.Y + r.Height * 0.5f);
    }

    [Fact]
    public void Dragging_a_volume_stores_it_at_once_and_the_pause_buttons_under_the_panel_take_no_taps()
    {
        var (game, pause, settings) = OpenSettings();
        using var _ = game;
        var input = game.Headless.Script;
        Assert.True(settings.IsOpen);
        Assert.False(pause.resumeButton!.IsVisible);

        input.Press(At(settings.effectsSlider!, 0.9f));
        game.Frames(1);
        // A point 31 % across is stored as 30, so the drag snaps to steps instead of keeping the
        // raw share. Reading with -1 as the default tells a stored value from a missing one.
        input.DragTo(At(settings.effectsSlider!, 0.31f));
        game.Frames(1);
        // Still held: the volume is already applied, and shown on the row.
        Assert.Equal(30, game.Host.Preferences.GetInt(GameSettings.EffectsVolumeKey, -1));
        Assert.Equal("30 %", settings.effectsValue!.Text);
        // Sliding off the bar keeps the drag; past its end is 0 %.
        input.DragTo(At(settings.effectsSlider!, -2f) + new Vector2(0f, 300f));
        game.Frames(1);
        input.Release();
        game.Frames(1);
        Assert.Equal(0, GameSettings.Volume(game.Host.Preferences, GameSettings.EffectsVolumeKey));
        Assert.True(pause.IsPaused);
        Assert.True(settings.IsOpen);
    }

    [Fact]
    public void Keys_work_the_panel_sliders_step_choices_flip_and_escape_goes_back_to_the_pause_panel()
    {
        var (game, pause, settings) = OpenSettings();
        using var _ = game;
        var input = game.Headless.Script;
        var prefs = game.Host.Preferences;
        // Each key gets a frame of its own, so one is handled before the next is tapped.
        void Tap(Key key)
        {
            input.TapKey(key);
            game.Frames(1);
        }

        // Down shows the focus on the first row, then moves to the music bar; left twice takes 20 % off.
        Tap(Key.Down);
        Tap(Key.Down);
        Tap(Key.Left);
        Tap(Key.Left);
        Assert.Equal(80, GameSettings.Volume(prefs, GameSettings.MusicVolumeKey));
        // Nothing was stored for the effects, so they read as the full 100; the left key changed
        // only the focused row.
        Assert.Equal(100, GameSettings.Volume(prefs, GameSettings.EffectsVolumeKey));

        // Down to text size (sea, full screen, text size): Enter makes it large, and the host draws it so.
        Tap(Key.Down);
        Tap(Key.Down);
        Tap(Key.Down);
        Tap(Key.Enter);
        Assert.True(GameSettings.IsChosen(prefs, GameSettings.LargeTextKey));
        Assert.True(game.Host.Screen.LargeText);
        Assert.Equal(GameText.Get(Language.English, TextKey.TextLarge), settings.textSizeValue!.Text);

        // Reduced motion: slower camera blends.
        Tap(Key.Down);
        // Right flips a two-way choice, as Enter did on the row above.
        Tap(Key.Right);
        Assert.True(GameSettings.IsChosen(prefs, GameSettings.ReducedMotionKey));
        Assert.Equal(GameSettings.GentleBlendScale, game.Host.Cameras.BlendTimeScale);

        // Language: left from English wraps to the last one; every fixed text follows in the next frame.
        Tap(Key.Down);
        Tap(Key.Left);
        Assert.Equal(Language.German, GameText.LanguageOf(prefs));
        game.Frames(1);
        Assert.Equal("Deutsch", settings.languageValue!.Text);
        Assert.Equal("Zurück", settings.backButton!.Label);

        Tap(Key.Escape);
        Assert.False(settings.IsOpen);
        Assert.True(pause.IsPaused);
        // and the pad's B closes them too
        pause.settingsButton!.Click();
        game.Frames(1);
        input.TapPadButton(PadButton.B);
        game.Frames(1);
        Assert.False(settings.IsOpen);
        Assert.True(pause.IsPaused);
        // The pause buttons were hidden while the language changed, yet they must show the German
        // texts once their panel is back.
        game.Frames(1);
        Assert.Equal("Weiter", pause.resumeButton!.Label);
        Assert.Equal("Anleitung zeigen", pause.tutorialButton!.Label);
    }

    /// <summary>
    /// A stored volume wins over the switch and is held to 0 to 100, so 250 gives 100 and -5 gives
    /// 0. With none stored, switch 0 gives 0, and switch 1 or no switch at all gives 100.
    /// </summary>
    [Theory]
    [InlineData(null, null, 100)]
    [InlineData(0, null, 0)]
    [InlineData(1, null, 100)]
    [InlineData(0, 40, 40)]
    [InlineData(1, 250, 100)]
    [InlineData(1, -5, 0)]
    public void A_volume_not_yet_stored_follows_the_old_switch(int? oldSwitch, int? stored, int volume)
    {
        var prefs = new MemoryPreferences();
        // Null leaves the key out altogether, which is a different case from storing 0.
        if (oldSwitch is { } on) prefs.SetInt(GameSettings.MusicKey, on);
        if (stored is { } v) prefs.SetInt(GameSettings.MusicVolumeKey, v);
        Assert.Equal(volume, GameSettings.Volume(prefs, GameSettings.MusicVolumeKey));
    }

    [Fact]
    public void The_settings_file_keeps_keys_it_does_not_know_and_reads_the_choices_back_at_the_next_start()
    {
        // A fresh folder keeps the run away from real settings, and the finally block removes it
        // even when an assertion fails.
        var folder = Directory.CreateTempSubdirectory("strandbridge-settings-");
        try
        {
            var path = Path.Combine(folder.FullName, "settings.json");
            File.WriteAllText(path, """{"PlayerLevel": 3, "SomethingNewer": 7, "Music": 0}""");
            var log = new GameLog();
            var first = new JsonFilePreferences(path, log);
            GameSettings.SetVolume(first, GameSettings.SeaVolumeKey, 35);
            GameSettings.Choose(first, GameSettings.ReducedMotionKey, true);
            first.SetInt(GameText.LanguageKey, (int)Language.Spanish);
            first.Save();

            // A second object on the same path stands for the next start: it shares only the file
            // and the log with the first, so what it knows must have been written by Save.
            var next = new JsonFilePreferences(path, log);
            Assert.Equal(7, next.GetInt("SomethingNewer"));
            Assert.Equal(3, next.GetInt("PlayerLevel"));
            Assert.Equal(35, GameSettings.Volume(next, GameSettings.SeaVolumeKey));
            // No music volume was ever stored, so this 0 comes from the old "Music" switch, which
            // must have survived the save.
            Assert.Equal(0, GameSettings.Volume(next, GameSettings.MusicVolumeKey));
            Assert.True(GameSettings.IsChosen(next, GameSettings.ReducedMotionKey));
            Assert.Equal(Language.Spanish, GameText.LanguageOf(next));
            // Both objects write to this log, so the check covers the first load, the save and the
            // second load.
            Assert.Equal(0, log.WarningCount);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
