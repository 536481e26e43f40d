/*
 * Compares each language's table with the English texts and the font's letters, then builds the
 * interface on a headless host and measures the strings in their elements. Placements pairs
 * elements with strings, and Misfit judges one pair at one text size. Fixed texts are found
 * through their LocalizedLabel, but those a controller writes are listed by hand, so a new one is
 * measured only once it is added to Placements. The two tests that walk all languages gather
 * failures in a list and assert at the end, so that one run names them all.
 */
using System.Text.RegularExpressions;
using Raylib_cs;
using Strandbridge.Desktop.Rendering;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Services;
using Strandbridge.Engine.Ui;
using Strandbridge.Game.Content.Interface;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Text;

namespace Strandbridge.Desktop.Tests.Rendering;

/// <summary>
/// The language tables against the interface: every text in every language, and every string where it is shown,
/// measured with the game's own font at the size it is drawn, at 540 x 960 (the layout's own size; other windows
/// scale it evenly) with normal and large text.
/// </summary>
public sealed partial class TextFitTests
{
    [Fact]
    public void Every_language_has_every_text_with_the_same_blanks_and_only_letters_the_font_has()
    {
        var problems = new List<string>();
        foreach (var language in GameText.Languages)
        {
            var table = TextTable.Parse(language, GameText.TableSource(language));
            // The parser reports unknown, missing and non-string entries itself, so they are only
            // passed on here with the language in front.
            foreach (var p in table.Problems) problems.Add($"{language}: {p}");
            foreach (var key in Enum.GetValues<TextKey>())
            {
                // A missing text counts as empty here, so the comparison below can go on; if the
                // English has blanks, it is reported a second time for lacking them.
                var text = table.Find(key) ?? string.Empty;
                var english = GameText.Get(Language.English, key);
                // Both lists come sorted, so a translation may put {1} before {0}, but it may not
                // drop a blank or use one more often than the English does.
                if (!Blanks(text).SequenceEqual(Blanks(english))) problems.Add($"{language} {key}: '{text}' has other blanks than '{english}'");
                foreach (var c in text)
                {
                    // A line break is let through because it splits the text into lines and is not
                    // drawn as a letter.
                    if (c != '\n' && !UiRenderer.HasLetter(c)) problems.Add($"{language} {key}: the font has no '{c}' (U+{(int)c:X4})");
                }
            }
        }

        Assert.Empty(problems);
    }

    [Fact]
    public void A_table_missing_a_text_or_naming_an_unknown_one_is_reported()
    {
        // One good entry, one unknown key and one number in place of a string; the other keys are
        // absent, so each kind of problem shows up in a single parse.
        var table = TextTable.Parse(Language.German, """{"language": "Deutsch", "strings": {"Resume": "Weiter", "Resumee": "x", "Quit": 3}}""");
        Assert.Contains("'Resumee' is not a text of the game", table.Problems);
        Assert.Contains("'Quit' is not a text", table.Problems);
        Assert.Contains("'Back' is missing", table.Problems);
        Assert.Equal("Weiter", table.Find(TextKey.Resume));
        Assert.Null(table.Find(TextKey.Back));
    }

    [Fact]
    public void Every_string_fits_its_place_in_every_language_at_normal_and_large_text()
    {
        // Loaded once for all languages and sizes, and released in the finally block even when an
        // assertion fails.
        var font = UiRenderer.LoadGlyphs(UiRenderer.ShippedFontPath);
        try
        {
            // Without glyphs the widths would mean nothing, so a font that failed to load has to
            // stop the test here.
            Assert.True(font.GlyphCount > 0, "the shipped font did not load");
            var misfits = new List<string>();
            var levelNames = ShippedLevelNames();
            foreach (var language in GameText.Languages)
            {
                foreach (var large in new[] { false, true })
                {
                    // The placements do not depend on the text size; only Misfit takes the large
                    // flag into account.
                    foreach (var (where, element, text) in Placements(language, levelNames))
                    {
                        var misfit = Misfit(font, element, text, large);
                        if (misfit != null) misfits.Add($"{language}{(large ? ", large" : "")}: {where} '{text.Replace("\n", "\\n")}' {misfit}");
                    }
                }
            }

            Assert.True(misfits.Count == 0, string.Join('\n', misfits));
        }
        finally
        {
            UiRenderer.UnloadGlyphs(font);
        }
    }

