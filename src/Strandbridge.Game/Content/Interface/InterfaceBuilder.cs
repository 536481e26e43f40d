/*
 * Builds the interface's object tree in code and hands the finished parts to the controllers that
 * run it. Build makes the canvas first, lets a private method fill in each area, and stores the
 * created elements in the fields of CanvasController, HudController, PauseController and others.
 * Panel, Text and Button are shared with SettingsPanelBuilder and rely on FirstCard, which finds
 * the card by its object name, so names matter here. The win, lose, finished, pause and settings
 * panels are built complete and then switched off. One PanelFocus is shared between them, and the
 * order in which panels join it counts.
 */
using System.Numerics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Ui;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Text;

namespace Strandbridge.Game.Content.Interface;

/// <summary>
/// The screen interface of the game scene: joystick, HUD, colour card, start overlay and lessons, feedback,
/// the win, lose and last-level panels, the pause panel and the settings panel. Every fixed text is a
/// <see cref="TextKey"/> of the language tables; the rest is set by the controllers in the player's language.
/// </summary>
public static class InterfaceBuilder
{
    /// <summary>
    /// Length of the FeedbackController.plusOnes array; BuildFeedback makes one scene object per
    /// slot.
    /// </summary>
    public const int PlusOneLabels = 4;

    /// <summary>
    /// Shared by the cards made in Panel and by the HUD's colour card, so a change here shows on
    /// both.
    /// </summary>
    private static readonly Color PanelColor = new(1f, 1f, 1f, 1f);

    /// <summary>Where the win panel's card sits, as a share of the screen's height from the top.</summary>
    private const float WinCardHeight = 0.68f;

    /// <summary>Where the lose panel's card sits; the game camera frames the player above it.</summary>
    public const float LoseCardHeight = 0.7f;
    /// <summary>
    /// Has the same numbers as the rim colour in InterfaceTextures but is a separate value, so
    /// changing one leaves the other as it was.
    /// </summary>
    internal static readonly Color InkColor = new(0.2f, 0.23f, 0.38f);
    /// <summary>
    /// Marks the buttons that lead onward: next level, play on, resume, and Back in the settings
    /// panel.
    /// </summary>
    internal static readonly Color GoColor = new(0.25f, 0.78f, 0.42f);
    private static readonly Color RetryColor = new(1f, 0.55f, 0.25f);
    /// <summary>
    /// Also fills the volume bars in SettingsPanelBuilder, so it is more than a button colour.
    /// </summary>
    internal static readonly Color PauseColor = new(0.35f, 0.55f, 0.95f);
    internal static readonly Color QuitColor = new(0.6f, 0.62f, 0.7f);
    private static readonly Color WarningColor = new(1f, 0.42f, 0.32f);
    /// <summary>
    /// Little more than half opaque, so the scene still shows through the tutorial bands.
    /// </summary>
    private static readonly Color BandColor = new(0.12f, 0.14f, 0.25f, 0.55f);

