/*
 * Checks the geometry of hair tubes on the CPU, without a window. Curve makes a centre line by
 * name, Build has TubeBuilder write a tube around it into plain arrays, and the tests read facing,
 * radius, attributes and twist back from those arrays. They rely on the vertices lying ring after
 * ring, Sides to a ring, so that corner k of ring i is at i * Sides + k. Further tests cover the
 * smoothing and thinning of centre lines and the size limit of the mesh.
 */
using System.Numerics;
using Raylib_cs;
using Strandbridge.Desktop.Rendering;

namespace Strandbridge.Desktop.Tests.Rendering;

public class TubeBuilderTests
{
    private const int Sides = TubeBuilder.Sides;

    /// <summary>
    /// These names are the switch arms in Curve; a name that has no arm there falls to the repeated
    /// points.
    /// </summary>
    public static TheoryData<string> Curves => new() { "straight down", "hanging then trailing", "helix", "kinked", "repeated points" };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Tube_faces_outwards_from_its_centre_line(string curve)
    {
        var points = Curve(curve);
        var tube = Build(points, 0.08f);

        // side triangles only: those of the tip fan share the tip vertex
        var sideTriangles = (points.Length - 1) * Sides * 2;
        for (var t = 0; t < sideTriangles; t++)
        {
            int a = tube.Indices[t * 3], b = tube.Indices[t * 3 + 1], c = tube.Indices[t * 3 + 2];
            // The cross product points to the side from which the corners run counter-clockwise,
            // so its direction tells which way the triangle faces.
            var face = Vector3.Cross(tube.Positions[b] - tube.Positions[a], tube.Positions[c] - tube.Positions[a]);
            // A triangle without area has no direction to test.
            if (face.LengthSquared() < 1e-14f) continue;
            var centroid = (tube.Positions[a] + tube.Positions[b] + tube.Positions[c]) / 3f;
            // A side triangle spans two neighbouring rings, and its lowest index lies in the
            // earlier one: corners in rings 3 and 4 give 3. That makes ring + 1 a valid point as
            // well.
            var ring = Math.Min(a, Math.Min(b, c)) / Sides;
            var axis = points[ring];
            var axisNext = points[ring + 1];
            if (Vector3.DistanceSquared(axis, axisNext) < 1e-10f) continue; // two rings on one point close no surface
            // Measured from the middle of the segment between the two rings, so the vector leads
            // from the inside of the tube to the triangle.
            var outward = centroid - (axis + axisNext) * 0.5f;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{curve}: triangle {t} faces into the tube and would be culled");
        }
    }

    [Theory]
    [MemberData(nameof(Curves))]
    public void Rings_narrow_by_arc_length_from_root_to_tip_and_carry_the_strand_attributes(string curve)
    {
        var points = Curve(curve);
        const float radius = 0.1f;
        var tube = Build(points, radius);

        // The length is summed independently of the builder, so the positions along the strand are
        // checked against a second calculation.
        var total = 0f;
        for (var i = 1; i < points.Length; i++) total += Vector3.Distance(points[i - 1], points[i]);
        float arc = 0f, previous = float.MaxValue;
        for (var i = 0; i < points.Length; i++)
        {
            if (i > 0) arc += Vector3.Distance(points[i - 1], points[i]);
            // The radius follows the share of length covered, not the ring number. On the repeated
            // points, rings 3, 4 and 5 all lie at 0.2 of 1.0 and so share one radius.
            var expected = TubeBuilder.RadiusAt(arc / total, radius, radius * 0.3f);
            // Equal widths are allowed, as rings on the same point need them; the first ring
            // passes because previous starts at the largest float.
            Assert.True(expected <= previous + 1e-6f, $"{curve}: ring {i} is wider than the one before it");
            previous = expected;
            for (var k = 0; k < Sides; k++)
            {
                var v = i * Sides + k;
                var p = tube.Positions[v];
                // Repeated points make segments of zero length, whose direction cannot be
                // normalised. NaN survives addition, so one test of the sum covers all three
                // coordinates.
                Assert.False(float.IsNaN(p.X + p.Y + p.Z), $"{curve}: NaN in ring {i}");
                Assert.Equal(expected, Vector3.Distance(p, points[i]), 4);
                Assert.Equal(1f, tube.Normals[v].Length(), 3);
                Assert.Equal(arc, tube.TexCoords[v].X, 3);
                // The value Build hands to WriteVertices, which must reach every corner unchanged.
                Assert.Equal(0.25f, tube.TexCoords[v].Y);
                Vector3 tangent = new(tube.Tangents[v].X, tube.Tangents[v].Y, tube.Tangents[v].Z);
                Assert.Equal(1f, tangent.Length(), 3);
                // Along the strand means at right angles to the normal; 0.05 allows about 3
                // degrees of error.
                Assert.True(MathF.Abs(Vector3.Dot(tangent, tube.Normals[v])) < 0.05f, $"{curve}: ring {i}'s tangent is not along the strand");
            }
        }
        // With a root radius of 0.1 the checks below ask for 0.1 at the root, under 0.09 halfway,
        // at least 0.06 at 85 %, under 0.045 at 93 % and, for a tip of 0.3, 0.03 at the end.
        Assert.Equal(radius, TubeBuilder.RadiusAt(0f, radius, radius * 0.3f), 5);
        Assert.True(TubeBuilder.RadiusAt(0.5f, radius, radius * 0.3f) < radius * 0.9f, "the middle of the strand should already be thinner");
        // a lock, not a thread: at least 60 % of the root's width until the last 15 % of the length, then the taper
        Assert.True(TubeBuilder.RadiusAt(0.85f, radius, radius * 0.15f) >= radius * 0.6f - 1e-5f, "the lock thinned before its last 15 %");
        Assert.True(TubeBuilder.RadiusAt(0.93f, radius, radius * 0.15f) < radius * 0.45f, "the end of the lock does not taper");
        Assert.Equal(radius * 0.3f, TubeBuilder.RadiusAt(1f, radius, radius * 0.3f), 5);
    }

