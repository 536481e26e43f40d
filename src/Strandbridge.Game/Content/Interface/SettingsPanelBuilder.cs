/*
 * Builds the settings panel and fills a SettingsController with its sliders, buttons and value
 * texts. Build takes the panel, title and Back button from InterfaceBuilder, then stacks seven
 * rows through Slider and Choice, numbering them from the top. Both leave the two texts of a row
 * to RowTexts, which hands the value text back through an out parameter for the controller to
 * fill. The caller must pass the PanelFocus it uses for the other panels, and add the pause panel
 * to it only after Build returns.
 */
using System.Numerics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Ui;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Text;

namespace Strandbridge.Game.Content.Interface;

/// <summary>
/// The settings panel over the pause panel: a row per setting, its name on the left and its value on the right,
/// the volumes as bars to drag, the choices as buttons that step through their values, and Back.
/// </summary>
public static class SettingsPanelBuilder
{
    /// <summary>Reference pixels of a row.</summary>
    public static readonly Vector2 RowSize = new(480f, 64f);

    /// <summary>
    /// Used for the name and the value alike, so a larger size needs the value widths below checked
    /// again.
    /// </summary>
    public const float RowFontSize = 28f;
    public const float RowMargin = 14f;

    // Each row's value gets the room its longest value needs, the name the rest.
    private const float PercentWidth = 110f;
    /// <summary>
    /// Shared by the two on/off rows, full screen and reduced motion.
    /// </summary>
    private const float SwitchWidth = 90f;
    private const float SizeWidth = 130f;
    private const float LanguageWidth = 145f;

    /// <summary>
    /// Rows are placed at -290 + 84 x row, so row 0 is at -290 and row 6 at 214. With rows 64 high,
    /// 20 stays free between them.
    /// </summary>
    private const float FirstRowY = -290f;
    private const float RowStep = 84f;

    private static readonly Color TrackColor = new(0.12f, 0.14f, 0.25f, 0.3f);
    private static readonly Color ChoiceColor = new(0.42f, 0.5f, 0.78f);

    /// <summary>
    /// Leaves the panel switched off and registered with the focus list. The controller's pauseCard
    /// is not set here; the caller does that once it has the pause panel.
    /// </summary>
    public static SettingsController Build(Scene scene, Transform parent, PanelFocus focus)
    {
        // Kept on its own object, so the controller stays active while the panel is off.
        var settings = scene.CreateObject("Settings", parent).AddComponent<SettingsController>();
        var panel = InterfaceBuilder.Panel(scene, parent, "SettingsPanel", new Vector2(520f, 860f));
        // over the pause panel, whose card it hides while open
        panel.GetComponent<UiPanel>()!.SortOrder = 35;
        var card = InterfaceBuilder.FirstCard(panel.Transform);
        InterfaceBuilder.Text(scene, panel.Transform, "SettingsTitle", TextKey.Settings, 48f, new Vector2(0f, -375f), InterfaceBuilder.InkColor, outline: false);

        // Each row++ passes the current number and then counts on, so the order of these lines is
        // the order on screen. An eighth row would land at 298 and run into the Back button at
        // 330.
        var row = 0;
        settings.effectsSlider = Slider(scene, card, "EffectsRow", TextKey.EffectsVolume, row++, out settings.effectsValue);
        settings.musicSlider = Slider(scene, card, "MusicRow", TextKey.MusicVolume, row++, out settings.musicValue);
        settings.seaSlider = Slider(scene, card, "SeaRow", TextKey.SeaVolume, row++, out settings.seaValue);
        settings.fullScreenButton = Choice(scene, card, "FullScreenRow", TextKey.FullScreen, row++, SwitchWidth, out settings.fullScreenValue);
        settings.textSizeButton = Choice(scene, card, "TextSizeRow", TextKey.TextSize, row++, SizeWidth, out settings.textSizeValue);
        settings.motionButton = Choice(scene, card, "MotionRow", TextKey.ReducedMotion, row++, SwitchWidth, out settings.motionValue);
        settings.languageButton = Choice(scene, card, "LanguageRow", TextKey.Language, row, LanguageWidth, out settings.languageValue);

        var back = InterfaceBuilder.Button(scene, panel.Transform, "BackButton", TextKey.Back, InterfaceBuilder.GoColor, new Vector2(0f, 330f));
        back.Size = new Vector2(300f, 74f);
        back.LabelFontSize = 32f;
        back.CornerRadius = 30f;
        settings.backButton = back;

        panel.SetActive(false);
        settings.settingsPanel = panel;
        settings.focus = focus;
        // Added before the pause panel: open over it, this panel takes the pad.
        focus.Add(panel, settings.effectsSlider, settings.musicSlider, settings.seaSlider, settings.fullScreenButton, settings.textSizeButton,
            settings.motionButton, settings.languageButton, back);
        return settings;
    }