    /// <summary>
    /// Call once per scene. The returned controller already holds its joystick, panels, buttons and
    /// labels, and the five panels start switched off, so the caller has nothing left to hide.
    /// </summary>
    public static CanvasController Build(Scene scene)
    {
        var canvasObj = scene.CreateObject("Canvas");
        var canvasRoot = canvasObj.AddComponent<UiElement>();
        // Fills the whole screen, so the anchors of its direct children are shares of the screen.
        canvasRoot.Stretch = true;
        var canvas = canvasObj.AddComponent<CanvasController>();

        var joystickObj = scene.CreateObject("Joystick", canvasObj.Transform);
        joystickObj.Tag = Tags.Joystick;
        // The joystick lies above the HUD (3) and below the lessons (9 and 10), the feedback (12)
        // and the panels (20 and up). A new element needs a number that fits this ladder.
        joystickObj.AddComponent<FloatingJoystick>().SortOrder = 5;
        canvas.joystick = joystickObj;

        BuildHud(scene, canvasObj.Transform);
        BuildTutorial(scene, canvasObj.Transform);
        BuildFeedback(scene, canvasObj.Transform);

        // low on the screen: the prince camera shows the player's and the prince's faces in its upper part
        var win = Panel(scene, canvasObj.Transform, "WinPanel", new Vector2(480f, 480f), WinCardHeight);
        // The panel object is passed, not its card: Text looks the card up itself through
        // FirstCard. Offsets count from the card's middle with y growing downwards, so -182 is
        // near the top of the 480 high card.
        Text(scene, win.Transform, "WinTitle", TextKey.LevelComplete, 46f, new Vector2(0f, -182f), InkColor, outline: false);
        var stars = new UiText[3];
        for (var i = 0; i < stars.Length; i++)
        {
            // The middle star is larger (84 against 70) and 8 higher, and the three sit at x -90,
            // 0 and 90. The null key leaves out the LocalizedLabel, so the star character set next
            // is not tied to a language table.
            stars[i] = Text(scene, win.Transform, "Star " + (i + 1), null, i == 1 ? 84f : 70f, new Vector2((i - 1) * 90f, i == 1 ? -108f : -100f), CanvasController.DimStarColor, outline: false);
            stars[i].Text = "★";
            // Replaces the 440 wide box that Text gives, which would stretch each star's box
            // across its neighbours.
            stars[i].Size = new Vector2(100f, 100f);
        }

        canvas.stars = stars;
        canvas.txtHairMeter = Text(scene, win.Transform, "HairMeter", null, 60f, new Vector2(0f, -22f), new Color(0.93f, 0.23f, 0.62f), outline: false);
        canvas.txtTableReached = Text(scene, win.Transform, "TableReached", null, 28f, new Vector2(0f, 34f), InkColor.WithAlpha(0.8f), outline: false);
        canvas.nextLevelButton = Button(scene, win.Transform, "NextButton", TextKey.NextLevel, GoColor, new Vector2(0f, 140f));
        // Switching off the outer object takes the dimmed background, the card and its contents
        // together, so the canvas needs only this one reference to show or hide the panel.
        win.SetActive(false);
        canvas.winPanel = win;

        // low on the screen too: the camera keeps the player in the upper part, beside the rivals who took the bridges
        var lose = Panel(scene, canvasObj.Transform, "LosePanel", new Vector2(480f, 380f), LoseCardHeight);
        Text(scene, lose.Transform, "LoseTitle", TextKey.LevelFailed, 46f, new Vector2(0f, -110f), InkColor, outline: false);
        // Starts with the text of a key, yet the canvas also keeps the label, so its wording can
        // be changed for the case at hand.
        canvas.txtLoseReason = Text(scene, lose.Transform, "LoseReason", TextKey.LoseReason, 30f, new Vector2(0f, -30f), InkColor.WithAlpha(0.8f), outline: false, lines: 2);
        canvas.retryButton = Button(scene, lose.Transform, "RetryButton", TextKey.TryAgain, RetryColor, new Vector2(0f, 90f));
        lose.SetActive(false);
        canvas.losePanel = lose;

        // No card height is given, so this card sits at Panel's default of 0.5, the middle of the
        // screen.
        var finished = Panel(scene, canvasObj.Transform, "FinishedPanel", new Vector2(480f, 440f));
        Text(scene, finished.Transform, "FinishedTitle", TextKey.AllLevelsDone, 38f, new Vector2(0f, -120f), InkColor, outline: false, lines: 2);
        Text(scene, finished.Transform, "FinishedHint", TextKey.AllLevelsHint, 26f, new Vector2(0f, -20f), InkColor.WithAlpha(0.75f), outline: false, lines: 2);
        canvas.playOnButton = Button(scene, finished.Transform, "PlayOnButton", TextKey.PlayOn, GoColor, new Vector2(0f, 110f));
        finished.SetActive(false);
        canvas.finishedPanel = finished;

        // Must come before the settings panel and the focus list, since both read the panel and
        // buttons that BuildPause stores in the controller.
        var pause = BuildPause(scene, canvasObj.Transform);
        pause.joystick = joystickObj;
        var focus = canvasObj.AddComponent<PanelFocus>();
        var settings = SettingsPanelBuilder.Build(scene, canvasObj.Transform, focus);
        // The settings controller gets the pause panel's card, not the whole panel, so it can deal
        // with the card apart from the dimmed background behind it.
        settings.pauseCard = FirstCard(pause.pausePanel!.Transform).SceneObject;
        pause.settings = settings;
        // The settings panel has already joined the focus list inside SettingsPanelBuilder.Build.
        // Keep this call after that one, or the pause panel would come ahead of the settings
        // opened over it. The buttons are listed in the order they stand on the card, from top to
        // bottom.
        focus.Add(pause.pausePanel!, pause.resumeButton!, pause.restartButton!, pause.settingsButton!, pause.tutorialButton!, pause.quitButton!);
        focus.Add(finished, canvas.playOnButton);
        focus.Add(win, canvas.nextLevelButton);
        focus.Add(lose, canvas.retryButton);
        return canvas;
    }

