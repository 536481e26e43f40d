using System.Globalization;
using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Ui;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Core;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Stages;

using Strandbridge.Game.Text;

namespace Strandbridge.Game.GameFlow;

/// <summary>
/// What the player sees over the race: the level's number and name, a dot per stage with the current one lit,
/// the hair meter against the next bridge, and at the start a card saying which colour the player is.
/// </summary>
public sealed class HudController : Component
{
    public const float CardSeconds = 2f;
    public const int MaxStageDots = 8;

    /// <summary>How long the meter's jump after a growth step lasts.</summary>
    public const float JumpSeconds = 0.25f;

    public static readonly Color LitDotColor = Color.White;
    public static readonly Color DimDotColor = new(1f, 1f, 1f, 0.35f);

    public UiText? levelLabel;
    public UiImage[] stageDots = Array.Empty<UiImage>();
    public SceneObject? meter;
    public UiImage? meterFill;

    /// <summary>Runs on past green: spare hair as progress towards the top of the tower.</summary>
    public UiImage? meterSpare;
    public UiText? meterText;
    public SceneObject? card;
    public UiText? cardText;
    public UiImage? cardSwatch;

    private float _cardTimer;
    private bool _cardShown;
    private bool _finishing;
    private int _litDot = -1;
    private Language _language;
    private int _shownHair = -1;
    private int _shownRequired = -1;
    private int _shownTable = -1;
    private readonly MeterLabels _meterLabels = new();
    private float _lastHair;
    private float _jump;
    private Vector2 _meterSize;

    /// <summary>Whether the colour card is up.</summary>
    public bool IsCardShown => _cardShown;

    /// <summary>Whether the meter is shown this frame.</summary>
    public bool IsMeterShown => meter != null && meter.ActiveSelf;

    /// <summary>Spare hair at the last bridge that reaches the tower's top table.</summary>
    public const float SpareForTopTable = 8f;

    public static readonly Color SpareColor = new(1f, 0.8f, 0.22f);

    /// <summary>The meter's "held / needed" part, without the table that follows it past green.</summary>
    public string MeterCounts { get; private set; } = string.Empty;

    /// <summary>The table spare hair would reach now, shown on the meter once it is green.</summary>
    public int TableShown => _shownTable;

    /// <summary>How far the spare hair runs towards the top table, 0 to 1; 0 until there is enough.</summary>
    public static float SpareFill(float hairLength, float required) => SpareFill(HairMeter.Read(hairLength, required, 0f, 1f));

    public static float SpareFill(HairReading reading) => reading.Enough ? Math.Clamp(reading.Excess / SpareForTopTable, 0f, 1f) : 0f;

    /// <summary>The table crossing now would reach; 0 while the hair is short of the bridge.</summary>
    public static int TableFor(float hairLength, float required) => TableFor(HairMeter.Read(hairLength, required, 0f, 1f));

    public static int TableFor(HairReading reading) => reading.Enough ? CharacterMovementControllerBase.GetScoreTableCount(reading.Excess) : 0;

    /// <summary>"You are Pink", in the player's language.</summary>
    public static string CardTextFor(Language language, HairColors color) =>
        string.Format(CultureInfo.InvariantCulture, GameText.Get(language, TextKey.ColourCard), GameText.Get(language, ColourName(color)));

    public static TextKey ColourName(HairColors color) => color switch
    {
        HairColors.Blue => TextKey.ColourBlue,
        HairColors.Orange => TextKey.ColourOrange,
        HairColors.Green => TextKey.ColourGreen,
        _ => TextKey.ColourPink,
    };

    /// <summary>"Level 3 • Windy Steps": the stored number counts from 1 for people.</summary>
    public static string LevelTextFor(Language language, int storedLevel, string name)
    {
        var number = (storedLevel == int.MaxValue ? storedLevel : storedLevel + 1).ToString(CultureInfo.InvariantCulture);
        return string.IsNullOrEmpty(name)
            ? string.Format(CultureInfo.InvariantCulture, GameText.Get(language, TextKey.LevelLabel), number)
            : GameText.Format(language, TextKey.LevelLabelNamed, number, name);
    }

