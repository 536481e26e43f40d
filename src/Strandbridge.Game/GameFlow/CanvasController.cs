using System.Globalization;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Ui;
using Strandbridge.Game.Finish;

namespace Strandbridge.Game.GameFlow;

/// <summary>Shows the win panel with the hair meter, or the lose panel, when the level ends.</summary>
public sealed class CanvasController : Component
{
#pragma warning disable IDE1006 // set by the scene data
    public SceneObject? winPanel;
    public SceneObject? losePanel;
    public SceneObject? joystick;
    public UiText? txtHairMeter;

    /// <summary>Goes on to the next level (the stored level number plus one).</summary>
    public UiButton? nextLevelButton;

    /// <summary>Plays the same level again.</summary>
    public UiButton? retryButton;
#pragma warning restore IDE1006

    protected override void OnBegin()
    {
        EventManager.WinGame.Subscribe(OnWinGame);
        EventManager.LoseGame.Subscribe(OnLoseGame);
        if (nextLevelButton != null) nextLevelButton.Clicked += OnNextLevelClicked;
        if (retryButton != null) retryButton.Clicked += OnRetryClicked;
    }

    /// <summary>The meter shows (count - 1) x 5 metres: 1 gives 0m, 38 gives 185m.</summary>
    public static string FormatHairMeter(int hairMeter)
    {
        var value = (float)ScoreTableManager.MetresAt(hairMeter);
        return string.Format(CultureInfo.InvariantCulture, "Hair: {0}m", value);
    }

    public void OnWinGame(int hairMeter)
    {
        txtHairMeter!.Text = FormatHairMeter(hairMeter);
        joystick!.SetActive(false);
        winPanel!.SetActive(true);
    }

    public void OnLoseGame()
    {
        losePanel!.SetActive(true);
        joystick!.SetActive(false);
    }

    private void OnNextLevelClicked()
    {
        var prefs = Host.Preferences;
        var next = prefs.GetInt(LevelManager.PlayerLevelKey, 0);
        // Wrap rather than overflow after a very long career.
        next = next == int.MaxValue ? 0 : next + 1;
        prefs.SetInt(LevelManager.PlayerLevelKey, next);
        prefs.Save();
        Restart();
    }

    private void OnRetryClicked() => Restart();

    private void Restart()
    {
        var levelManager = Scene.FindComponent<LevelManager>(includeInactive: true);
        if (levelManager != null) levelManager.RestartScene();
        else Host.Scenes.LoadScene(Scene.BuildIndex);
    }
}
