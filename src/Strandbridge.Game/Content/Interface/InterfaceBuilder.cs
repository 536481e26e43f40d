using System.Numerics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Ui;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Content.Interface;

/// <summary>The screen interface of the game scene: joystick, start overlay, win and lose panels.</summary>
public static class InterfaceBuilder
{
    private static readonly Color PanelColor = new(1f, 1f, 1f, 1f);

    /// <summary>Where the win panel's card sits, as a share of the screen's height from the top.</summary>
    private const float WinCardHeight = 0.68f;
    private static readonly Color InkColor = new(0.2f, 0.23f, 0.38f);
    private static readonly Color GoColor = new(0.25f, 0.78f, 0.42f);
    private static readonly Color RetryColor = new(1f, 0.55f, 0.25f);

    public static CanvasController Build(Scene scene)
    {
        var canvasObj = scene.CreateObject("Canvas");
        var canvasRoot = canvasObj.AddComponent<UiElement>();
        canvasRoot.Stretch = true;
        var canvas = canvasObj.AddComponent<CanvasController>();

        var joystickObj = scene.CreateObject("Joystick", canvasObj.Transform);
        joystickObj.Tag = Tags.Joystick;
        joystickObj.AddComponent<FloatingJoystick>().SortOrder = 5;
        canvas.joystick = joystickObj;

        BuildTutorial(scene, canvasObj.Transform);

        // low on the screen: the prince camera shows the player's and the prince's faces in its upper part
        var win = Panel(scene, canvasObj.Transform, "WinPanel", new Vector2(440f, 420f), WinCardHeight);
        Text(scene, win.Transform, "WinTitle", "Level complete!", 46f, new Vector2(0f, -130f), InkColor, outline: false);
        canvas.txtHairMeter = Text(scene, win.Transform, "HairMeter", "Hair: 0m", 64f, new Vector2(0f, -30f), new Color(0.93f, 0.23f, 0.62f), outline: false);
        canvas.nextLevelButton = Button(scene, win.Transform, "NextButton", "Next level", GoColor, new Vector2(0f, 110f));
        win.SetActive(false);
        canvas.winPanel = win;

        var lose = Panel(scene, canvasObj.Transform, "LosePanel", new Vector2(440f, 380f));
        Text(scene, lose.Transform, "LoseTitle", "No bridge left!", 46f, new Vector2(0f, -110f), InkColor, outline: false);
        Text(scene, lose.Transform, "LoseHint", "Grow your hair and be quick", 28f, new Vector2(0f, -45f), InkColor.WithAlpha(0.75f), outline: false);
        canvas.retryButton = Button(scene, lose.Transform, "RetryButton", "Try again", RetryColor, new Vector2(0f, 90f));
        lose.SetActive(false);
        canvas.losePanel = lose;
        return canvas;
    }

    private static void BuildTutorial(Scene scene, Transform parent)
    {
        var tutorial = scene.CreateObject("Tutorial", parent);
        var area = tutorial.AddComponent<UiElement>();
        area.Stretch = true;
        area.SortOrder = 10;
        tutorial.AddComponent<TutorialController>();

        var band = scene.CreateObject("Band", tutorial.Transform);
        var panel = band.AddComponent<UiPanel>();
        panel.Anchor = new Vector2(0.5f, 0.78f);
        panel.Size = new Vector2(420f, 150f);
        panel.BackgroundColor = new Color(0.12f, 0.14f, 0.25f, 0.55f);
        Text(scene, band.Transform, "Hint", "Hold and drag to run", 40f, new Vector2(0f, -22f), Color.White, outline: true);
        Text(scene, band.Transform, "Arrow", "<  ( o )  >", 36f, new Vector2(0f, 36f), new Color(1f, 0.9f, 0.4f), outline: true);
    }

    private static SceneObject Panel(Scene scene, Transform parent, string name, Vector2 size, float cardHeight = 0.5f)
    {
        var obj = scene.CreateObject(name, parent);
        var shade = obj.AddComponent<UiPanel>();
        shade.Stretch = true;
        shade.BackgroundColor = new Color(0.1f, 0.12f, 0.22f, 0.35f);
        shade.CornerRadius = 0f;
        shade.Shadow = false;
        shade.SortOrder = 20;
        var card = scene.CreateObject(name + "Card", obj.Transform);
        var panel = card.AddComponent<UiPanel>();
        panel.Size = size;
        panel.Anchor = new Vector2(0.5f, cardHeight);
        panel.BackgroundColor = PanelColor;
        return obj;
    }

    private static UiText Text(Scene scene, Transform parent, string name, string text, float size, Vector2 offset, Color color, bool outline)
    {
        var obj = scene.CreateObject(name, FirstCard(parent));
        var label = obj.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Offset = offset;
        label.Size = new Vector2(420f, size * 1.4f);
        label.Color = color;
        label.Outline = outline;
        return label;
    }

    private static UiButton Button(Scene scene, Transform parent, string name, string label, Color color, Vector2 offset)
    {
        var obj = scene.CreateObject(name, FirstCard(parent));
        var button = obj.AddComponent<UiButton>();
        button.Label = label;
        button.Color = color;
        button.Offset = offset;
        return button;
    }

    /// <summary>Panels hold their contents on the card in the middle of the dimmed screen.</summary>
    private static Transform FirstCard(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name.EndsWith("Card", StringComparison.Ordinal)) return child;
        }

        return parent;
    }
}
