using System.Globalization;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Ui;
using Strandbridge.Game.Finish;
using Strandbridge.Game.Text;

namespace Strandbridge.Game.GameFlow;

/// <summary>Shows the win panel with the hair meter, or the lose panel, when the level ends.</summary>
public sealed class CanvasController : Component
{
    public SceneObject? winPanel;
    public SceneObject? losePanel;
    public SceneObject? joystick;
    public UiText? txtHairMeter;

    /// <summary>Goes on to the next level (the stored level number plus one).</summary>
    public UiButton? nextLevelButton;

    /// <summary>Plays the same level again.</summary>
    public UiButton? retryButton;

    /// <summary>"You reached table 8" on the win panel.</summary>
    public UiText? txtTableReached;

    /// <summary>The win panel's three stars, lit from the left.</summary>
    public UiText[] stars = Array.Empty<UiText>();

    /// <summary>Why the level was lost, on the lose panel.</summary>
    public UiText? txtLoseReason;

    /// <summary>Shown instead of going on after the last shipped level.</summary>
    public SceneObject? finishedPanel;
    public UiButton? playOnButton;

    public static readonly Color LitStarColor = new(1f, 0.78f, 0.15f);
    public static readonly Color DimStarColor = new(0.82f, 0.84f, 0.9f);

    /// <summary>Stars on the last win panel shown; 0 before a win.</summary>
    public int StarsShown { get; private set; }

    protected override void OnBegin()
    {
        EventManager.WinGame.Subscribe(OnWinGame);
        EventManager.LoseGame.Subscribe(OnLoseGame);
        if (nextLevelButton != null) nextLevelButton.Clicked += OnNextLevelClicked;
        if (retryButton != null) retryButton.Clicked += OnRetryClicked;
        if (playOnButton != null) playOnButton.Clicked += OnPlayOnClicked;
        finishedPanel?.SetActive(false);
    }

    public static string FormatTableReached(Language language, int count) =>
        string.Format(CultureInfo.InvariantCulture, GameText.Get(language, TextKey.TableReached), count);

    /// <summary>The meter shows (count - 1) x 5 metres: 1 gives 0m, 38 gives 185m.</summary>
    public static string FormatHairMeter(Language language, int hairMeter)
    {
        var value = (float)ScoreTableManager.MetresAt(hairMeter);
        return string.Format(CultureInfo.InvariantCulture, GameText.Get(language, TextKey.HairResult), value);
    }

    public void OnWinGame(int hairMeter)
    {
        var language = GameText.LanguageOf(Host.Preferences);
        txtHairMeter!.Text = FormatHairMeter(language, hairMeter);
        if (txtTableReached != null) txtTableReached.Text = FormatTableReached(language, hairMeter);
        StarsShown = WinRank.Stars(hairMeter, LevelManager.currentLevel?.StarTables);
        for (var i = 0; i < stars.Length; i++) stars[i].Color = i < StarsShown ? LitStarColor : DimStarColor;
        joystick!.SetActive(false);
        winPanel!.SetActive(true);
    }

    public void OnLoseGame()
    {
        losePanel!.SetActive(true);
        joystick!.SetActive(false);
    }

    /// <summary>Whether the level being played is the last of the list, so going on starts the list again.</summary>
    public bool IsLastLevel()
    {
        var levels = Scene.FindComponent<LevelManager>(includeInactive: true)?.gameData?.levels;
        if (levels == null || levels.Count == 0) return false;
        var stored = Host.Preferences.GetInt(LevelManager.PlayerLevelKey, 0);
        return LevelManager.LevelIndexFor(stored, levels.Count) == levels.Count - 1;
    }

    private void OnNextLevelClicked()
    {
        if (finishedPanel != null && !finishedPanel.ActiveSelf && IsLastLevel())
        {
            winPanel!.SetActive(false);
            finishedPanel.SetActive(true);
            return;
        }

        GoOn();
    }

    private void OnPlayOnClicked() => GoOn();

    private void GoOn()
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
