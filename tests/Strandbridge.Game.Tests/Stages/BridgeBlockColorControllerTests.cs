/*
 * Tests how bridge blocks and their door take on a crosser's hair colour and return to the
 * walkway's. A test character is placed on one block after another, with a few frames between so
 * that the triggers notice, and the colour each renderer would really show is read back. The
 * direction in which a block is left decides whether it keeps the colour, and a character without
 * enough hair for the bridge colours nothing. The last test builds bare blocks by hand to check
 * the materials they need.
 */
using System.Numerics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Game.Content.Collectables;
using Strandbridge.Game.Content.Stages;
using Strandbridge.Game.Core;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Tests.Collectables;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Stages;

public sealed class BridgeBlockColorControllerTests
{
    /// <summary>
    /// Reads the colour with the renderer's override applied, for the slot that the controller
    /// paints. Reading the material itself would miss the change, since the material is shared and
    /// keeps its own colour.
    /// </summary>
    private static Color Shown(Renderer r) => r.ResolveColor(Material.MainColor, BridgeBlockColorController.ColorMaterialIndex);

    [Fact]
    public void A_block_takes_the_crossers_colour_keeps_it_forwards_and_gives_it_back_backwards()
    {
        using var f = new GameFixture();
        var palette = HairPalette.Create();
        // a bridge that asks for no hair, so the crosser has enough
        var rig = BridgeRig.Create(f, totalHairLength: 0f);
        var blocks = rig.Bridges[0].GetComponentsInChildren<BridgeBlockColorController>();
        // The test relies on the blocks coming in walking order: if the second lay nearer the
        // entrance, moving on to it would count as backwards.
        var first = blocks[0];
        var second = blocks[1];
        var blockRenderer = first.GetComponent<Renderer>()!;
        var door = first._doorRenderer!;
        Assert.Equal(StagePalette.Walkway, first.DefaultColor);
        Assert.Equal(StagePalette.Walkway, Shown(blockRenderer));
        var blue = TestCharacter.Create(f.Scene, "Blue", HairColors.Blue, BridgeRig.On(rig.Bridges[0], -3f), palette: palette);
        Assert.Equal(palette.blueHairColor, blue.Hair.hairColor);

        blue.Position = new Vector3(first.Transform.Position.X, 0f, first.Transform.Position.Z);
        f.Frames(3);
        Assert.Equal(palette.blueHairColor, Shown(blockRenderer));
        Assert.Equal(palette.blueHairColor, Shown(door));
        // Only the colour slot is overridden: the trim keeps its own look.
        Assert.Null(blockRenderer.GetPropertyBlock(0));

        // On to the next block: forwards, so the first stays blue.
        blue.Position = new Vector3(second.Transform.Position.X, 0f, second.Transform.Position.Z + 0.3f);
        f.Frames(3);
        Assert.Equal(palette.blueHairColor, Shown(blockRenderer));
        Assert.Equal(palette.blueHairColor, Shown(second.GetComponent<Renderer>()!));

        // Back over the first block and off the bridge: both blocks are left backwards.
        blue.Position = new Vector3(first.Transform.Position.X, 0f, first.Transform.Position.Z);
        // Going back to the first block leaves the second one backwards, so the second loses its
        // colour while the character still stands on the bridge.
        f.Frames(3);
        Assert.Equal(StagePalette.Walkway, Shown(second.GetComponent<Renderer>()!));
        blue.Position = BridgeRig.On(rig.Bridges[0], -3f);
        f.Frames(3);
        Assert.Equal(StagePalette.Walkway, Shown(blockRenderer));
        Assert.Equal(StagePalette.Walkway, Shown(door));
        Assert.Equal(StagePalette.Walkway, Shown(second.GetComponent<Renderer>()!));
        // The shared material itself never changes.
        Assert.Equal(StagePalette.Walkway, blockRenderer.Materials[1].GetColor(Material.MainColor));
    }

    [Fact]
    public void A_character_too_short_for_the_bridge_leaves_the_walkway_uncoloured()
    {
        using var f = new GameFixture();
        var palette = HairPalette.Create();
        // Forty is more hair than a new character has, unlike the zero in the test above, so it is
        // refused.
        var rig = BridgeRig.Create(f, totalHairLength: 40f);
        var first = rig.Bridges[0].GetComponentsInChildren<BridgeBlockColorController>()[0];
        var blue = TestCharacter.Create(f.Scene, "Blue", HairColors.Blue, BridgeRig.On(rig.Bridges[0], -3f), palette: palette);
        // Asks the rule directly first, so that the walk below fails for its own reason if a
        // trigger colours the block without asking.
        Assert.False(first.Colors(blue.Hair));

        blue.Position = new Vector3(first.Transform.Position.X, 0f, first.Transform.Position.Z);
        f.Frames(3);
        Assert.Equal(StagePalette.Walkway, Shown(first.GetComponent<Renderer>()!));
    }

    [Fact]
    public void A_block_needs_a_second_material_and_works_without_a_door()
    {
        using var f = new GameFixture();
        BridgeBlockColorController? plain = null;
        BridgeBlockColorController? broken = null;
        f.Build(scene =>
        {
            var good = scene.CreateObject("Plain block");
            var r = good.AddComponent<MeshRenderer>();
            var colour = new Material("Colour", Color.White);
            colour.SetColor(Material.MainColor, Color.Green);
            r.Materials = new[] { new Material("Top", Color.White), colour };
            plain = good.AddComponent<BridgeBlockColorController>();
            var bad = scene.CreateObject("One material");
            bad.AddComponent<MeshRenderer>().Material = new Material("Only", Color.White);
            broken = bad.AddComponent<BridgeBlockColorController>();
        });

        // Exactly one: the block with a single material fails in its set-up, and the one without a
        // door does not.
        Assert.Equal(1, f.Host.Log.ExceptionCount);
        Assert.Equal(Color.Green, plain!.DefaultColor);
        // Painted directly, with no crosser and no door, so a missing door must simply be passed
        // over.
        plain.SetPathColor(Color.Red);
        Assert.Equal(Color.Red, Shown(plain.GetComponent<Renderer>()!));
        // The set-up failed before a colour was taken from the material, so the field still has
        // its default value.
        Assert.Equal(default, broken!.DefaultColor);
        // A door with one plain material still shows the colour.
        var door = plain.SceneObject.AddComponent<MeshRenderer>();
        // This door has a single material and so no second slot like a block's; the colour has to
        // reach it in another way.
        door.Material = new Material("Door", Color.White);
        plain._doorRenderer = door;
        plain.SetPathColor(Color.Red);
        // Read without a slot index, unlike in Shown, since the door has only the one material.
        Assert.Equal(Color.Red, door.ResolveColor(Material.MainColor));
    }
}
