/*
 * Whether the game is paused is read from the pause panel's own active flag, so the panel and the
 * state can't drift apart. OnBegin hides the panel and hooks the buttons; from then on OnFrame and
 * the Resume button go through Pause and Resume, which switch the panel, Time.Paused and the
 * joystick together. The setting buttons write to the host's preferences, and the labels are read
 * back from there.
 */
using Strandbridge.Engine.Input;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Ui;

namespace Strandbridge.Game.GameFlow;

/// <summary>
/// Escape, P or the pad's Start opens the pause panel and stops the game's time (ropes and physics with it);
/// the same keys or Resume close it. The panel also restarts the level, switches sound, music and the sea
/// on and off, brings the tutorial back, and quits.
/// </summary>
public sealed class PauseController : Component
{
#pragma warning disable IDE1006 // set by the scene data
    public SceneObject? pausePanel;
    public UiButton? resumeButton;
    public UiButton? restartButton;
    public UiButton? soundButton;
    public UiButton? musicButton;
    public UiButton? ambienceButton;
    public UiButton? tutorialButton;
    public UiButton? quitButton;

    /// <summary>Put away while paused, so a tap on the panel does not open a ring under it.</summary>
    public SceneObject? joystick;
#pragma warning restore IDE1006

    /// <summary>
    /// Taken in Pause and used in Resume, so a joystick that was already hidden before the pause
    /// stays hidden after it.
    /// </summary>
    private bool _joystickWasActive;

    public const string TutorialAgainLabel = "Show tutorial again";
    public const string TutorialAgainDoneLabel = "Tutorial will show";

    /// <summary>
    /// Without a panel this is false, and both Pause and Resume then do nothing.
    /// </summary>
    public bool IsPaused => pausePanel != null && pausePanel.ActiveSelf;

    public static string SwitchLabel(string name, bool on) => name + (on ? ": on" : ": off");

    public static bool IsPauseToggle(InputState input) =>
        input.WasKeyPressed(Key.Escape) || input.WasKeyPressed(Key.P) || input.WasPadButtonPressed(PadButton.Start);

    protected override void OnBegin()
    {
        // A panel left active by the scene data would count as paused while time still runs.
        pausePanel?.SetActive(false);
        Hook(resumeButton, Resume);
        Hook(restartButton, Restart);
        Hook(soundButton, () => Toggle(GameSettings.SoundEffectsKey));
        Hook(musicButton, () => Toggle(GameSettings.MusicKey));
        Hook(ambienceButton, () => Toggle(GameSettings.AmbienceKey));
        Hook(tutorialButton, ShowTutorialAgain);
        Hook(quitButton, Host.RequestQuit);
    }

    protected override void OnFrame()
    {
        if (!IsPauseToggle(Input)) return;
        if (IsPaused) Resume();
        else Pause();
    }

    /// <summary>
    /// Removal with the panel still open must not leave time stopped.
    /// </summary>
    protected override void OnRemoved() => Time.Paused = false;

    public void Pause()
    {
        // A second call while paused would record the joystick as hidden, and Resume would then
        // not bring it back.
        if (pausePanel == null || IsPaused) return;
        Time.Paused = true;
        RefreshLabels();
        // Undoes the "done" label from an earlier opening of the panel.
        if (tutorialButton != null) tutorialButton.Label = TutorialAgainLabel;
        pausePanel.SetActive(true);
        _joystickWasActive = joystick != null && joystick.ActiveSelf;
        joystick?.SetActive(false);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        pausePanel?.SetActive(false);
        Time.Paused = false;
        if (_joystickWasActive) joystick?.SetActive(true);
    }

    private void Restart()
    {
        // Closes the panel and restarts time before the load; both branches below reload the scene
        // by its build index.
        Resume();
        var levelManager = Scene.FindComponent<LevelManager>(includeInactive: true);
        if (levelManager != null) levelManager.RestartScene();
        else Host.Scenes.LoadScene(Scene.BuildIndex);
    }

    private void Toggle(string key)
    {
        GameSettings.Toggle(Host.Preferences, key);
        RefreshLabels();
    }

    private void ShowTutorialAgain()
    {
        GameSettings.ForgetTutorial(Host.Preferences);
        // The panel stays open, so the changed label is what shows the click worked.
        if (tutorialButton != null) tutorialButton.Label = TutorialAgainDoneLabel;
    }

    private void RefreshLabels()
    {
        var prefs = Host.Preferences;
        if (soundButton != null) soundButton.Label = SwitchLabel("Sound", GameSettings.IsOn(prefs, GameSettings.SoundEffectsKey));
        if (musicButton != null) musicButton.Label = SwitchLabel("Music", GameSettings.IsOn(prefs, GameSettings.MusicKey));
        if (ambienceButton != null) ambienceButton.Label = SwitchLabel("Sea", GameSettings.IsOn(prefs, GameSettings.AmbienceKey));
    }

    private static void Hook(UiButton? button, Action onClick)
    {
        // Buttons the scene leaves unset are skipped.
        if (button != null) button.Clicked += onClick;
    }
}
