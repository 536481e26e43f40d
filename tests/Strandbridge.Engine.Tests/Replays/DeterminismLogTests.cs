/*
 * Checks that the per-second world hash is repeatable and sensitive. Two identically built
 * HashedWorld instances run in step, one gets a tiny nudge between two hashes, and the lists must
 * agree before it and differ after it. A second test pins down when a hash is taken: by unscaled
 * time, once per second reached.
 */
using System.Numerics;
using Strandbridge.Engine.Replays;

namespace Strandbridge.Engine.Tests.Replays;

public sealed class DeterminismLogTests
{
    [Theory]
    [InlineData("a random draw")]
    [InlineData("an object moved")]
    [InlineData("an object switched off")]
    [InlineData("a rope particle moved")]
    public void Two_same_worlds_hash_alike_until_one_is_nudged_and_differ_from_that_second_on(string nudge)
    {
        var a = new HashedWorld();
        var b = new HashedWorld();
        a.Host.Frames(150);
        b.Host.Frames(150);
        Assert.Equal(a.Hashes.SecondHashes, b.Hashes.SecondHashes);
        // 150 frames are 2.5 seconds, so seconds 1 and 2 are hashed and the nudge falls inside the
        // third.
        Assert.Equal(2, a.Hashes.SecondHashes.Count);

        // Two and a half seconds in, the smallest change the hash should see.
        switch (nudge)
        {
            case "a random draw":
                // The drawn value is dropped; the draw matters because it advances the generator's
                // state.
                b.Host.Host.Random.NextUInt();
                break;
            case "an object moved":
                // The box sits at z = 3, where neighbouring floats are about 2.4e-7 apart, so 1e-6
                // is not rounded away.
                b.Box.Transform.LocalPosition += new Vector3(0f, 0f, 1e-6f);
                break;
            case "an object switched off":
                b.Box.SetActive(false);
                break;
            case "a rope particle moved":
                b.Solver.SetParticlePosition(b.Rope.TipParticle, b.Solver.GetParticlePosition(b.Rope.TipParticle) + new Vector3(1e-4f, 0f, 0f));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(nudge), nudge, null);
        }

        a.Host.Frames(150);
        b.Host.Frames(150);

        Assert.Equal(5, b.Hashes.SecondHashes.Count);
        Assert.Equal(a.Hashes.SecondHashes.Take(2), b.Hashes.SecondHashes.Take(2));
        // Indexes 2 to 4 are seconds 3 to 5: once the worlds part, no later hash may match again.
        for (var s = 2; s < 5; s++) Assert.NotEqual(a.Hashes.SecondHashes[s], b.Hashes.SecondHashes[s]);
        Assert.NotEqual(a.Hashes.FoldedHash, b.Hashes.FoldedHash);
    }

    [Fact]
    public void A_second_is_hashed_once_at_the_first_frame_that_reaches_it_and_slow_motion_does_not_stretch_it()
    {
        var world = new HashedWorld();
        // At a quarter speed the 190 frames below make under 0.8 seconds of game time, so hashing
        // by scaled time would report nothing.
        world.Host.Host.Time.TimeScale = 0.25f;
        var seen = new List<int>();
        world.Hashes.SecondHashed += (second, _) => seen.Add(second);

        world.Host.Frames(59);
        // Frame 59 is just short of one second; the next frame reaches it.
        Assert.Empty(seen);
        world.Host.Frames(1);
        world.Host.Frames(130);

        Assert.Equal(new[] { 1, 2, 3 }, seen);
        Assert.Equal(DeterminismLog.Fold(world.Hashes.SecondHashes), world.Hashes.FoldedHash);
    }
}
