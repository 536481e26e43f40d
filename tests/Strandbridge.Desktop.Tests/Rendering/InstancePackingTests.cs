/*
 * Round-trips an instance through LitShader.PackInstance and UnpackInstance, which carry colour,
 * gloss and the unlit flag inside the transform matrix. No window is needed, since nothing is
 * drawn.
 */
using System.Numerics;
using Raylib_cs;
using Strandbridge.Desktop.Rendering;

namespace Strandbridge.Desktop.Tests.Rendering;

public class InstancePackingTests
{
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.35f, false)]
    [InlineData(1f, false)]
    [InlineData(0f, true)]
    [InlineData(0.8f, true)]
    public void Colour_and_finish_survive_packing_and_the_transform_comes_back_whole(float gloss, bool unlit)
    {
        var transform = WorldMirror.ModelMatrix(new Vector3(1.5f, -2f, 7f), Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, -0.4f), new Vector3(0.5f, 2f, 1.25f));
        var color = new Color(12, 200, 99, 255);

        var packed = LitShader.PackInstance(transform, color, gloss, unlit);
        var back = LitShader.UnpackInstance(packed, out var c, out var g, out var u);

        Assert.Equal(color, c);
        Assert.Equal(unlit, u);
        // Gloss is compared to four decimals, while the transform below must come back exactly
        // equal.
        Assert.Equal(gloss, g, 4);
        Assert.Equal(transform, back);
    }

    [Fact]
    public void Gloss_out_of_range_is_clamped_so_it_cannot_read_as_unlit()
    {
        // Gloss 1.7 must come back as 1. Gloss and the unlit flag have to stay apart after
        // packing, or a very glossy instance would lose its lighting.
        LitShader.UnpackInstance(LitShader.PackInstance(Matrix4x4.Identity, Color.White, 1.7f), out _, out var gloss, out var unlit);

        Assert.False(unlit);
        Assert.Equal(1f, gloss);
    }
}
