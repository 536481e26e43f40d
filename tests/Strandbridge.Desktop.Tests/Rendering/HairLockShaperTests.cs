using System.Numerics;
using Strandbridge.Desktop.Rendering;

namespace Strandbridge.Desktop.Tests.Rendering;

/// <summary>The drawn curves of a head of hair: pulled together, smooth, and never far from the simulated strands.</summary>
public class HairLockShaperTests
{
    [Theory]
    [InlineData(3, 30f, 8f, 8f)] // a fan lying on the floor
    [InlineData(5, 45f, 12f, 12f)] // wider and longer
    [InlineData(5, 20f, 10f, 4f)] // after a cut some strands are shorter
    [InlineData(5, 3f, 8f, 8f)] // nearly together already
    public void Strands_that_splay_are_drawn_closer_together_but_within_reach_of_their_own_strand(int strands, float fanDegrees, float length, float shortLength)
    {
        var shaper = new HairLockShaper(8, 160, 1024);
        var root = new Vector3(0f, 1.5f, 0f);
        shaper.Begin();
        for (var s = 0; s < strands; s++)
        {
            var angle = (s / (float)(strands - 1) - 0.5f) * 2f * fanDegrees * MathF.PI / 180f;
            var direction = new Vector3(MathF.Sin(angle), 0f, -MathF.Cos(angle));
            Assert.True(shaper.Add(Line(root + new Vector3(s * 0.03f, 0f, 0f), direction, s % 2 == 1 ? shortLength : length, 0.25f)));
        }
        shaper.Shape(0.07f);

        var (drawnSpread, rawSpread) = (HairShape.Spread(shaper, drawn: true), HairShape.Spread(shaper, drawn: false));
        // near strands are drawn as one lock; far ones come as close as the reach from their own strand allows
        Assert.True(drawnSpread <= MathF.Max(rawSpread * 0.5f, rawSpread - 0.5f), $"drawn spread {drawnSpread} against {rawSpread} simulated");
        Assert.InRange(HairShape.MaxOffset(shaper), 0f, 1f);
        for (var s = 0; s < strands; s++)
        {
            var drawn = shaper.Drawn(s);
            Assert.Equal(root.X + s * 0.03f, drawn[0].X, 4);
            var expected = s % 2 == 1 ? shortLength : length;
            Assert.InRange(HairShape.Length(shaper.Simulated(s)), expected - 0.01f, expected + 0.01f);
            foreach (var shade in shaper.Shade(s)) Assert.InRange(shade, 1f - HairLockShaper.OverlapDarkening - 1e-5f, 1f);
        }
    }

    [Fact]
    public void Particle_scale_kinks_are_smoothed_away_and_the_tip_stays_where_it_is()
    {
        // a strand zigzagging a tenth of a unit every particle, as one dragged over sand
        var points = new Vector3[49];
        for (var i = 0; i < points.Length; i++) points[i] = new Vector3(i % 2 == 0 ? 0f : 0.1f, 0.04f, -i * 0.25f);
        var shaper = new HairLockShaper(2, 160, 1024);
        shaper.Begin();
        shaper.Add(points);
        shaper.Shape(0.07f);

        var raw = HairShape.TurnPerUnit(shaper.Simulated(0));
        var drawn = HairShape.TurnPerUnit(shaper.Drawn(0));
        Assert.True(drawn < raw * 0.25f, $"the drawn strand turns {drawn} degrees a unit against {raw}");
        Assert.True(Vector3.Distance(points[^1], shaper.Drawn(0)[^1]) < 1e-3f, "the tip moved");
        Assert.True(Vector3.Distance(points[0], shaper.Drawn(0)[0]) < 1e-4f, "the root left the head");
    }

    private static Vector3[] Line(Vector3 from, Vector3 direction, float length, float step)
    {
        var n = (int)MathF.Round(length / step) + 1;
        var points = new Vector3[n];
        for (var i = 0; i < n; i++) points[i] = from + direction * (length * i / (n - 1));
        return points;
    }
}
