/*
 * Checks how FrameTimeStats turns frame times into percentiles, counts and a summary line. A test
 * builds its own instance with a capacity and a warm-up count, feeds it through Add and reads the
 * results back, so tests share no state. The expected values follow one rule: rank = percent / 100
 * * (count - 1) in the sorted times, interpolated linearly between neighbours.
 */
namespace Strandbridge.Desktop.Tests;

public class FrameTimeStatsTests
{
    /// <summary>
    /// For 25 % of { 10, 20 } the rank is 0.25, so the result is 10 + 0.25 * 10 = 12.5.
    /// </summary>
    [Theory]
    [InlineData(new[] { 7.0 }, 50, 7.0)]
    [InlineData(new[] { 3.0, 1.0, 2.0 }, 50, 2.0)]
    [InlineData(new[] { 4.0, 1.0, 3.0, 2.0 }, 50, 2.5)]       // even count: mean of the middle two
    [InlineData(new[] { 5.0, 1.0, 4.0, 2.0, 3.0 }, 0, 1.0)]
    [InlineData(new[] { 5.0, 1.0, 4.0, 2.0, 3.0 }, 100, 5.0)]
    [InlineData(new[] { 5.0, 1.0, 4.0, 2.0, 3.0 }, 95, 4.8)]  // rank 3.8: between 4 and 5
    [InlineData(new[] { 10.0, 20.0 }, 25, 12.5)]
    public void Percentiles_interpolate_between_the_nearest_ranks_of_the_sorted_times(double[] times, double percent, double expected)
    {
        var stats = new FrameTimeStats(times.Length, warmUpFrames: 0);
        foreach (var t in times) stats.Add(t);
        Assert.Equal(expected, stats.Percentile(percent), 9);
    }

    [Fact]
    public void One_slow_frame_in_twenty_shows_in_the_95th_percentile_but_not_the_median()
    {
        var stats = new FrameTimeStats(100, warmUpFrames: 0);
        for (var i = 0; i < 95; i++) stats.Add(10.0);
        for (var i = 0; i < 5; i++) stats.Add(40.0);
        Assert.Equal(10.0, stats.Percentile(50), 9);
        // rank 94.05 of 0..99: 5 % of the way from the last fast frame to the first slow one
        Assert.Equal(11.5, stats.Percentile(95), 9);
        Assert.Equal(40.0, stats.Percentile(99), 9);
    }

    [Fact]
    public void Warm_up_frames_are_skipped_and_frames_past_the_capacity_are_dropped()
    {
        // Warm-up frames take no room: five Adds fill a capacity of 3, and the sixth is counted in
        // Dropped.
        var stats = new FrameTimeStats(3, warmUpFrames: 2);
        stats.Add(500);  // warm-up
        stats.Add(400);  // warm-up
        stats.Add(1);
        stats.Add(2);
        stats.Add(3);
        stats.Add(900);  // no room
        Assert.Equal(3, stats.Count);
        Assert.Equal(1, stats.Dropped);
        Assert.Equal(3.0, stats.Percentile(100), 9);
        Assert.Equal(2.0, stats.Percentile(50), 9);
    }

    [Fact]
    public void Adding_after_a_percentile_was_read_is_counted_in_the_next_one()
    {
        var stats = new FrameTimeStats(4, warmUpFrames: 0);
        stats.Add(9);
        stats.Add(1);
        Assert.Equal(5.0, stats.Percentile(50), 9);
        // The earlier read must not fix the order: the times are now 1, 2, 9, so the median moves
        // from 5 to 2.
        stats.Add(2);
        Assert.Equal(2.0, stats.Percentile(50), 9);
        Assert.Equal(9.0, stats.Percentile(100), 9);
    }

    [Fact]
    public void The_summary_gives_milliseconds_and_frames_a_second_and_says_when_nothing_was_measured()
    {
        var empty = new FrameTimeStats(10, warmUpFrames: 30);
        empty.Add(5);
        Assert.True(double.IsNaN(empty.Percentile(50)));
        Assert.Contains("no frames measured", empty.Summary());

        var stats = new FrameTimeStats(10, warmUpFrames: 0);
        for (var i = 0; i < 4; i++) stats.Add(10.0);
        stats.Add(20.0);
        // Rank 3.8 lies between 10 and 20, giving 18 ms, and 1000 / 18 rounds to 55.6 fps.
        var line = stats.Summary();
        Assert.Contains("median 10.00 ms (100.0 fps)", line);
        Assert.Contains("95th percentile 18.00 ms (55.6 fps)", line);
        Assert.DoesNotContain("fps", stats.Summary(withFps: false));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(100.5)]
    [InlineData(double.NaN)]
    public void A_percentile_outside_0_to_100_is_refused(double percent)
    {
        var stats = new FrameTimeStats(2, warmUpFrames: 0);
        // With a time stored, the refusal comes from the argument, not from the empty case. NaN is
        // neither below 0 nor above 100, so a plain range comparison would let it through.
        stats.Add(1);
        Assert.Throws<ArgumentOutOfRangeException>(() => stats.Percentile(percent));
    }
}
