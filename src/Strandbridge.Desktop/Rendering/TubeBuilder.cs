using System.Numerics;
using Raylib_cs;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// Turns one polyline into a smooth eight-sided tube shaped as a lock: it keeps most of its width for most of
/// its length and tapers over the last part to a point at its end.
/// Besides positions, normals and colours it writes the strand's tangent (for a highlight along the strand)
/// and texture coordinates of (arc length from the root in units, a value per strand), so the shading can
/// darken the root by distance rather than by share of the length. Works on spans so it can write straight
/// into native mesh memory; it allocates nothing. Points are in raylib space.
/// </summary>
public static class TubeBuilder
{
    // six sides looked faceted on a strand seen from close by
    public const int Sides = 8;

    // 0 at corner 0, 1 half way round, back to 0: interpolates without a seam where the ring closes
    private static readonly byte[] RoundTheRing = MakeRoundTheRing();

    /// <summary>Share of the length over which a lock narrows gently, to <see cref="BodyWidthShare"/> of its root width.</summary>
    public const float BodyShare = 0.85f;

    public const float BodyWidthShare = 0.6f;

    /// <summary>How the last part tapers from the body to the tip radius: ((u - body) / (1 - body))^TipTaperPower.</summary>
    public const float TipTaperPower = 0.8f;

    public static int VerticesFor(int points) => points < 2 ? 0 : points * Sides + 1;

    public static int TrianglesFor(int points) => points < 2 ? 0 : (points - 1) * Sides * 2 + Sides;

    /// <summary>Number of points <see cref="Smooth"/> makes from <paramref name="points"/> input points.</summary>
    public static int SmoothedCount(int points, int subdivisions)
        => points < 2 ? points : (points - 1) * Math.Max(1, subdivisions) + 1;

    /// <summary>
    /// Copies the points, or when there are more than <paramref name="output"/> holds, evenly spaced ones with
    /// the first and last always kept. Returns the number written.
    /// </summary>
    public static int PickEvenly(ReadOnlySpan<Vector3> input, Span<Vector3> output)
    {
        var n = Math.Min(input.Length, output.Length);
        if (n == input.Length)
        {
            input.CopyTo(output);
            return n;
        }
        if (n == 1)
        {
            output[0] = input[0];
            return 1;
        }
        for (var i = 0; i < n; i++) output[i] = input[(int)((long)i * (input.Length - 1) / (n - 1))];
        return n;
    }

    /// <summary>
    /// Catmull-Rom through the input points, <paramref name="subdivisions"/> pieces per segment; the curve
    /// passes through every input point, so the root stays on the head and the tip where the rope ends.
    /// </summary>
    public static int Smooth(ReadOnlySpan<Vector3> input, int subdivisions, Span<Vector3> output)
    {
        var n = input.Length;
        var s = Math.Max(1, subdivisions);
        if (n < 2 || s == 1)
        {
            input.CopyTo(output);
            return n;
        }
        var o = 0;
        for (var i = 0; i < n - 1; i++)
        {
            Vector3 p0 = input[Math.Max(i - 1, 0)], p1 = input[i], p2 = input[i + 1], p3 = input[Math.Min(i + 2, n - 1)];
            for (var k = 0; k < s; k++)
            {
                var t = k / (float)s;
                output[o++] = CatmullRom(p0, p1, p2, p3, t);
            }
        }
        output[o++] = input[n - 1];
        return o;
    }

    /// <summary>A tube without the strand attributes (tangents, arc length), for callers that do not shade hair.</summary>
    public static int WriteVertices(ReadOnlySpan<Vector3> points, float rootRadius, float tipRadius, Color color,
        Span<Vector3> positions, Span<Vector3> normals, Span<Color> colors)
        => WriteVertices(points, rootRadius, tipRadius, color, 0f, positions, normals, colors, default, default);