    /// <summary>
    /// Makes the whole row the bar to drag, with both texts lying on top of it.
    /// </summary>
    private static UiSlider Slider(Scene scene, Transform card, string name, TextKey label, int row, out UiText value)
    {
        var obj = scene.CreateObject(name, card);
        var slider = obj.AddComponent<UiSlider>();
        slider.Size = RowSize;
        slider.Offset = new Vector2(0f, FirstRowY + row * RowStep);
        slider.FillColor = InterfaceBuilder.PauseColor;
        slider.TrackColor = TrackColor;
        // Half the row's height, 32, gives the bar fully round ends.
        slider.CornerRadius = RowSize.Y * 0.5f;
        // the value keeps clear of the knob at the full end of the bar, where the volumes start
        RowTexts(scene, obj.Transform, label, PercentWidth, RowSize.Y * 0.8f, out value);
        return slider;
    }

    /// <summary>
    /// Makes the whole row one button, so a press on the name counts as well as one on the value.
    /// </summary>
    private static UiButton Choice(Scene scene, Transform card, string name, TextKey label, int row, float valueWidth, out UiText value)
    {
        var obj = scene.CreateObject(name, card);
        var button = obj.AddComponent<UiButton>();
        button.Size = RowSize;
        button.Offset = new Vector2(0f, FirstRowY + row * RowStep);
        button.Color = ChoiceColor;
        button.CornerRadius = 26f;
        RowTexts(scene, obj.Transform, label, valueWidth, RowMargin, out value);
        return button;
    }

    /// <summary>
    /// The name gets a LocalizedLabel and follows the language; the value gets none, because its
    /// text is the controller's to write.
    /// </summary>
    private static void RowTexts(Scene scene, Transform row, TextKey label, float valueWidth, float valueInset, out UiText value)
    {
        var nameObj = scene.CreateObject("Name", row);
        var nameText = nameObj.AddComponent<UiText>();
        nameObj.AddComponent<LocalizedLabel>().key = label;
        nameText.Anchor = new Vector2(0f, 0.5f);
        // With anchor and pivot both at the left edge, the offset is the exact gap between the
        // row's edge and the text, whatever the text's width.
        nameText.Pivot = new Vector2(0f, 0.5f);
        nameText.Offset = new Vector2(RowMargin, 0f);
        // What is left after the value, its inset and two margins. For a slider that is 480 - 110
        // - 51.2 - 28 = 290.8, so the name ends at 304.8 and the value begins at 318.8, one margin
        // further on.
        nameText.Size = new Vector2(RowSize.X - valueWidth - valueInset - RowMargin * 2f, RowSize.Y - 12f);
        nameText.FontSize = RowFontSize;
        nameText.Alignment = UiTextAlignment.Left;
        nameText.OutlineWidth = 2.5f;

        value = scene.CreateObject("Value", row).AddComponent<UiText>();
        value.Anchor = new Vector2(1f, 0.5f);
        value.Pivot = new Vector2(1f, 0.5f);
        // Negative because the text hangs from the right edge and has to move inwards.
        value.Offset = new Vector2(-valueInset, 0f);
        value.Size = new Vector2(valueWidth, RowSize.Y - 12f);
        value.FontSize = RowFontSize;
        value.Alignment = UiTextAlignment.Right;
        value.OutlineWidth = 2.5f;
    }
}