    /// <summary>
    /// Lays the HUD out downwards from the top edge: level label at 34, stage dots at 72, hair
    /// meter at 112 and warning at 172. Making one of them taller means moving those below it.
    /// </summary>
    private static void BuildHud(Scene scene, Transform parent)
    {
        var hudObj = scene.CreateObject("Hud", parent);
        var area = hudObj.AddComponent<UiElement>();
        area.Stretch = true;
        area.SortOrder = 3;
        var hud = hudObj.AddComponent<HudController>();

        hud.levelLabel = TopText(scene, hudObj.Transform, "LevelLabel", 30f, 34f);
        // Makes the largest number of dots up front, whatever the number of stages in the level.
        hud.stageDots = new UiImage[HudController.MaxStageDots];
        for (var i = 0; i < hud.stageDots.Length; i++)
        {
            var dot = scene.CreateObject("Stage dot " + i, hudObj.Transform).AddComponent<UiImage>();
            dot.Anchor = new Vector2(0.5f, 0f);
            // All dots get this same spot; the loop does not spread them sideways.
            dot.Offset = new Vector2(0f, 72f);
            dot.Size = new Vector2(16f, 16f);
            // Half of the 16 unit side, which turns the square into a circle.
            dot.CornerRadius = 8f;
            dot.Color = HudController.DimDotColor;
            hud.stageDots[i] = dot;
        }

        var meter = scene.CreateObject("HairMeter", hudObj.Transform);
        var track = meter.AddComponent<UiImage>();
        track.Anchor = new Vector2(0.5f, 0f);
        track.Offset = new Vector2(0f, 112f);
        track.Size = new Vector2(300f, 36f);
        track.CornerRadius = 18f;
        // dark and nearly solid: the count reads over sand, sea and sky alike
        track.Color = new Color(0.12f, 0.14f, 0.25f, 0.85f);
        var fill = scene.CreateObject("Fill", meter.Transform).AddComponent<UiImage>();
        // Fill, spare and label all stretch over the track, so resizing the track resizes them
        // too. The fill and spare repeat its corner radius of 18, half its height, and must change
        // with it.
        fill.Stretch = true;
        fill.CornerRadius = 18f;
        fill.Color = HairMeter.ShortColor;
        var spare = scene.CreateObject("Spare", meter.Transform).AddComponent<UiImage>();
        spare.Stretch = true;
        spare.CornerRadius = 18f;
        spare.Color = HudController.SpareColor;
        // Starts empty; otherwise the stretched image would cover the fill below it.
        spare.FillAmount = 0f;
        hud.meterSpare = spare;
        var label = scene.CreateObject("Label", meter.Transform).AddComponent<UiText>();
        label.Stretch = true;
        label.FontSize = 24f;
        label.OutlineWidth = 2.5f;
        hud.meter = meter;
        hud.meterFill = fill;
        hud.meterText = label;

        // Sits on the HUD object itself, next to HudController, and owns just the warning text.
        var warnings = hudObj.AddComponent<LossWarningController>();
        var warning = scene.CreateObject("Warning", hudObj.Transform).AddComponent<UiText>();
        warning.Anchor = new Vector2(0.5f, 0f);
        warning.Offset = new Vector2(0f, 172f);
        warning.Size = new Vector2(500f, 46f);
        warning.FontSize = 34f;
        warning.Color = WarningColor;
        warning.OutlineWidth = 3f;
        warnings.warningText = warning;

        var card = scene.CreateObject("ColourCard", hudObj.Transform);
        var cardPanel = card.AddComponent<UiPanel>();
        cardPanel.Anchor = new Vector2(0.5f, 0.3f);
        cardPanel.Size = new Vector2(500f, 116f);
        cardPanel.BackgroundColor = PanelColor;
        // Above the HUD's own 3 and the feedback's 12, but below the panels' 20, so an open panel
        // covers the colour card.
        cardPanel.SortOrder = 15;
        var swatch = scene.CreateObject("Swatch", card.Transform).AddComponent<UiImage>();
        swatch.Anchor = new Vector2(0f, 0.5f);
        swatch.Offset = new Vector2(66f, 0f);
        swatch.Size = new Vector2(76f, 76f);
        var cardText = scene.CreateObject("CardText", card.Transform).AddComponent<UiText>();
        // Shifted right to leave room for the swatch. Placed by their centres on the 500 wide
        // card, the swatch covers 28 to 104 and the text 115 to 495.
        cardText.Offset = new Vector2(55f, 0f);
        cardText.Size = new Vector2(380f, 60f);
        cardText.FontSize = 40f;
        cardText.Outline = false;
        hud.card = card;
        hud.cardText = cardText;
        hud.cardSwatch = swatch;
    }