    /// <summary>Why the text does not fit the element, or null when it does.</summary>
    private static string? Misfit(Font font, UiElement element, string text, bool large)
    {
        // the place as laid out on the 540 x 960 screen, where a reference pixel is a pixel (stretched texts fill their parent)
        var rect = element.GetScreenRect();
        // Gives the base font size and the room for the text. A button 200 px wide leaves 180 px
        // for its label, while a plain text may use its whole rectangle; another element type
        // throws, so that it cannot pass unmeasured.
        var (fontSize, width, height) = element switch
        {
            // a button's label is shrunk beyond 90 % of its face
            UiButton b => (b.LabelFontSize, rect.Width * 0.9f, rect.Height),
            UiText t => (t.FontSize, rect.Width, rect.Height),
            _ => throw new ArgumentException(element.GetType().Name),
        };
        // The large setting changes only the font size; the rectangle above stays the same, which
        // makes large text the tighter case.
        var size = UiTextSize.Of(fontSize, large);
        var lines = text.Split('\n');
        // Lines are split at explicit breaks only and measured one by one, so a text that relies
        // on automatic wrapping counts as too wide.
        foreach (var line in lines)
        {
            var w = UiRenderer.Measure(font, line, size).X;
            // Half a pixel of slack absorbs rounding: with 180 px of room, 180.4 passes and 180.6
            // is a misfit.
            if (w > width + 0.5f) return $"is {w:0} px wide at {size:0} px, the place {width:0}";
        }

        // Each line takes 1.1 times the font size, so two lines at 30 px need 66 px. The height is
        // judged only for texts of several lines; a single line is held to its width alone.
        var tall = lines.Length * size * 1.1f;
        return lines.Length > 1 && tall > height + 0.5f ? $"is {tall:0} px tall in {lines.Length} lines, the place {height:0}" : null;
    }

