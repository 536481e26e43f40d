/*
 * Checks the component that spins pick-ups: its speed under scaled time, its tilt, its random
 * durations and a zero duration. Spinner builds a configured object and runs one frame to start
 * it; TurnedDegrees then steps the game frame by frame and adds up the yaw.
 */
using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Collectables;

public sealed class CollectableRotatorTests
{
    /// <summary>
    /// Sets the fields inside the build callback, so they are in place before the first frame runs.
    /// </summary>
    private static CollectableRotator Spinner(GameFixture f, bool randomize, float duration, Vector3 euler)
    {
        CollectableRotator? rotator = null;
        f.Build(scene =>
        {
            var o = scene.CreateObject("Spinner");
            o.Transform.EulerAngles = euler;
            rotator = o.AddComponent<CollectableRotator>();
            rotator.randomizeSpinDuration = randomize;
            rotator.spinDuration = duration;
        });
        f.Frames(1);
        return rotator!;
    }

    /// <summary>
    /// Sums signed yaw per frame, because comparing just the first and last directions would read a
    /// full turn as 0. It needs a level Forward and less than half a turn per frame; the fastest
    /// case here turns 6 degrees per frame.
    /// </summary>
    private static float TurnedDegrees(GameFixture f, Transform t, float seconds)
    {
        var total = 0f;
        var frames = (int)MathF.Round(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            var before = t.Forward;
            f.Frames(1);
            var after = t.Forward;
            var angle = MathF.Atan2(Vector3.Cross(before, after).Y, Vector3.Dot(before, after));
            total += angle * 180f / MathF.PI;
        }

        return total;
    }

    /// <summary>
    /// For the second row, 1 s at half speed is 0.5 s of scaled time, a quarter of the 2 s turn,
    /// hence 90 degrees.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0.5f, 90f)]
    [InlineData(2f, 0.5f, 1f, 90f)] // slow motion slows the spin with it
    [InlineData(1f, 1f, 1f, 360f)]
    public void Turns_once_per_spin_duration_of_scaled_time(float duration, float timeScale, float seconds, float expected)
    {
        using var f = new GameFixture();
        var rotator = Spinner(f, randomize: false, duration, new Vector3(0f, 30f, 0f));
        f.Host.Time.TimeScale = timeScale;

        var turned = TurnedDegrees(f, rotator.Transform, seconds);

        Assert.InRange(turned, expected - 1f, expected + 1f);
    }

    [Fact]
    public void Keeps_its_tilt_while_spinning()
    {
        using var f = new GameFixture();
        var rotator = Spinner(f, randomize: false, 2f, new Vector3(0f, 0f, 90f));

        // 0.7 s of a 2 s turn is 126 degrees of yaw, enough for a wrong rotation axis to show up
        // in Z or X.
        f.RunSeconds(0.7f);

        Assert.InRange(rotator.Transform.EulerAngles.Z, 89.5f, 90.5f);
        Assert.InRange(rotator.Transform.EulerAngles.X, -0.5f, 0.5f);
    }

    [Fact]
    public void Randomised_durations_lie_between_1_3_and_2_3_and_differ()
    {
        using var f = new GameFixture();
        var durations = new List<float>();
        // The given 2 s lies inside the random range, so the range check alone would pass without
        // a draw; counting distinct values proves that one happened.
        for (var i = 0; i < 20; i++) durations.Add(Spinner(f, randomize: true, 2f, Vector3.Zero).spinDuration);

        Assert.All(durations, d => Assert.InRange(d, 1.3f, 2.3f));
        Assert.True(durations.Distinct().Count() > 10);
    }

    [Fact]
    public void A_zero_duration_does_not_break_the_rotation()
    {
        using var f = new GameFixture();
        var rotator = Spinner(f, randomize: false, 0f, new Vector3(0f, 10f, 0f));

        // Dividing by a zero duration would give infinity or NaN, which would then stay in the
        // quaternion.
        f.Frames(5);

        var q = rotator.Transform.Rotation;
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W));
    }
}