    /// <summary>
    /// Writes the rings and the tip point of one tube, <paramref name="rootRadius"/> at the root narrowing to
    /// <paramref name="tipRadius"/> at the last ring. Vertex i*Sides+k is corner k of ring i; the last vertex
    /// is the tip. <paramref name="tangents"/> and <paramref name="texCoords"/> may be empty; when given they get
    /// the strand's direction root to tip and (arc length from the root, <paramref name="strandValue"/>), and
    /// the colour's alpha carries the way round the ring (0 on one side, 1 on the other, no seam) for the
    /// shader's fibres. <paramref name="shade"/>, when given, darkens each ring's colour by its value.
    /// Returns the number of vertices written.
    /// </summary>
    public static int WriteVertices(ReadOnlySpan<Vector3> points, float rootRadius, float tipRadius, Color color, float strandValue,
        Span<Vector3> positions, Span<Vector3> normals, Span<Color> colors, Span<Vector4> tangents, Span<Vector2> texCoords,
        ReadOnlySpan<float> shade = default)
    {
        var n = points.Length;
        if (n < 2) return 0;
        var strandAttributes = tangents.Length > 0 && texCoords.Length > 0;
        var total = 0f;
        for (var i = 1; i < n; i++) total += Vector3.Distance(points[i - 1], points[i]);
        var invTotal = total > 1e-6f ? 1f / total : 0f;
        var arc = 0f;
        var tangent = SafeNormalize(points[1] - points[0], Vector3.UnitY);
        var normal = AnyPerpendicular(tangent);
        var v = 0;
        for (var i = 0; i < n; i++)
        {
            if (i > 0) arc += Vector3.Distance(points[i - 1], points[i]);
            var along = i == 0 ? points[1] - points[0]
                : i == n - 1 ? points[n - 1] - points[n - 2]
                : points[i + 1] - points[i - 1];
            tangent = SafeNormalize(along, tangent);
            // Carry the frame along the curve (projection keeps it from twisting between rings).
            var projected = normal - tangent * Vector3.Dot(normal, tangent);
            var len = projected.Length();
            normal = len > 1e-5f ? projected / len : AnyPerpendicular(tangent);
            var binormal = Vector3.Cross(tangent, normal);
            var share = invTotal > 0f ? arc * invTotal : i / (float)(n - 1);
            var r = RadiusAt(share, rootRadius, tipRadius);
            var strandTangent = new Vector4(tangent, 1f);
            var uv = new Vector2(arc, strandValue);
            var ringColor = i < shade.Length ? Shaded(color, shade[i]) : color;
            for (var k = 0; k < Sides; k++)
            {
                var a = k * (2f * MathF.PI / Sides);
                var offset = normal * MathF.Cos(a) + binormal * MathF.Sin(a);
                positions[v] = points[i] + offset * r;
                normals[v] = offset;
                colors[v] = ringColor;
                if (strandAttributes)
                {
                    tangents[v] = strandTangent;
                    texCoords[v] = uv;
                    colors[v].A = RoundTheRing[k];
                }
                v++;
            }
        }
        positions[v] = points[n - 1] + tangent * (tipRadius * 2f);
        normals[v] = tangent;
        colors[v] = color;
        if (strandAttributes)
        {
            tangents[v] = new Vector4(tangent, 1f);
            texCoords[v] = new Vector2(arc + tipRadius * 2f, strandValue);
        }
        return v + 1;
    }

    /// <summary>Writes the triangles of a tube of <paramref name="points"/> rings whose first vertex is <paramref name="firstVertex"/>.</summary>
    public static int WriteIndices(int points, int firstVertex, Span<ushort> indices)
    {
        if (points < 2) return 0;
        var o = 0;
        for (var i = 0; i < points - 1; i++)
        {
            int ring = firstVertex + i * Sides, next = ring + Sides;
            for (var k = 0; k < Sides; k++)
            {
                var k1 = (k + 1) % Sides;
                // corners run counter-clockwise about the tangent, so (a, a1, top) faces outwards
                indices[o++] = (ushort)(ring + k);
                indices[o++] = (ushort)(ring + k1);
                indices[o++] = (ushort)(next + k);
                indices[o++] = (ushort)(next + k);
                indices[o++] = (ushort)(ring + k1);
                indices[o++] = (ushort)(next + k1);
            }
        }
        int last = firstVertex + (points - 1) * Sides, tip = last + Sides;
        for (var k = 0; k < Sides; k++)
        {
            indices[o++] = (ushort)(last + k);
            indices[o++] = (ushort)(last + (k + 1) % Sides);
            indices[o++] = (ushort)tip;
        }
        return o;
    }

    /// <summary>
    /// The radius at share <paramref name="along"/> of the length: a lock's body narrows gently to
    /// <see cref="BodyWidthShare"/> of the root over <see cref="BodyShare"/> of the length, then the end tapers
    /// to <paramref name="tipRadius"/>. A strand that tapered all along read as a hairline over its last third.
    /// </summary>
    public static float RadiusAt(float along, float rootRadius, float tipRadius)
    {
        var u = Math.Clamp(along, 0f, 1f);
        if (u <= BodyShare)
        {
            var b = u / BodyShare;
            return rootRadius * (1f - (1f - BodyWidthShare) * b * b);
        }
        var body = rootRadius * BodyWidthShare;
        var t = MathF.Pow((u - BodyShare) / (1f - BodyShare), TipTaperPower);
        return body + (tipRadius - body) * t;
    }

    private static Color Shaded(Color color, float shade)
    {
        var f = Math.Clamp(shade, 0f, 1f);
        return new Color((byte)(color.R * f), (byte)(color.G * f), (byte)(color.B * f), color.A);
    }

    private static byte[] MakeRoundTheRing()
    {
        var values = new byte[Sides];
        for (var k = 0; k < Sides; k++) values[k] = (byte)(255 * (1f - MathF.Abs(k - Sides / 2f) / (Sides / 2f)));
        return values;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        var len = v.Length();
        return len > 1e-6f ? v / len : fallback;
    }

    private static Vector3 AnyPerpendicular(Vector3 t)
    {
        var axis = MathF.Abs(t.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
        return Vector3.Normalize(Vector3.Cross(t, axis));
    }
}