    protected override void OnCreate()
    {
        EventManager.LevelInitialized.Subscribe(OnLevelInitialized);
        EventManager.OnFinishButtonTriggered.Subscribe(OnFinish);
        // Either event may come first or both may come; OnFinish gives the same result when run
        // twice.
        EventManager.ActivateScoreTable.Subscribe(_ => OnFinish());
        if (meter != null && meter.GetComponent<UiElement>() is { } box) _meterSize = box.Size;
        SetShown(false);
    }

    protected override void OnBegin()
    {
        // Catches up when the level was initialized before this component subscribed. A card
        // already up or a dot already lit shows the setup has run, so it is not repeated.
        if (LevelManager.IsLevelInitialized && LevelManager.currentLevel != null && !_cardShown && _litDot < 0) OnLevelInitialized();
    }

    /// <summary>
    /// How much larger than the window's fit the HUD is drawn: 1 in a tall window; in a wide one the tall
    /// reference screen fits by its height and leaves the HUD small, so it grows back to read like the phone's.
    /// </summary>
    public static float ScaleFor(int width, int height)
    {
        if (width <= height || height <= 0) return 1f;
        var fit = MathF.Min(width / ScreenInfo.ReferenceWidth, height / ScreenInfo.ReferenceHeight);
        return Math.Clamp(WideHudPixelsPerReference * height / 720f / fit, 1f, 1.4f);
    }

    /// <summary>Window pixels per reference pixel of the HUD in a wide window 720 pixels tall.</summary>
    public const float WideHudPixelsPerReference = 0.95f;

    protected override void OnFrame()
    {
        if (GetComponent<UiElement>() is { } area) area.ScaleFactor = ScaleFor(Host.Screen.Width, Host.Screen.Height);
        if (!LevelManager.IsLevelInitialized || _finishing) return;
        if (GameText.LanguageOf(Host.Preferences) != _language) ShowTexts();
        UpdateCard();
        var player = Host.SceneRegistry.Get<PlayerMovementController>();
        if (!player.Exists()) return;
        UpdateDots(player!.CurrentStageIndex);
        UpdateMeter(player);
    }

    /// <summary>The level's name and the colour card in the player's language, again when it changes.</summary>
    private void ShowTexts()
    {
        var level = LevelManager.currentLevel;
        if (level == null) return;
        _language = GameText.LanguageOf(Host.Preferences);
        // the meter's table is worded too: it is rebuilt in the next frame
        _shownTable = -1;
        if (levelLabel != null) levelLabel.Text = LevelTextFor(_language, Host.Preferences.GetInt(LevelManager.PlayerLevelKey, 0), level.Name);
        if (cardText != null) cardText.Text = CardTextFor(_language, level.playerHairColor);
    }

    private void OnLevelInitialized()
    {
        var level = LevelManager.currentLevel;
        if (level == null) return;
        SetShown(true);
        ShowTexts();

        var stages = Scene.FindComponent<StagesManager>()?.stageEnterTriggers.Length ?? 0;
        for (var i = 0; i < stageDots.Length; i++) stageDots[i].SceneObject.SetActive(i < Math.Min(stages, MaxStageDots));
        CenterDots(Math.Min(stages, MaxStageDots));

        var color = level.playerHairColor;
        var palette = Host.SceneRegistry.Get<PlayerMovementController>()?.hairControllerBase?.hairColorsData;
        if (cardText != null && palette != null && color != HairColors.None) cardText.Color = palette.GetColor(color);

        if (cardSwatch != null && palette != null && color != HairColors.None) cardSwatch.Texture = palette.GetTexture(color);
        _cardTimer = 0f;
        _cardShown = color != HairColors.None;
        card?.SetActive(_cardShown);
    }

    // The finish has the tower's own labels and the win panel to read: the HUD steps aside.
    private void OnFinish()
    {
        _finishing = true;
        SetShown(false);
    }

