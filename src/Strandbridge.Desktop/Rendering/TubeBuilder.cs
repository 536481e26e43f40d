using System.Numerics;
using Raylib_cs;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// Turns one polyline into a smooth eight-sided tube that narrows all along its length to a point at its end.
/// Besides positions, normals and colours it writes the strand's tangent (for a highlight along the strand)
/// and texture coordinates of (arc length from the root in units, a value per strand), so the shading can
/// darken the root by distance rather than by share of the length. Works on spans so it can write straight
/// into native mesh memory; it allocates nothing. Points are in raylib space.
/// </summary>
public static class TubeBuilder
{
    // six sides looked faceted on a strand seen from close by
    public const int Sides = 8;

    /// <summary>How the radius follows the share u of the length: r_root + (r_tip - r_root) u^TaperPower.</summary>
    public const float TaperPower = 1.5f;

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
        int n = Math.Min(input.Length, output.Length);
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
        for (int i = 0; i < n; i++) output[i] = input[(int)((long)i * (input.Length - 1) / (n - 1))];
        return n;
    }

    /// <summary>
    /// Catmull-Rom through the input points, <paramref name="subdivisions"/> pieces per segment; the curve
    /// passes through every input point, so the root stays on the head and the tip where the rope ends.
    /// </summary>
    public static int Smooth(ReadOnlySpan<Vector3> input, int subdivisions, Span<Vector3> output)
    {
        int n = input.Length;
        int s = Math.Max(1, subdivisions);
        if (n < 2 || s == 1)
        {
            input.CopyTo(output);
            return n;
        }
        int o = 0;
        for (int i = 0; i < n - 1; i++)
        {
            Vector3 p0 = input[Math.Max(i - 1, 0)], p1 = input[i], p2 = input[i + 1], p3 = input[Math.Min(i + 2, n - 1)];
            for (int k = 0; k < s; k++)
            {
                float t = k / (float)s;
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
    /// the strand's direction root to tip and (arc length from the root, <paramref name="strandValue"/>).
    /// Returns the number of vertices written.
    /// </summary>
    public static int WriteVertices(ReadOnlySpan<Vector3> points, float rootRadius, float tipRadius, Color color, float strandValue,
        Span<Vector3> positions, Span<Vector3> normals, Span<Color> colors, Span<Vector4> tangents, Span<Vector2> texCoords)
    {
        int n = points.Length;
        if (n < 2) return 0;
        bool strandAttributes = tangents.Length > 0 && texCoords.Length > 0;
        float total = 0f;
        for (int i = 1; i < n; i++) total += Vector3.Distance(points[i - 1], points[i]);
        float invTotal = total > 1e-6f ? 1f / total : 0f;
        float arc = 0f;
        Vector3 tangent = SafeNormalize(points[1] - points[0], Vector3.UnitY);
        Vector3 normal = AnyPerpendicular(tangent);
        int v = 0;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) arc += Vector3.Distance(points[i - 1], points[i]);
            Vector3 along = i == 0 ? points[1] - points[0]
                : i == n - 1 ? points[n - 1] - points[n - 2]
                : points[i + 1] - points[i - 1];
            tangent = SafeNormalize(along, tangent);
            // Carry the frame along the curve (projection keeps it from twisting between rings).
            Vector3 projected = normal - tangent * Vector3.Dot(normal, tangent);
            float len = projected.Length();
            normal = len > 1e-5f ? projected / len : AnyPerpendicular(tangent);
            Vector3 binormal = Vector3.Cross(tangent, normal);
            float share = invTotal > 0f ? arc * invTotal : i / (float)(n - 1);
            float r = RadiusAt(share, rootRadius, tipRadius);
            var strandTangent = new Vector4(tangent, 1f);
            var uv = new Vector2(arc, strandValue);
            for (int k = 0; k < Sides; k++)
            {
                float a = k * (2f * MathF.PI / Sides);
                Vector3 offset = normal * MathF.Cos(a) + binormal * MathF.Sin(a);
                positions[v] = points[i] + offset * r;
                normals[v] = offset;
                colors[v] = color;
                if (strandAttributes)
                {
                    tangents[v] = strandTangent;
                    texCoords[v] = uv;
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
        int o = 0;
        for (int i = 0; i < points - 1; i++)
        {
            int ring = firstVertex + i * Sides, next = ring + Sides;
            for (int k = 0; k < Sides; k++)
            {
                int k1 = (k + 1) % Sides;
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
        for (int k = 0; k < Sides; k++)
        {
            indices[o++] = (ushort)(last + k);
            indices[o++] = (ushort)(last + (k + 1) % Sides);
            indices[o++] = (ushort)tip;
        }
        return o;
    }

    /// <summary>
    /// The radius at share <paramref name="along"/> of the length: narrowing all the way, slowly at first, so the
    /// whole strand reads as one tapering lock and its length is easy to judge.
    /// </summary>
    public static float RadiusAt(float along, float rootRadius, float tipRadius)
    {
        float t = MathF.Pow(Math.Clamp(along, 0f, 1f), TaperPower);
        return rootRadius + (tipRadius - rootRadius) * t;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-6f ? v / len : fallback;
    }

    private static Vector3 AnyPerpendicular(Vector3 t)
    {
        Vector3 axis = MathF.Abs(t.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
        return Vector3.Normalize(Vector3.Cross(t, axis));
    }
}