    [Theory]
    [InlineData("hanging then trailing")]
    [InlineData("helix")]
    public void Rings_do_not_twist_about_the_strand(string curve)
    {
        var points = Curve(curve);
        var tube = Build(points, 0.1f);

        Frame(tube, points, 0, out var tangent, out var normal);
        for (var i = 1; i < points.Length; i++)
        {
            Frame(tube, points, i, out var nextTangent, out var nextNormal);
            // carry the previous corner along the bend by the smallest rotation; what is left is twist
            var axis = Vector3.Cross(tangent, nextTangent);
            // Rounding can push the dot product of two unit vectors just past 1, where Acos
            // returns NaN, hence the clamp.
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(tangent, nextTangent), -1f, 1f));
            // Where the strand runs straight the cross product vanishes and cannot be normalised
            // as an axis; no rotation is needed there, so the normal is kept as it is.
            var carried = axis.LengthSquared() < 1e-12f ? normal
                : Vector3.Transform(normal, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle));
            var twist = MathF.Acos(Math.Clamp(Vector3.Dot(carried, nextNormal), -1f, 1f)) * 180f / MathF.PI;
            // The limit holds between neighbouring rings, not for the total from the root.
            Assert.True(twist < 20f, $"{curve}: ring {i} twisted by {twist} degrees");
            // The next step starts from the ring as built, not from the carried normal, so the
            // twist of one ring is not counted again in the next.
            tangent = nextTangent;
            normal = nextNormal;
        }
    }

    /// <summary>Recovers a ring's frame from its corners: corner 0 is the normal, the ring turns about the tangent.</summary>
    private static void Frame(Tube tube, Vector3[] points, int ring, out Vector3 tangent, out Vector3 normal)
    {
        normal = Vector3.Normalize(tube.Positions[ring * Sides] - points[ring]);
        var next = Vector3.Normalize(tube.Positions[ring * Sides + 1] - points[ring]);
        // Two neighbouring corners span the plane of the ring, and their cross product stands
        // upright on it. Its sign depends on the order of the corners, so the comparison needs all
        // rings to run the same way round.
        tangent = Vector3.Normalize(Vector3.Cross(normal, next));
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(2, 3)]
    [InlineData(7, 2)]
    [InlineData(18, 4)]
    public void Smoothing_passes_through_every_input_point(int count, int subdivisions)
    {
        var input = new Vector3[count];
        for (var i = 0; i < count; i++) input[i] = new Vector3(MathF.Sin(i), i * 0.3f, MathF.Cos(i * 0.7f));
        // The buffer has exactly the announced size, and the count written must match it.
        var output = new Vector3[TubeBuilder.SmoothedCount(count, subdivisions)];

        var written = TubeBuilder.Smooth(input, subdivisions, output);

        Assert.Equal(output.Length, written);
        for (var i = 0; i < count; i++)
        {
            // Input point i has to land at i * subdivisions: with 18 points and 4 subdivisions the
            // last one is at 17 * 4 = 68.
            Assert.True(Vector3.Distance(input[i], output[i * subdivisions]) < 1e-5f, $"point {i} moved");
        }
    }

    [Theory]
    [InlineData(10, 40)]
    [InlineData(40, 40)]
    [InlineData(41, 40)]
    [InlineData(300, 40)]
    [InlineData(5, 2)]
    public void Long_strands_are_thinned_evenly_and_keep_root_and_tip(int count, int capacity)
    {
        var input = new Vector3[count];
        // Z holds the index, so a gap in Z between two outputs is the number of input steps
        // between them.
        for (var i = 0; i < count; i++) input[i] = new Vector3(0f, 0f, i);
        var output = new Vector3[capacity];

        var n = TubeBuilder.PickEvenly(input, output);

        // A strand that fits is kept whole: 10 points into 40 give 10, while 41 give 40.
        Assert.Equal(Math.Min(count, capacity), n);
        Assert.Equal(input[0], output[0]);
        Assert.Equal(input[count - 1], output[n - 1]);
        var step = (count - 1f) / (n - 1f);
        for (var i = 1; i < n; i++)
        {
            var gap = output[i].Z - output[i - 1].Z;
            // Picks fall on whole input points, so gaps may differ by one around the ideal step:
            // 300 points into 40 give 299 / 39, about 7.67, and every gap must be 7 or 8.
            Assert.InRange(gap, MathF.Floor(step), MathF.Ceiling(step));
        }
    }

    [Fact]
    public void Hair_mesh_refuses_more_than_sixteen_bit_indices_can_reach()
    {
        // checked before any GPU work, so this runs without a window
        Assert.Throws<ArgumentOutOfRangeException>(() => new HairTubeMesh(200, 64, 2));
    }

    /// <summary>
    /// Sizes the arrays from the builder's own counts and then checks that the writers filled
    /// exactly that much, so a count that disagrees with its writer fails in every test that builds
    /// a tube. The tip gets 0.3 of the root radius.
    /// </summary>
    private static Tube Build(Vector3[] points, float radius)
    {
        var tube = new Tube(TubeBuilder.VerticesFor(points.Length), TubeBuilder.TrianglesFor(points.Length));
        var v = TubeBuilder.WriteVertices(points, radius, radius * 0.3f, Color.Blue, 0.25f, tube.Positions, tube.Normals, tube.Colors, tube.Tangents, tube.TexCoords);
        var i = TubeBuilder.WriteIndices(points.Length, 0, tube.Indices);
        Assert.Equal(tube.Positions.Length, v);
        Assert.Equal(tube.Indices.Length, i);
        // An index beyond the last vertex written would point at no corner of this tube.
        foreach (var index in tube.Indices) Assert.InRange(index, 0, v - 1);
        return tube;
    }

    private static Vector3[] Curve(string name)
    {
        var p = new Vector3[16];
        for (var i = 0; i < p.Length; i++)
        {
            var a = i / (float)(p.Length - 1);
            // Sixteen points with a running from 0 to 1. The hanging curve falls for points 0 to 4
            // and lies at y = 0.05 from point 5 on; the helix makes nearly two turns; the kinked
            // one jumps 0.3 sideways at each point. In the last arm the integer division puts
            // points 0 to 2 on one spot, 3 to 5 on the next, and leaves point 15 alone at y = 1.
            p[i] = name switch
            {
                "straight down" => new Vector3(0f, 1.5f - a * 1.5f, 0f),
                "hanging then trailing" => a < 0.3f ? new Vector3(0f, 1.5f - a * 5f, -0.2f) : new Vector3(0.2f * a, 0.05f, -0.2f - (a - 0.3f) * 4f),
                "helix" => new Vector3(MathF.Cos(a * 12f) * 0.4f, a * 2f, MathF.Sin(a * 12f) * 0.4f),
                "kinked" => new Vector3(i % 2 == 0 ? 0f : 0.3f, -a, a),
                _ => new Vector3(0f, i / 3 * 0.2f, 0f),
            };
        }
        return p;
    }

    /// <summary>
    /// Plain arrays in place of mesh memory: the vertex arrays run in parallel, one entry per
    /// corner, and the indices take three entries per triangle.
    /// </summary>
    private sealed class Tube(int vertices, int triangles)
    {
        public Vector3[] Positions { get; } = new Vector3[vertices];
        public Vector3[] Normals { get; } = new Vector3[vertices];
        public Color[] Colors { get; } = new Color[vertices];
        public Vector4[] Tangents { get; } = new Vector4[vertices];
        public Vector2[] TexCoords { get; } = new Vector2[vertices];
        public ushort[] Indices { get; } = new ushort[triangles * 3];
    }
}
