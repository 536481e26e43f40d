using Strandbridge.Engine.Input;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Ui;
using Strandbridge.Game.Text;

namespace Strandbridge.Game.GameFlow;

/// <summary>
/// Escape, P or the pad's Start opens the pause panel and stops the game's time (ropes and physics with it);
/// the same keys or Resume close it. The panel also restarts the level, opens the settings (the same keys
/// close them again, back to this panel), brings the tutorial back, and quits.
/// </summary>
public sealed class PauseController : Component
{
    public SceneObject? pausePanel;
    public UiButton? resumeButton;
    public UiButton? restartButton;
    public UiButton? settingsButton;
    public UiButton? tutorialButton;
    public UiButton? quitButton;

    /// <summary>Put away while paused, so a tap on the panel does not open a ring under it.</summary>
    public SceneObject? joystick;

    public SettingsController? settings;

    /// <summary>
    /// Taken in Pause and used in Resume, so a joystick that was already hidden before the pause
    /// stays hidden after it.
    /// </summary>
    private bool _joystickWasActive;

    /// <summary>
    /// Without a panel this is false, and both Pause and Resume then do nothing.
    /// </summary>
    public bool IsPaused => pausePanel != null && pausePanel.ActiveSelf;

    public static bool IsPauseToggle(InputState input) =>
        input.WasKeyPressed(Key.Escape) || input.WasKeyPressed(Key.P) || input.WasPadButtonPressed(PadButton.Start);

    protected override void OnBegin()
    {
        pausePanel?.SetActive(false);
        Hook(resumeButton, Resume);
        Hook(restartButton, Restart);
        Hook(settingsButton, () => settings?.Open());
        Hook(tutorialButton, ShowTutorialAgain);
        Hook(quitButton, Host.RequestQuit);
    }

    protected override void OnFrame()
    {
        // The pad's B steps back out of the settings, as on most consoles.
        if (settings != null && settings.IsOpen && Input.WasPadButtonPressed(PadButton.B))
        {
            settings.Close();
            return;
        }

        if (!IsPauseToggle(Input)) return;
        if (settings != null && settings.IsOpen) settings.Close();
        else if (IsPaused) Resume();
        else Pause();
    }

    /// <summary>
    /// Removal with the panel still open must not leave time stopped.
    /// </summary>
    protected override void OnRemoved() => Time.Paused = false;

    public void Pause()
    {
        if (pausePanel == null || IsPaused) return;
        Time.Paused = true;
        tutorialButton?.GetComponent<LocalizedLabel>()?.Show(TextKey.TutorialAgain);
        pausePanel.SetActive(true);
        _joystickWasActive = joystick != null && joystick.ActiveSelf;
        joystick?.SetActive(false);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        settings?.Close();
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

    private void ShowTutorialAgain()
    {
        GameSettings.ForgetTutorial(Host.Preferences);
        tutorialButton?.GetComponent<LocalizedLabel>()?.Show(TextKey.TutorialWillShow);
    }

    private static void Hook(UiButton? button, Action onClick)
    {
        // Buttons the scene leaves unset are skipped.
        if (button != null) button.Clicked += onClick;
    }
}