    /// <summary>Every text of the interface where it is shown: the fixed ones and what the controllers write.</summary>
    private static List<(string Where, UiElement Element, string Text)> Placements(Language language, IReadOnlyList<string> levelNames)
    {
        var list = new List<(string, UiElement, string)>();
        var headless = new HeadlessHost(new HostOptions { Seed = 1, Preferences = new MemoryPreferences() });
        var scene = headless.Host.Scenes.LoadEmpty();
        // The event manager is put into the scene before the interface is built.
        scene.CreateObject("Hub").AddComponent<EventManager>();
        CanvasController canvas = null!;
        // The canvas is assigned inside the callback and read further down, so Build has to run
        // the callback before it returns.
        scene.Build(s => canvas = InterfaceBuilder.Build(s));
        try
        {
            // Finds the labels with a fixed key by themselves; the rest of the method adds the
            // texts that are chosen or formatted at run time.
            foreach (var label in Everything<LocalizedLabel>(scene))
            {
                list.Add((label.SceneObject.Name, label.Target!, GameText.Get(language, label.key)));
            }

            // a button that changes its text says both
            var pause = scene.FindComponent<PauseController>(includeInactive: true)!;
            list.Add(("TutorialButton", pause.tutorialButton!, GameText.Get(language, TextKey.TutorialWillShow)));

            var hud = scene.FindComponent<HudController>(includeInactive: true)!;
            // The one level label is paired with every shipped name, since which name comes out
            // widest depends on the letters and not on the level's place in the list.
            foreach (var name in levelNames) list.Add(("LevelLabel", hud.levelLabel!, HudController.LevelTextFor(language, 39, name)));
            foreach (var color in new[] { HairColors.Blue, HairColors.Orange, HairColors.Pink, HairColors.Green })
            {
                list.Add(("CardText", hud.cardText!, HudController.CardTextFor(language, color)));
            }

            list.Add(("HairMeter", canvas.txtHairMeter!, CanvasController.FormatHairMeter(language, 38)));
            list.Add(("TableReached", canvas.txtTableReached!, CanvasController.FormatTableReached(language, 38)));
            // Inactive objects are searched too, because panels that start hidden still have texts
            // that must fit.
            var steps = scene.FindComponent<TutorialStepsController>(includeInactive: true)!;
            foreach (var step in new[] { TutorialStep.Collect, TutorialStep.Bridges, TutorialStep.Scissors, TutorialStep.SpareHair })
            {
                list.Add(("StepText", steps.hintText!, TutorialStepsController.TextFor(language, step)));
            }

            var warnings = scene.FindComponent<LossWarningController>(includeInactive: true)!;
            list.Add(("Warning", warnings.warningText!, PlayerTexts.LastBridge(language)));
            list.Add(("Warning", warnings.warningText!, PlayerTexts.Countdown(language, 6)));
            list.Add(("Meter", hud.meterText!, PlayerTexts.MeterTable(language, "38 / 38", 38)));

            var feedback = scene.FindComponent<FeedbackController>(includeInactive: true)!;
            list.Add(("TooShort", feedback.tooShort!, GameText.Get(language, TextKey.TooShort)));

            var settings = pause.settings!;
            foreach (var volume in new[] { settings.effectsValue!, settings.musicValue!, settings.seaValue! })
            {
                list.Add(("Volume", volume, GameText.Format(language, TextKey.VolumePercent, "100", null)));
            }

            foreach (var onOff in new[] { settings.fullScreenValue!, settings.motionValue! })
            {
                list.Add(("Switch", onOff, GameText.Get(language, TextKey.On)));
                list.Add(("Switch", onOff, GameText.Get(language, TextKey.Off)));
            }

            list.Add(("TextSize", settings.textSizeValue!, GameText.Get(language, TextKey.TextNormal)));
            list.Add(("TextSize", settings.textSizeValue!, GameText.Get(language, TextKey.TextLarge)));
            // Each language is listed under the name from its own table, so these names are the
            // same whichever language is being measured.
            foreach (var other in GameText.Languages) list.Add(("LanguageValue", settings.languageValue!, GameText.Table(other).Name));
        }
        finally
        {
            // Runs after each build, also after a failed one. ClearAll is static and this method
            // is called twice for each language, so the next build starts after a clearing. Misfit
            // asks the returned elements for their rectangles only after this point.
            headless.Host.Scenes.LoadEmpty("Disposed");
            EventManager.ClearAll();
        }

        return list;
    }

    /// <summary>
    /// Walks the scene lazily and yields at most one component per object, so a second T on the
    /// same object would not be seen.
    /// </summary>
    private static IEnumerable<T> Everything<T>(Scene scene)
        where T : Component
    {
        foreach (var o in scene.Objects)
        {
            var c = o.GetComponent<T>();
            if (c != null) yield return c;
        }
    }

    private static IReadOnlyList<string> ShippedLevelNames()
    {
        var setup = GameContentLoader.LoadSetup(null, new GameLog());
        var names = new List<string>();
        foreach (var level in setup.GameData.levels) names.Add(level.Name);
        // With no names the level label would never be measured, and the fitting test would pass
        // without covering it.
        Assert.NotEmpty(names);
        return names;
    }

    /// <summary>
    /// Returns the numbered blanks with repeats kept, in ordinal order: "{1} of {0}, {0}" gives
    /// {0}, {0}, {1}. A text without blanks gives an empty list.
    /// </summary>
    private static IEnumerable<string> Blanks(string text)
    {
        var found = new List<string>();
        foreach (Match m in BlankPattern().Matches(text)) found.Add(m.Value);
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>
    /// Matches digits alone between braces, such as {0} or {12}; {name} and {0:N1} are not found.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex BlankPattern();
}
