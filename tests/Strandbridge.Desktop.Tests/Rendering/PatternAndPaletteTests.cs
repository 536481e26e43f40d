/*
 * Checks the generated hair patterns and the palette as plain pixel and colour values, without a
 * window. Patterns are made in black and white, so the red channel alone tells how much of the
 * second colour a pixel holds. The tests cover colour shares, seamless tiling and differences
 * between patterns, then how far apart the hair colours lie, measured by Distance.
 */
using Raylib_cs;
using Strandbridge.Desktop.Rendering;

namespace Strandbridge.Desktop.Tests.Rendering;

public class PatternAndPaletteTests
{
    private const int Size = 64;

    public static TheoryData<PatternKind> Kinds => new() { PatternKind.Stripes, PatternKind.Dots, PatternKind.Rings, PatternKind.Zigzags };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_pattern_shows_both_its_colours_in_fair_shares(PatternKind kind)
    {
        var px = PatternPixels.Make(kind, Color.Black, Color.White, Size, 2);
        // Counts pixels nearer to white than to black. Of 64 * 64 = 4096 pixels, roughly 492 to
        // 2662 may be white.
        var ink = 0;
        foreach (var c in px) if (c.R > 127) ink++;

        var share = ink / (float)px.Length;
        Assert.InRange(share, 0.12f, 0.65f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_pattern_tiles_without_a_seam(PatternKind kind)
    {
        var px = PatternPixels.Make(kind, Color.Black, Color.White, Size, 2);
        // the texture repeats: the last column must continue into the first as smoothly as any two inner columns
        int worstSeam = 0, worstInner = 0;
        for (var y = 0; y < Size; y++)
        {
            // Pixels are stored row by row, so this compares the last pixel of row y with the
            // first one of the same row.
            worstSeam = Math.Max(worstSeam, Math.Abs(px[y * Size + Size - 1].R - px[y * Size].R));
            // Here y serves as a column: the bottom row, starting at 63 * 64, is compared with the
            // top row.
            worstSeam = Math.Max(worstSeam, Math.Abs(px[(Size - 1) * Size + y].R - px[y].R));
            // Starts at 1, since each step compares a pixel with its left neighbour. The largest
            // step sets what counts as smooth for this pattern, so a hard edge inside allows an
            // equally hard one at the seam.
            for (var x = 1; x < Size; x++) worstInner = Math.Max(worstInner, Math.Abs(px[y * Size + x].R - px[y * Size + x - 1].R));
        }
        Assert.True(worstSeam <= worstInner, $"seam step {worstSeam} against inner steps up to {worstInner}");
    }

    [Fact]
    public void The_four_patterns_differ_from_each_other()
    {
        var images = new Color[4][];
        // The cast relies on the four patterns having the enum values 0 to 3.
        for (var k = 0; k < 4; k++) images[k] = PatternPixels.Make((PatternKind)k, Color.Black, Color.White, Size, 2);

        for (var a = 0; a < 4; a++)
        {
            // Starting at a + 1 compares each of the six pairs once. A pair must differ clearly in
            // more than 4096 / 6 = 682 pixels.
            for (var b = a + 1; b < 4; b++)
            {
                var differ = 0;
                for (var i = 0; i < images[a].Length; i++) if (Math.Abs(images[a][i].R - images[b][i].R) > 100) differ++;
                Assert.True(differ > images[a].Length / 6, $"{(PatternKind)a} and {(PatternKind)b} differ in only {differ} pixels");
            }
        }
    }

    [Fact]
    public void Hair_colours_stay_apart_from_each_other_and_from_the_floor_and_sea()
    {
        // The order must match the slots of Palette.Hair, which is compared by index below.
        Color[] hair = [Palette.HairBlue, Palette.HairOrange, Palette.HairPink, Palette.HairGreen];
        for (var a = 0; a < 4; a++)
        {
            for (var b = a + 1; b < 4; b++) Assert.True(Distance(hair[a], hair[b]) > 150, $"hair {a} and {b} are too alike");
            Assert.True(Distance(hair[a], Palette.Sand) > 150, $"hair {a} is too close to the floor");
            Assert.True(Distance(hair[a], Palette.SeaDeep) > 60, $"hair {a} is too close to the sea");
            Assert.Equal(hair[a], Palette.Hair(a));
        }
    }

    [Fact]
    public void Each_hair_slot_has_its_own_pattern()
    {
        var seen = new HashSet<PatternKind>();
        for (var slot = 0; slot < 4; slot++) seen.Add(PatternPixels.ForSlot(slot));
        Assert.Equal(4, seen.Count);
    }

    /// <summary>"Redmean" colour distance: a cheap approximation of how different two colours look.</summary>
    private static double Distance(Color a, Color b)
    {
        // The mean red moves weight between red and blue: redder pairs count red differences more.
        // Black against white gives about 765, so the limit of 150 is roughly a fifth of the full
        // range.
        var rm = (a.R + b.R) / 2.0;
        double dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B;
        return Math.Sqrt((2 + rm / 256) * dr * dr + 4 * dg * dg + (2 + (255 - rm) / 256) * db * db);
    }
}