    /// <summary>
    /// Makes two separate hints side by side under the canvas: the drag drawing with its
    /// TutorialController, and the step text with its TutorialStepsController. Neither is a child
    /// of the other, so hiding one leaves the other alone.
    /// </summary>
    private static void BuildTutorial(Scene scene, Transform parent)
    {
        var tutorial = scene.CreateObject("Tutorial", parent);
        var area = tutorial.AddComponent<UiElement>();
        area.Stretch = true;
        area.SortOrder = 10;
        var controller = tutorial.AddComponent<TutorialController>();

        var band = scene.CreateObject("Band", tutorial.Transform);
        var panel = band.AddComponent<UiPanel>();
        panel.Anchor = new Vector2(0.5f, 0.76f);
        panel.Size = new Vector2(500f, 250f);
        panel.BackgroundColor = BandColor;
        var dragHint = Text(scene, band.Transform, "Hint", TextKey.HoldAndDrag, 40f, new Vector2(0f, -82f), Color.White, outline: true);
        // Widens the box from Text's 440 to 480, inside the 500 wide band, and keeps the height of
        // 56 that Text worked out from the font size.
        dragHint.Size = dragHint.Size with { X = 480f };

        // Groups ring, knob and hand under one object, so the controller can handle the drawing as
        // a whole while the hint text stays apart.
        var drawing = scene.CreateObject("DragDrawing", band.Transform);
        var drawingArea = drawing.AddComponent<UiElement>();
        drawingArea.Stretch = true;
        var ring = Image(scene, drawing.Transform, "Ring", InterfaceTextures.Ring, new Vector2(0f, 30f), new Vector2(124f, 124f));
        ring.Color = Color.White.WithAlpha(0.8f);
        controller.knob = Image(scene, drawing.Transform, "Knob", InterfaceTextures.Disc, new Vector2(0f, 30f), new Vector2(58f, 58f));
        // The fingertip sits on the knob: the hand's pivot is its fingertip.
        controller.hand = Image(scene, drawing.Transform, "Hand", InterfaceTextures.Hand, new Vector2(0f, 34f), new Vector2(72f, 96f));
        // In pixels of the 96 by 128 hand picture: the index finger's top edge is at y = 7, so y =
        // 10 lies just inside the tip. A redrawn hand needs new numbers here.
        controller.hand.Pivot = new Vector2(40f / 96f, 10f / 128f);
        controller.dragDrawing = drawing;

        var stepsObj = scene.CreateObject("TutorialSteps", parent);
        var stepsArea = stepsObj.AddComponent<UiElement>();
        stepsArea.Stretch = true;
        stepsArea.SortOrder = 9;
        var steps = stepsObj.AddComponent<TutorialStepsController>();
        var hint = scene.CreateObject("StepHint", stepsObj.Transform);
        var hintPanel = hint.AddComponent<UiPanel>();
        hintPanel.Anchor = new Vector2(0.5f, 0.88f);
        hintPanel.Size = new Vector2(500f, 104f);
        hintPanel.BackgroundColor = BandColor;
        steps.hint = hint;
        steps.hintText = Text(scene, hint.Transform, "StepText", null, 28f, Vector2.Zero, Color.White, outline: true, lines: 2);
        // Has to follow the Text call, which sets a size of its own. It leaves 8 units free at
        // each side of the band and 6 above and below.
        steps.hintText.Size = new Vector2(484f, 92f);
    }

