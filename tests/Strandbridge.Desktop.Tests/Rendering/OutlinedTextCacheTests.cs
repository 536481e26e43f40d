/*
 * Draws coloured blocks through OutlinedTextCache in a hidden 400 x 300 window and reads the
 * pixels back. A test opens its window, then hands draw calls to Frame, which runs one whole frame
 * and returns the picture as a ScreenImage. Measure and DrawBlock are passed to the cache as its
 * callbacks and must agree on the size of a text. The cache is disposed at the end of the try
 * block, before the finally block closes the window and its graphics context.
 */
using System.Numerics;
using Raylib_cs;
using Strandbridge.Desktop.Rendering;

namespace Strandbridge.Desktop.Tests.Rendering;

/// <summary>
/// The cache keeps texts in one shared atlas. A stand-in "text" (a solid block of the fill colour, its size
/// given by the measure function) shows whether each entry lands where it was asked for, upright, with its
/// neighbours in the atlas kept out, also after the atlas filled up and was emptied.
/// </summary>
[Collection(WindowCollection.Name)]
public class OutlinedTextCacheTests
{
    /// <summary>
    /// Differs from both fills and from black, so a pixel that nothing was drawn on can be told
    /// from a block.
    /// </summary>
    private static readonly Color Background = new(10, 20, 30, 255);

