using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Ui;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Tests.Autopilot;
using Strandbridge.Game.Tests.Support;
using Xunit.Abstractions;

namespace Strandbridge.Game.Tests.GameFlow;

/// <summary>
/// World signs and labels against the interface over whole bot runs of every shipped level, at the phone's
/// 540 x 960 and at 1280 x 720: every label drawn is inside the window, off every visible interface box and off
/// every other label (a panel's card included); fallen bridges have no sign; and the signs of the stage's standing
/// bridges are still drawn most of the time they face the camera, so the rule is not met by hiding everything.
/// </summary>
public sealed class WorldLabelOverlapTests(ITestOutputHelper output, WorldLabelOverlapTests.Runs runs) : IClassFixture<WorldLabelOverlapTests.Runs>
{
    public static TheoryData<int, int, int> Cases()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (level, width, height) in Keys()) data.Add(level, width, height);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Labels_never_overlap_the_interface_each_other_or_the_window_edge(int level, int width, int height) =>
        output.WriteLine(await runs.Of((level, width, height)));

    /// <summary>Every level at both sizes, started together; each gives its figures or its failed assertion.</summary>
    public sealed class Runs() : ParallelRows<(int Level, int Width, int Height), string>(Keys(), Check);

    private static IEnumerable<(int Level, int Width, int Height)> Keys()
    {
        for (var level = 0; level < ShippedContent.Files.Count; level++)
        {
            yield return (level, 540, 960);
            yield return (level, 1280, 720);
        }
    }

    private static string Check((int Level, int Width, int Height) run)
    {
        var (level, width, height) = run;
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = level, ScreenWidth = width, ScreenHeight = height, SecondsAfterEnd = 2f });
        var layout = new WorldLabelLayout();
        var interfaceBoxes = new List<UiRect>();
        var elements = new List<UiElement>();
        int signFrames = 0, signsDrawn = 0, placedTotal = 0, panelFrames = 0;
        var endFrames = 0;
        for (var frame = 0; frame < 60 * 160 && endFrames < 90; frame++)
        {
            session.Frame();
            if (session.Ended) endFrames++;
            layout.Run(session.Host);
            var scene = session.Host.Scenes.ActiveScene!;
            OpaqueBoxes(scene, elements, interfaceBoxes);
            var placed = layout.Placed;
            placedTotal += placed.Count;
            for (var i = 0; i < placed.Count; i++)
            {
                var a = placed[i];
                Assert.True(WorldLabelLayout.Inside(a.Box, width, height), $"frame {frame}: \"{a.Label.Text}\" leaves the window at {a.Box}");
                for (var j = 0; j < interfaceBoxes.Count; j++)
                {
                    Assert.False(WorldLabelLayout.Overlaps(a.Box, interfaceBoxes[j]), $"frame {frame}: \"{a.Label.Text}\" at {a.Box} runs into the interface at {interfaceBoxes[j]}");
                }

                for (var j = i + 1; j < placed.Count; j++)
                {
                    Assert.False(WorldLabelLayout.Overlaps(a.Box, placed[j].Box), $"frame {frame}: \"{a.Label.Text}\" and \"{placed[j].Label.Text}\" overlap");
                }

                if (a.Label.SceneObject.GetComponent<BridgeSign>() is { bridge: { } bridge })
                {
                    Assert.False(bridge.HasFallen, $"frame {frame}: the sign \"{a.Label.Text}\" outlives its fallen bridge");
                }
            }

            if (layout.PanelUp) panelFrames++;

            // the signs of standing bridges that face the camera in the open view
            if (session.Ended || layout.PanelUp || session.Host.Cameras.LiveCamera?.SceneObject.Name != "Game camera") continue;
            CountSigns(scene, session, width, height, placed, ref signFrames, ref signsDrawn);
        }

        Assert.True(placedTotal > 0, "no label was drawn at all");
        Assert.True(signFrames > 100, "the bridge signs were hardly on screen, so the run proves little");
        Assert.True(signsDrawn >= signFrames * 0.7f, $"only {signsDrawn} of {signFrames} chances to show a bridge sign were taken");
        Assert.True(panelFrames > 0, "no end panel was seen, so no label was checked against a panel's card");
        return $"labels drawn {placedTotal}, sign chances {signFrames}, signs drawn {signsDrawn}, panel frames {panelFrames}";
    }

    // Every interface box drawn solid enough to read, found here apart from the layout: the text of a UiText
    // is narrower than its box, so its box is the layout's business; panels, images and buttons are taken whole.
    private static void OpaqueBoxes(Engine.Scenes.Scene scene, List<UiElement> elements, List<UiRect> boxes)
    {
        boxes.Clear();
        UiDrawOrder.Collect(scene, elements);
        foreach (var e in elements)
        {
            if (e is not (UiPanel or UiImage or UiButton) || e.EffectiveAlpha <= WorldLabelLayout.SolidAlpha) continue;
            var box = e.GetScreenRect();
            if (box.Width >= scene.Host.Screen.Width * 0.95f && box.Height >= scene.Host.Screen.Height * 0.95f) continue;
            if (box.Width > 0.5f && box.Height > 0.5f) boxes.Add(box);
        }
    }

    private static void CountSigns(Engine.Scenes.Scene scene, AutoplaySession session, int width, int height, IReadOnlyList<WorldLabelLayout.Placement> placed, ref int chances, ref int drawn)
    {
        var drawables = scene.Drawables;
        for (var i = 0; i < drawables.Count; i++)
        {
            if (drawables[i] is not WorldLabel label || !label.IsActiveAndEnabled || label.SceneObject.GetComponent<BridgeSign>() is not { bridge: { HasFallen: false } }) continue;
            if (!session.Host.Cameras.WorldToScreen(label.WorldPosition, out var at) || at.X < 40f || at.X > width - 40f || at.Y < height * 0.25f || at.Y > height * 0.7f) continue;
            chances++;
            for (var j = 0; j < placed.Count; j++)
            {
                if (!ReferenceEquals(placed[j].Label, label)) continue;
                drawn++;
                break;
            }
        }
    }
}