    private static void BuildFeedback(Scene scene, Transform parent)
    {
        var feedbackObj = scene.CreateObject("Feedback", parent);
        var area = feedbackObj.AddComponent<UiElement>();
        area.Stretch = true;
        area.SortOrder = 12;
        var feedback = feedbackObj.AddComponent<FeedbackController>();
        var tooShort = scene.CreateObject("TooShort", feedbackObj.Transform).AddComponent<UiText>();
        tooShort.Anchor = new Vector2(0.5f, 0.38f);
        tooShort.Size = new Vector2(480f, 80f);
        tooShort.FontSize = 62f;
        tooShort.Color = new Color(1f, 0.35f, 0.3f);
        tooShort.OutlineWidth = 4f;
        feedback.tooShort = tooShort;

        // World labels, kept at the top of the scene: they follow the player's head, not the screen.
        feedback.plusOnes = new WorldLabel[PlusOneLabels];
        for (var i = 0; i < PlusOneLabels; i++)
        {
            // No parent is passed, so these labels are outside the canvas and switching the canvas
            // off does not hide them.
            var label = scene.CreateObject("PlusOne " + i).AddComponent<WorldLabel>();
            label.Size = 0.75f;
            label.Priority = 5;
            label.OutlineColor = new Color(1f, 1f, 1f, FeedbackController.RimAlpha);
            feedback.plusOnes[i] = label;
        }
    }

    private static PauseController BuildPause(Scene scene, Transform parent)
    {
        // The controller has an object of its own beside the panel, so it stays active while the
        // panel is switched off.
        var pause = scene.CreateObject("Pause", parent).AddComponent<PauseController>();
        var panel = Panel(scene, parent, "PausePanel", new Vector2(500f, 640f));
        // Panel returns the dimmed background, which carries the sort order. Raising it from 20 to
        // 30 puts pause above the end panels and still below the settings at 35.
        panel.GetComponent<UiPanel>()!.SortOrder = 30;
        Text(scene, panel.Transform, "PauseTitle", TextKey.Paused, 52f, new Vector2(0f, -245f), InkColor, outline: false);
        var y = -150f;
        // Each call places a button and moves y on by 92, so the order of the calls is the order
        // on the card. Buttons are 74 high, which leaves 18 between them: the five land at -150,
        // -58, 34, 126 and 218.
        UiButton Next(string name, TextKey label, Color color)
        {
            var b = Button(scene, panel.Transform, name, label, color, new Vector2(0f, y));
            b.Size = new Vector2(440f, 74f);
            b.LabelFontSize = 32f;
            b.CornerRadius = 30f;
            y += 92f;
            return b;
        }

        pause.resumeButton = Next("ResumeButton", TextKey.Resume, GoColor);
        pause.restartButton = Next("RestartButton", TextKey.RestartLevel, RetryColor);
        pause.settingsButton = Next("SettingsButton", TextKey.Settings, PauseColor);
        pause.tutorialButton = Next("TutorialButton", TextKey.TutorialAgain, PauseColor);
        pause.quitButton = Next("QuitButton", TextKey.Quit, QuitColor);
        panel.SetActive(false);
        pause.pausePanel = panel;
        return pause;
    }

