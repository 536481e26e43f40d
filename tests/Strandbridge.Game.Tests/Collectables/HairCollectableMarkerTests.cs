/*
 * Checks the editor markers of pick-ups by building one blue and one colourless pick-up, running
 * the marker pass by hand and reading the spheres it recorded. No registry or level start is
 * involved, so the colours are set directly.
 */
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Content.Collectables;
using Strandbridge.Game.Core;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Collectables;

public class HairCollectableMarkerTests
{
    [Fact]
    public void The_marker_pass_draws_a_ball_at_each_pick_up_in_its_colour_and_black_without_one()
    {
        using var game = new GameFixture();
        HairCollectable blue = null!;
        HairCollectable none = null!;
        var palette = HairPalette.Create();
        // The two stand 3 units apart, so each sphere can be matched to its pick-up by centre.
        game.Build(scene =>
        {
            blue = scene.Instantiate(HairPickupTemplates.CreateBun(palette)).GetComponent<HairCollectable>()!;
            none = scene.Instantiate(HairPickupTemplates.CreateRing(palette)).GetComponent<HairCollectable>()!;
            none.Transform.Position = new System.Numerics.Vector3(3f, 0f, 0f);
        });
        blue.SetColor(HairColors.Blue);
        none.SetColor(HairColors.None);
        game.Frames(1);

        game.Host.RunEditorMarkerPass();

        var spheres = game.Host.Markers.Spheres;
        // The exact count rules out a second sphere for either pick-up.
        Assert.Equal(2, spheres.Count);
        Assert.Contains(spheres, s => s.Center == blue.Transform.Position && s.Radius == 0.8f && s.Color == HairCollectable.GetMarkerColor(HairColors.Blue));
        // Black has no colour to recognise it by, so its channels are checked one by one, with a
        // small tolerance on alpha.
        Assert.Contains(spheres, s => s.Center == none.Transform.Position && s.Color.R == 0f && s.Color.G == 0f && s.Color.B == 0f && Math.Abs(s.Color.A - 0.6f) < 1e-4f);
    }
}
