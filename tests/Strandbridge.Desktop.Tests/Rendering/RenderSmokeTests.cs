/*
 * Renders the check scene for 20 frames through RenderSmoke.Run, then loads the saved PNG and
 * judges it by statistics rather than exact pixels. One pass over every second pixel in each
 * direction gathers brightness sums and a count per hair colour. The asserts after the loop then
 * check spread, mean and counts.
 */
using Raylib_cs;

namespace Strandbridge.Desktop.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class RenderSmokeTests
{
    [DisplayFact]
    public void The_check_scene_renders_a_lit_scene_with_all_four_hair_colours()
    {
        var path = Path.Combine(Path.GetTempPath(), $"strandbridge-smoke-{Environment.ProcessId}.png");
        // File.Delete does nothing when the path is absent, so this only clears a leftover that
        // could pass for this run's screenshot.
        File.Delete(path);

        var saved = RenderSmoke.Run(path, frames: 20);

        Assert.True(saved, "the screenshot was not written");
        var img = Raylib.LoadImage(path);
        try
        {
            Assert.Equal(540, img.Width);
            Assert.Equal(960, img.Height);
            var hues = new int[4];
            double sum = 0, sumSq = 0;
            var n = 0;
            for (var y = 0; y < img.Height; y += 2)
            {
                for (var x = 0; x < img.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    var l = 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;
                    sum += l;
                    sumSq += l * l;
                    n++;
                    var hair = HairHue.Classify(c);
                    if (hair >= 0) hues[hair]++;
                }
            }
            // Variance as the mean of the squares minus the squared mean; 400 is a standard
            // deviation of 20 brightness levels.
            double mean = sum / n, variance = sumSq / n - mean * mean;
            Assert.True(variance > 400, $"the screenshot is nearly flat (brightness variance {variance:F0})");
            Assert.InRange(mean, 110, 235); // bright, but not washed out
            string[] names = ["blue", "orange", "pink", "green"];
            for (var k = 0; k < 4; k++) Assert.True(hues[k] > 150, $"{names[k]} hair colour shows in only {hues[k]} sampled pixels");
        }
        finally
        {
            Raylib.UnloadImage(img);
            File.Delete(path);
        }
    }
}