    private void UpdateCard()
    {
        if (!_cardShown) return;
        _cardTimer += Time.DeltaTime;
        // The card stays until its time is up or the player presses something; presses made while
        // paused do not dismiss it.
        if (_cardTimer < CardSeconds && (Time.Paused || !SteeringInput.AnyPress(Input))) return;
        _cardShown = false;
        card?.SetActive(false);
    }

    private void UpdateDots(int stage)
    {
        if (stage == _litDot) return;
        _litDot = stage;
        // A stage index past the last dot leaves them all dim.
        for (var i = 0; i < stageDots.Length; i++) stageDots[i].Color = i == stage ? LitDotColor : DimDotColor;
    }

    private void UpdateMeter(PlayerMovementController player)
    {
        if (meter == null) return;
        var required = _finishing ? null : HairMeter.NextRequirement(player.CurrentStageIndex, player);
        var hairController = player.hairControllerBase;
        var hair = hairController?.HairLength ?? 0f;
        var step = hairController?.hairIncreaseValue ?? 1f;
        var startLength = StartLength(hairController);
        if (required == null)
        {
            if (meter.ActiveSelf) meter.SetActive(false);
            return;
        }

        if (!meter.ActiveSelf) meter.SetActive(true);
        var need = required.Value;
        if (hair > _lastHair + 1e-4f) _jump = JumpSeconds;
        _lastHair = hair;
        // Bar, label and colour come from one reading, the one the bridge itself decides by.
        var reading = HairMeter.Read(hair, need, startLength, step);
        if (meterFill != null)
        {
            meterFill.FillAmount = reading.Fill;
            meterFill.Color = reading.Enough ? HairMeter.EnoughColor : HairMeter.ShortColor;
        }

        // Past green the meter runs on in gold towards the tower's top, and names the table it would reach.
        if (meterSpare != null) meterSpare.FillAmount = SpareFill(reading);
        var table = TableFor(reading);

        // The label changes only when a shown number does, to one made with the level.
        if (meterText != null && (reading.Held != _shownHair || reading.Needed != _shownRequired || table != _shownTable))
        {
            _meterLabels.Prepare(Host, _language, startLength, step);
            var (counts, label) = _meterLabels.Get(_language, reading, table);
            MeterCounts = counts;
            meterText.Text = label;
            _shownHair = reading.Held;
            _shownRequired = reading.Needed;
            _shownTable = table;
        }

        _jump = MathF.Max(0f, _jump - Time.DeltaTime);
        if (meter.GetComponent<UiElement>() is { } box && _meterSize != Vector2.Zero) box.Size = _meterSize * (1f + 0.12f * PortableMath.Sin(MathF.PI * _jump / JumpSeconds));
    }

    /// <summary>The length every strand started the level with; pick-ups count from it.</summary>
    public static float StartLength(CharacterHairControllerBase? hair)
    {
        var strands = hair?.HairPartControllers;
        // Only the first strand is read. With no strands or no rope the result is 0, and pick-ups
        // are then counted from zero length.
        return strands is { Length: > 0 } && strands[0].GetRope is { } rope ? rope.StartLength : 0f;
    }

    private void CenterDots(int count)
    {
        const float spacing = 26f;
        // Spreads the dots evenly around 0 and keeps their height: 3 dots sit at -26, 0 and 26, 4
        // dots at -39, -13, 13 and 39.
        for (var i = 0; i < count; i++) stageDots[i].Offset = new Vector2((i - (count - 1) * 0.5f) * spacing, stageDots[i].Offset.Y);
    }

    private void SetShown(bool shown)
    {
        levelLabel?.SceneObject.SetActive(shown);
        // A dot that is already off stays off even when shown is true, so OnLevelInitialized must
        // switch its dots on after this call.
        for (var i = 0; i < stageDots.Length; i++) stageDots[i].SceneObject.SetActive(shown && stageDots[i].SceneObject.ActiveSelf);
        meter?.SetActive(shown && !_finishing);
        if (!shown) card?.SetActive(false);
    }
}
