using Raylib_cs;

namespace Strandbridge.Desktop.Tests.Rendering;

/// <summary>The whole program in a window: a shipped level played by the bot, then a look at the last frame.</summary>
[Collection(WindowCollection.Name)]
public class GameWindowTests
{
    [DisplayFact]
    public void A_level_in_play_shows_a_bright_scene_with_its_hair_colours()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"strandbridge-window-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, "level.png");
        try
        {
            // level 3 has rivals: the player's hair and theirs are all in view a few seconds in
            var exit = WindowRunner.Run(new RunOptions
            {
                Level = 3,
                Frames = 300,
                Uncapped = true,
                Bot = Strandbridge.Game.Autopilot.BotSkill.Expert,
                Screenshot = shot,
                NoAnalytics = true,
                SettingsPath = Path.Combine(folder, "settings.json"),
            });

            Assert.Equal(0, exit);
            Assert.True(File.Exists(shot), "no screenshot was written");
            var img = Raylib.LoadImage(shot);
            try
            {
                var hues = new int[4];
                int sandy = 0, samples = 0;
                for (var y = 0; y < img.Height; y += 2)
                {
                    for (var x = 0; x < img.Width; x += 2)
                    {
                        var c = Raylib.GetImageColor(img, x, y);
                        samples++;
                        var hair = HairHue.Classify(c);
                        if (hair >= 0) hues[hair]++;
                        if (c.R > 200 && c.G > 185 && c.B > 140 && c.R > c.B + 25) sandy++;
                    }
                }
                // the stage floor fills much of the view; at least two characters' hair colours show on it
                Assert.True(sandy > samples / 10, $"the sand floor covers only {sandy} of {samples} samples");
                var coloursSeen = 0;
                for (var k = 0; k < 4; k++) if (hues[k] > 40) coloursSeen++;
                Assert.True(coloursSeen >= 2, $"hair colours seen (blue, orange, pink, green): {string.Join(", ", hues)}");
            }
            finally
            {
                Raylib.UnloadImage(img);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