    /// <summary>
    /// Hangs a label from the middle of the top edge, y units down. The box is 1.4 times the font
    /// size high, so size 30 gives 42.
    /// </summary>
    private static UiText TopText(Scene scene, Transform parent, string name, float size, float y)
    {
        var label = scene.CreateObject(name, parent).AddComponent<UiText>();
        label.Anchor = new Vector2(0.5f, 0f);
        label.Offset = new Vector2(0f, y);
        label.Size = new Vector2(500f, size * 1.4f);
        label.FontSize = size;
        return label;
    }

    private static UiImage Image(Scene scene, Transform parent, string name, Texture texture, Vector2 offset, Vector2 size)
    {
        var image = scene.CreateObject(name, parent).AddComponent<UiImage>();
        image.Texture = texture;
        image.Offset = offset;
        image.Size = size;
        return image;
    }

    /// <summary>
    /// Returns the outer, screen-wide background, not the card, so switching the result off hides
    /// everything. cardHeight is a share of the screen's height from the top, where 0.5 is the
    /// middle. Callers that need another sort order set it on the returned object.
    /// </summary>
    internal static SceneObject Panel(Scene scene, Transform parent, string name, Vector2 size, float cardHeight = 0.5f)
    {
        var obj = scene.CreateObject(name, parent);
        var shade = obj.AddComponent<UiPanel>();
        shade.Stretch = true;
        shade.BackgroundColor = new Color(0.1f, 0.12f, 0.22f, 0.35f);
        shade.CornerRadius = 0f;
        shade.Shadow = false;
        shade.SortOrder = 20;
        // FirstCard looks for this name ending. Without it, texts and buttons would be attached to
        // the screen-wide background instead of the card.
        var card = scene.CreateObject(name + "Card", obj.Transform);
        var panel = card.AddComponent<UiPanel>();
        panel.Size = size;
        panel.Anchor = new Vector2(0.5f, cardHeight);
        panel.BackgroundColor = PanelColor;
        return obj;
    }

    /// <summary>A text on the panel's card: fixed when <paramref name="text"/> is given, else the controller's to set.</summary>
    internal static UiText Text(Scene scene, Transform parent, string name, TextKey? text, float size, Vector2 offset, Color color, bool outline, int lines = 1)
    {
        // Accepts a panel or a plain container: with no card among its children, as on the
        // tutorial band, the text goes straight onto the parent.
        var obj = scene.CreateObject(name, FirstCard(parent));
        var label = obj.AddComponent<UiText>();
        if (text is { } key) obj.AddComponent<LocalizedLabel>().key = key;
        label.FontSize = size;
        label.Offset = offset;
        // room for each line at the large text size
        label.Size = new Vector2(440f, lines == 1 ? size * 1.4f : UiTextSize.Of(size, large: true) * 1.15f * lines);
        label.Color = color;
        label.Outline = outline;
        return label;
    }

    /// <summary>
    /// Unlike Text, this always needs a key, so a button's label always comes from the language
    /// tables. The size and font set here are defaults, which the pause and Back buttons make
    /// smaller afterwards.
    /// </summary>
    internal static UiButton Button(Scene scene, Transform parent, string name, TextKey label, Color color, Vector2 offset)
    {
        var obj = scene.CreateObject(name, FirstCard(parent));
        var button = obj.AddComponent<UiButton>();
        obj.AddComponent<LocalizedLabel>().key = label;
        // wide enough for the longest translation at the label's size
        button.Size = new Vector2(400f, 110f);
        button.LabelFontSize = 46f;
        button.Color = color;
        button.Offset = offset;
        return button;
    }

    /// <summary>Panels hold their contents on the card in the middle of the dimmed screen.</summary>
    internal static Transform FirstCard(Transform parent)
    {
        // Looks at direct children only and takes the first match, so a second child with such a
        // name would be ignored.
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            // The case and the position both count: "WinPanelCard" matches, "CardText" does not.
            if (child.SceneObject.Name.EndsWith("Card", StringComparison.Ordinal)) return child;
        }

        // Falling back to the parent lets a caller pass the card itself or a container without
        // one.
        return parent;
    }
}
