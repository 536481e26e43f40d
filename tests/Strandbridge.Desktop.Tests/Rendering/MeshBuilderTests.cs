/*
 * Checks the geometry that MeshBuilder produces, as plain arrays and without a window. Two
 * theories run over the names in Shapes, which Build turns into meshes, and test winding, normals
 * and vertex use. The other two look at RoundedSlab alone: its outer size after clamping and the
 * darker vertex colours on its sides.
 */
using System.Numerics;
using Strandbridge.Desktop.Rendering;

namespace Strandbridge.Desktop.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// A name added here also needs a case in Build; without one it falls to the default arm and
    /// tests the square slab again.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "cube", "sphere", "cylinder", "hemisphere", "plane", "cone", "torus", "grid", "slab", "thin slab", "square slab" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_face_the_way_their_normals_point(string shape)
    {
        var mesh = Build(shape);

        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            int a = mesh.Indices[t * 3], b = mesh.Indices[t * 3 + 1], c = mesh.Indices[t * 3 + 2];
            // The index check comes before the reads below, so a bad index fails with the shape
            // and triangle named instead of an out-of-range exception.
            Assert.True(a < mesh.VertexCount && b < mesh.VertexCount && c < mesh.VertexCount, $"{shape}: triangle {t} indexes past the vertices");
            // For counter-clockwise corners the cross product points out of the front face. Its
            // length is twice the triangle's area, and only its direction matters here.
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            if (face.LengthSquared() < 1e-12f) continue; // a pole triangle of zero area is never drawn
            // The sum is left unnormalized, because only the sign of the dot product is used.
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            // raylib culls clockwise triangles: a wrong winding makes the face vanish
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{shape}: triangle {t} is wound against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Normals_are_unit_length_and_every_vertex_is_used(string shape)
    {
        var mesh = Build(shape);
        var used = new bool[mesh.VertexCount];
        foreach (var i in mesh.Indices) used[i] = true;

        for (var v = 0; v < mesh.VertexCount; v++)
        {
            Assert.Equal(1f, mesh.Normals[v].Length(), 3);
            Assert.True(used[v], $"{shape}: vertex {v} belongs to no triangle");
        }
    }

    [Theory]
    [InlineData(7f, 0.6f, 11f, 0.6f)]
    [InlineData(1.1f, 0.3f, 0.6f, 0.1f)]
    [InlineData(2f, 1f, 2f, 5f)] // a radius larger than the slab is clamped to a round slab
    [InlineData(3f, 0.04f, 3f, 0.5f)] // a bevel deeper than the slab is clamped to its height
    public void Rounded_slab_has_the_asked_size_and_a_flat_top(float width, float height, float depth, float radius)
    {
        var mesh = MeshBuilder.RoundedSlab(width, height, depth, radius);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(p.Z));
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        Assert.Equal(width, max.X - min.X, 3);
        Assert.Equal(height, max.Y - min.Y, 3);
        Assert.Equal(depth, max.Z - min.Z, 3);
        // With the total height already checked, a top at half the height also proves the slab is
        // centred on y = 0.
        Assert.Equal(height * 0.5f, max.Y, 3);
    }

    [Fact]
    public void Slab_sides_are_shaded_darker_than_its_top()
    {
        var mesh = MeshBuilder.RoundedSlab(4f, 0.5f, 4f, 0.4f, sideShade: 0.8f);
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            // Sides are vertices with a level normal and tops those with a nearly upright one; the
            // bevel between them is not checked. A shade of 0.8 gives 0.8 * 255 = 204, inside the
            // range below.
            var side = MathF.Abs(mesh.Normals[v].Y) < 1e-3f;
            var top = mesh.Normals[v].Y > 0.99f;
            if (side) Assert.InRange(mesh.Colors[v].R, 190, 220);
            if (top) Assert.Equal(255, mesh.Colors[v].R);
        }
    }

    private static MeshData Build(string shape) => shape switch
    {
        "cube" => MeshBuilder.Cube(),
        "sphere" => MeshBuilder.Sphere(),
        "cylinder" => MeshBuilder.Cylinder(),
        "hemisphere" => MeshBuilder.Hemisphere(),
        "plane" => MeshBuilder.Plane(4f),
        "cone" => MeshBuilder.Cone(),
        "torus" => MeshBuilder.Torus(),
        "grid" => MeshBuilder.Grid(5, 3f),
        "slab" => MeshBuilder.RoundedSlab(7f, 0.6f, 11f, 0.6f),
        "thin slab" => MeshBuilder.RoundedSlab(1f, 0.05f, 0.5f, 0.2f),
        _ => MeshBuilder.RoundedSlab(2f, 2f, 2f, 0f),
    };
}