    [DisplayFact]
    public void Texts_from_the_shared_atlas_land_upright_where_asked_even_after_the_atlas_was_emptied()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(400, 300, "text cache test");
        try
        {
            using var cache = new OutlinedTextCache();
            var red = new Color(230, 40, 40, 255);
            var green = new Color(40, 200, 60, 255);

            // text "tall" is a block with a bright top half and a dark bottom half: an upside-down copy shows
            Frame(cache, c => c.Draw("tall", new Vector2(30, 40), 32, red, Color.Black, 0f, Measure, DrawBlock)).Dispose();
            // By now "tall" was drawn in an earlier frame and "wide" is new, so one group mixes a
            // stored text with a fresh one.
            using (var shot = Frame(cache, c =>
            {
                c.BeginGroup();
                c.Draw("tall", new Vector2(30, 40), 32, red, Color.Black, 0f, Measure, DrawBlock);
                c.Draw("wide", new Vector2(200, 150), 32, green, Color.Black, 0f, Measure, DrawBlock);
                c.EndGroup();
            }))
            {
                AssertBlock(shot, new Vector2(30, 40), Measure("tall", 32), red, "first text");
                AssertBlock(shot, new Vector2(200, 150), Measure("wide", 32), green, "second text");
                // (20, 30) lies just outside the corner of the first block, and (150, 100) lies
                // between the two.
                Assert.Equal(Background, shot.At(20, 30));
                Assert.Equal(Background, shot.At(150, 100));
            }

            // Enough different texts to fill the atlas more than once.
            for (int i = 0; i < 40; i++)
            {
                // Makes the text names differ between batches: 40 batches of 10 give 400 different
                // texts, so none can reuse an earlier entry.
                int batch = i;
                Frame(cache, c =>
                {
                    for (int k = 0; k < 10; k++)
                    {
                        // At size 120 a filler measures 480 x 144 pixels, about 27.6 million
                        // pixels over the 400 texts. It runs past the window's right edge, which
                        // does no harm, as the aim is to fill the atlas. The measure lambda must
                        // match the filler branch in DrawBlock.
                        c.Draw($"filler {batch} {k}", new Vector2(300, 10), 120, green, Color.Black, 0f, (_, s) => new Vector2(s * 4f, s * 1.2f), DrawBlock);
                    }
                }).Dispose();
            }
            // Without this check the last part could pass on an atlas that was never emptied.
            Assert.True(cache.Resets >= 1, "the atlas never filled up; the test did not reach the reset");

            using (var shot = Frame(cache, c => c.Draw("tall", new Vector2(60, 120), 32, red, Color.Black, 0f, Measure, DrawBlock)))
            {
                AssertBlock(shot, new Vector2(60, 120), Measure("tall", 32), red, "text drawn again after the reset");
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [DisplayFact]
    public void A_fading_text_keeps_one_entry_and_fades_by_its_tint()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(400, 300, "text fade test");
        try
        {
            using var cache = new OutlinedTextCache();
            var red = new Color(230, 40, 40, 255);
            Frame(cache, c => c.Draw("tall", new Vector2(30, 40), 32, red, Color.Black, 0f, Measure, DrawBlock)).Dispose();
            // Taken after the opaque draw, so the one entry for "tall" is already counted.
            int entries = cache.Count;

            // Runs through 13 alphas, from 250 down to 10. If alpha were part of what identifies
            // an entry, the count would grow with them.
            for (int alpha = 250; alpha >= 10; alpha -= 20)
            {
                var faded = new Color(red.R, red.G, red.B, (byte)alpha);
                var rim = new Color((byte)0, (byte)0, (byte)0, (byte)alpha);
                Frame(cache, c => c.Draw("tall", new Vector2(30, 40), 32, faded, rim, 0f, Measure, DrawBlock)).Dispose();
            }

            Assert.Equal(entries, cache.Count);
            var half = new Color(red.R, red.G, red.B, (byte)128);
            using var shot = Frame(cache, c => c.Draw("tall", new Vector2(30, 40), 32, half, new Color(0, 0, 0, 128), 0f, Measure, DrawBlock));
            Color c = shot.At(32, 42);
            // Alpha 128 is about half, so red should land near (230 + 10) / 2 = 120; the margin of
            // 3 absorbs rounding in the blend.
            Assert.InRange(c.R, (red.R + Background.R) / 2 - 3, (red.R + Background.R) / 2 + 3);
            Assert.InRange(c.G, (red.G + Background.G) / 2 - 3, (red.G + Background.G) / 2 + 3);
            Assert.Equal(Background, shot.At(20, 30));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// At size 32, "tall" is 32 x 32 and "wide" is 64 x 24. The unequal shapes make a mixed-up
    /// entry visible.
    /// </summary>
    private static Vector2 Measure(string text, float size) => text == "wide" ? new Vector2(size * 2f, size * 0.75f) : new Vector2(size, size);

    // The stand-in text: its measured block, the upper half in the fill colour, the lower half black.
    private static void DrawBlock(string text, Vector2 topLeft, float size, Color fill, Color outline, float thickness)
    {
        // Repeats the size that the filler lambda reports, because Measure would give a square for
        // those texts.
        Vector2 extent = text.StartsWith("filler", StringComparison.Ordinal) ? new Vector2(size * 4f, size * 1.2f) : Measure(text, size);
        Raylib.DrawRectangleV(topLeft, new Vector2(extent.X, extent.Y * 0.5f), fill);
        Raylib.DrawRectangleV(topLeft + new Vector2(0, extent.Y * 0.5f), new Vector2(extent.X, extent.Y * 0.5f), Color.Black);
    }

    /// <summary>
    /// Samples 2 or 3 pixels away from the edges, so filtering at the border can't decide the
    /// result. For a 32 x 32 block at (30, 40) it expects the fill at (32, 42) and (59, 53), black
    /// at (32, 69), and background at (65, 42) and (32, 75). Those last two would show a neighbour
    /// leaking in from the atlas.
    /// </summary>
    private static void AssertBlock(ScreenImage shot, Vector2 at, Vector2 extent, Color fill, string what)
    {
        int x = (int)at.X, y = (int)at.Y, w = (int)extent.X, h = (int)extent.Y;
        Assert.True(shot.At(x + 2, y + 2).Equals(fill), $"{what}: top-left inside is {shot.At(x + 2, y + 2)}, not the fill colour");
        Assert.True(shot.At(x + w - 3, y + h / 2 - 3).Equals(fill), $"{what}: upper right inside is {shot.At(x + w - 3, y + h / 2 - 3)}");
        Assert.True(shot.At(x + 2, y + h - 3).Equals(new Color(0, 0, 0, 255)), $"{what}: lower part is {shot.At(x + 2, y + h - 3)}, not black (upside down?)");
        Assert.True(shot.At(x + w + 3, y + 2).Equals(Background), $"{what}: right of the block is {shot.At(x + w + 3, y + 2)}");
        Assert.True(shot.At(x + 2, y + h + 3).Equals(Background), $"{what}: under the block is {shot.At(x + 2, y + h + 3)}");
    }

    /// <summary>One frame; the picture is read back before the buffers swap.</summary>
    private static ScreenImage Frame(OutlinedTextCache cache, Action<OutlinedTextCache> draw)
    {
        // Tells the cache that a new frame starts, before any text is drawn in it.
        cache.NextFrame();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        draw(cache);
        // raylib collects draws in a batch; without this flush the picture would miss the ones
        // still waiting.
        Rlgl.DrawRenderBatchActive();
        var shot = new ScreenImage();
        Raylib.EndDrawing();
        return shot;
    }

    /// <summary>
    /// Owns a copy of the screen in unmanaged memory, so the caller must dispose it.
    /// </summary>
    private sealed class ScreenImage : IDisposable
    {
        /// <summary>
        /// Read when the object is created, so it has to be built after the flush and before
        /// EndDrawing.
        /// </summary>
        private readonly Image _image = Raylib.LoadImageFromScreen();

        public Color At(int x, int y) => Raylib.GetImageColor(_image, x, y);

        public void Dispose() => Raylib.UnloadImage(_image);
    }
}
