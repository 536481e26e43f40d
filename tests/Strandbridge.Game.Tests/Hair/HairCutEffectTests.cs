/*
 * Checks the pieces of hair that appear when a strand is cut: when a request is accepted, where
 * the pieces start, what colour they take, how long they live and how they are used again. Most
 * tests create a spawner, wait 0.55 s because it refuses requests for its first half second, call
 * SpawnParticle and then inspect the live pieces. The last test goes through the player's own
 * CutHair instead, so the whole path from cut to effect is covered.
 */
using System.Numerics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Ropes;
using Strandbridge.Game.Content.Hair;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Hair;

public sealed class HairCutEffectTests
{
    private static readonly Color Pink = new(0.9f, 0.2f, 0.6f);

    [Fact]
    public void Requests_closer_than_half_a_second_to_the_last_accepted_one_are_dropped()
    {
        using var f = new GameFixture();
        var spawner = Spawner(f);

        spawner.SpawnParticle(Vector3.Zero, new Vector3(0f, 0f, -3f), Pink);
        Assert.Equal(0, f.Count<HairCutParticleRopeController>()); // closed for the first half second

        f.RunSeconds(0.55f);
        spawner.SpawnParticle(Vector3.Zero, new Vector3(0f, 0f, -3f), Pink);
        Assert.Equal(3, f.Count<HairCutParticleRopeController>());

        f.RunSeconds(0.3f);
        spawner.SpawnParticle(Vector3.Zero, new Vector3(0f, 0f, -3f), Pink);
        Assert.Equal(3, f.Count<HairCutParticleRopeController>());

        // Now 0.55 s have passed since the accepted request but only 0.25 s since the dropped one,
        // so this passes only if a dropped request does not restart the wait.
        f.RunSeconds(0.25f);
        spawner.SpawnParticle(Vector3.Zero, new Vector3(0f, 0f, -3f), Pink);
        Assert.Equal(6, f.Count<HairCutParticleRopeController>());

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void Three_pieces_start_at_cumulative_x_offsets_in_the_cut_hair_s_colour()
    {
        using var f = new GameFixture();
        var spawner = Spawner(f);
        f.RunSeconds(0.55f);
        var start = new Vector3(1f, 2f, 3f);
        var end = new Vector3(1f, 0.5f, -2f);

        spawner.SpawnParticle(start, end, Pink);

        var pieces = Pieces(f);
        // The steps are 0, 0.08 and 0.16, each added to the sum so far: 1, then 1.08, then 1.24.
        // Rounding to four places hides the error of adding floats. The order in which the pieces
        // are found matters here.
        Assert.Equal(new[] { 1f, 1.08f, 1.24f }, pieces.Select(p => MathF.Round(p.startPoint!.Position.X, 4)));
        // each piece is the cut-off hair moved aside whole, so its far end moves with its start
        Assert.All(pieces, p => Assert.Equal(end + (p.startPoint!.Position - start), p.endPoint!.Position));
        Assert.All(pieces, p => Assert.Equal(p.startPoint!.Position, p.Transform.Position));
        Assert.All(pieces, p => Assert.Equal(Pink, p.GetComponentInChildren<Renderer>()!.GetPropertyBlock()!.GetColor(Material.BaseColor)));
        // Without a parent, a piece is not carried along by the spawner or the character.
        Assert.All(pieces, p => Assert.Null(p.Transform.Parent));

        HairRig.AssertNoExceptions(f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)] // slow motion stretches the whole life
    public void A_piece_is_held_then_falls_then_shrinks_away(float timeScale)
    {
        using var f = new GameFixture();
        var spawner = Spawner(f);
        f.RunSeconds(0.55f);
        // Set only after the wait, so the spawner opens at normal speed and the scale touches the
        // piece's life alone.
        f.Host.Time.TimeScale = timeScale;
        // Turns game time into run time: at scale 0.5 it is 2, so a 0.25 s wait becomes 0.5 s and
        // both rows check the same moments of the piece's life.
        var slow = 1f / timeScale;
        spawner.SpawnParticle(new Vector3(0f, 3f, 0f), new Vector3(0f, 3f, -4f), Pink);
        var piece = Pieces(f)[0];
        var rope = piece.GetComponentInChildren<Strandbridge.Engine.Ropes.RopeComponent>()!;
        Assert.Equal(4f, rope.RestLength, 4);

        // The piece hangs by both ends at 0.25 s and by neither at 0.35 s, which brackets the
        // release between those two moments.
        f.RunSeconds(0.25f * slow);
        Assert.True(piece.startAttachment!.Enabled && piece.endAttachment!.Enabled);
        f.RunSeconds(0.1f * slow);
        Assert.False(piece.startAttachment.Enabled || piece.endAttachment.Enabled);

        f.RunSeconds(1.9f * slow); // 2.25 s
        Assert.Equal(Vector3.One, piece.Transform.LocalScale);
        f.RunSeconds(0.15f * slow); // 2.4 s: shrinking
        Assert.InRange(piece.Transform.LocalScale.X, 0.01f, 0.99f);
        // At 2.6 s the piece must be gone from the count, not merely very small.
        f.RunSeconds(0.2f * slow);
        Assert.Equal(0, f.Count<HairCutParticleRopeController>());

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void A_piece_taken_again_starts_its_life_as_a_new_one()
    {
        using var f = new GameFixture();
        var spawner = Spawner(f);
        f.RunSeconds(0.55f);
        // Length, place and colour all differ from the second request below, so a value left over
        // from the first life would show.
        spawner.SpawnParticle(new Vector3(0f, 3f, 0f), new Vector3(0f, 3f, -6f), Pink);
        var first = Pieces(f);
        // Longer than the 2.6 s by which a piece is gone, so all three are put away before the
        // next request.
        f.RunSeconds(2.7f);
        Assert.Equal(0, f.Count<HairCutParticleRopeController>());

        var blue = new Color(0.1f, 0.3f, 0.9f);
        spawner.SpawnParticle(new Vector3(2f, 1f, 0f), new Vector3(2f, 1f, -2f), blue);

        var again = Pieces(f);
        Assert.Equal(3, again.Count);
        Assert.Contains(again[0], first); // the same objects, put away and taken again
        foreach (var piece in again)
        {
            Assert.Equal(Vector3.One, piece.Transform.LocalScale);
            Assert.True(piece.startAttachment!.Enabled && piece.endAttachment!.Enabled);
            // The first life had a rest length of 6; the second hair is 2 units long, so the rope
            // must have been measured anew.
            Assert.Equal(2f, piece.GetComponentInChildren<RopeComponent>()!.RestLength, 4);
            Assert.Equal(blue, piece.GetComponentInChildren<Renderer>()!.GetPropertyBlock()!.GetColor(Material.BaseColor));
        }

        // The clock of the second life runs from the second request: released by 0.35 s, gone by
        // 2.65 s.
        f.RunSeconds(0.35f);
        Assert.All(again, p => Assert.False(p.startAttachment!.Enabled));
        f.RunSeconds(2.3f);
        Assert.Equal(0, f.Count<HairCutParticleRopeController>());
        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void Pieces_lie_along_the_cut_off_hair_not_across_its_chord()
    {
        using var f = new GameFixture();
        var spawner = Spawner(f);
        f.RunSeconds(0.55f);
        // hair that ran 4 units back along the floor, then 4 to the side: an 8 unit curve over a 5.7 unit chord
        var curve = new List<Vector3>();
        for (var i = 0; i <= 16; i++) curve.Add(new Vector3(0f, 0.05f, -0.25f * i));
        // Starts at 1 because the corner at z = -4 is already in the list. The 32 steps of 0.25
        // give the 8 units expected below.
        for (var i = 1; i <= 16; i++) curve.Add(new Vector3(0.25f * i, 0.05f, -4f));

        spawner.SpawnParticle(curve.ToArray(), Pink);

        var pieces = Pieces(f);
        Assert.Equal(3, pieces.Count);
        foreach (var piece in pieces)
        {
            var rope = piece.GetComponentInChildren<RopeComponent>()!;
            var shift = piece.startPoint!.Position - curve[0];
            Assert.Equal(8f, rope.RestLength, 2);
            Assert.Equal(curve[^1] + shift, piece.endPoint!.Position);
            foreach (var particle in rope.ParticleIndices)
            {
                var p = rope.GetParticlePosition(particle) - shift;
                // Distance on the floor to the nearer leg of the bend, height left out. The first
                // term is for the leg running back, the second for the leg to the side, each with
                // a penalty for overshooting the corner. A particle at x 0.02, z -2 gives 0.02 for
                // the first and 2 for the second, so 0.02 counts.
                var fromCurve = MathF.Min(MathF.Abs(p.X) + MathF.Max(0f, -4f - p.Z), MathF.Abs(p.Z + 4f) + MathF.Max(0f, -p.X));
                Assert.True(fromCurve < 0.05f, $"a particle at {p} is off the hair's curve");
            }
            // Half of 8 units is 4, which is exactly the corner. A piece laid along the chord
            // would have its middle near x 2, z -2, about 2.8 units away.
            var middle = rope.GetParticlePosition(rope.ParticleIndices[rope.ParticleIndices.Count / 2]) - shift;
            Assert.True(Vector3.Distance(middle, new Vector3(0f, 0.05f, -4f)) < 0.3f, $"the middle of the piece lies at {middle}, not at the bend");
        }

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void A_cut_of_every_strand_shows_one_set_of_pieces()
    {
        using var f = new GameFixture();
        Spawner(f);
        var player = HairRig.StartPlayer(f);
        f.RunSeconds(0.6f);

        // The strands are cut in one call, so their requests fall within the same half second and
        // only one set of three is let through.
        player.CutHair(10, Strandbridge.Game.Core.HairCutBy.Enemy);

        Assert.Equal(3, f.Count<HairCutParticleRopeController>());
        var pieces = Pieces(f);
        var first = player.HairPartControllers[0];
        Assert.Equal(player.hairColor, pieces[0].GetComponentInChildren<Renderer>()!.GetPropertyBlock()!.GetColor(Material.BaseColor));
        Assert.NotNull(first);

        HairRig.AssertNoExceptions(f);
    }

    private static HairCutParticleSpawner Spawner(GameFixture f) =>
        f.Scene.Instantiate(HairCutPieceTemplates.Spawner()).GetComponent<HairCutParticleSpawner>()!;

    /// <summary>
    /// Collects the live pieces in the order the scene finds them; the offset test relies on that
    /// order.
    /// </summary>
    private static List<HairCutParticleRopeController> Pieces(GameFixture f)
    {
        var pieces = new List<HairCutParticleRopeController>();
        f.Scene.FindComponents(pieces);
        return pieces;
    }
}
