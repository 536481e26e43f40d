using System.Numerics;
using Raylib_cs;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// Turns one polyline into a smooth six-sided tube that tapers to a point at its end. Works on spans so it
/// can write straight into native mesh memory; it allocates nothing. Points are in raylib space.
/// </summary>
public static class TubeBuilder
{
    public const int Sides = 6;

    /// <summary>Share of the strand, from the root, that keeps the root radius before narrowing towards the tip.</summary>
    public const float FullRadiusShare = 0.55f;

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

    /// <summary>
    /// Writes the rings and the tip point of one tube, <paramref name="rootRadius"/> at the root narrowing to
    /// <paramref name="tipRadius"/> at the last ring. Vertex i*Sides+k is corner k of ring i; the last vertex
    /// is the tip. Returns the number of vertices written.
    /// </summary>
    public static int WriteVertices(ReadOnlySpan<Vector3> points, float rootRadius, float tipRadius, Color color,
        Span<Vector3> positions, Span<Vector3> normals, Span<Color> colors)
    {
        int n = points.Length;
        if (n < 2) return 0;
        Vector3 tangent = SafeNormalize(points[1] - points[0], Vector3.UnitY);
        Vector3 normal = AnyPerpendicular(tangent);
        int v = 0;
        for (int i = 0; i < n; i++)
        {
            Vector3 along = i == 0 ? points[1] - points[0]
                : i == n - 1 ? points[n - 1] - points[n - 2]
                : points[i + 1] - points[i - 1];
            tangent = SafeNormalize(along, tangent);
            // Carry the frame along the curve (projection keeps it from twisting between rings).
            Vector3 projected = normal - tangent * Vector3.Dot(normal, tangent);
            float len = projected.Length();
            normal = len > 1e-5f ? projected / len : AnyPerpendicular(tangent);
            Vector3 binormal = Vector3.Cross(tangent, normal);
            float r = RadiusAt(i / (float)(n - 1), rootRadius, tipRadius);
            for (int k = 0; k < Sides; k++)
            {
                float a = k * (2f * MathF.PI / Sides);
                Vector3 offset = normal * MathF.Cos(a) + binormal * MathF.Sin(a);
                positions[v] = points[i] + offset * r;
                normals[v] = offset;
                colors[v] = color;
                v++;
            }
        }
        positions[v] = points[n - 1] + tangent * (tipRadius * 1.5f);
        normals[v] = tangent;
        colors[v] = color;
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

    /// <summary>The root radius for most of the strand, easing to the tip radius over the last part.</summary>
    public static float RadiusAt(float along, float rootRadius, float tipRadius)
    {
        float t = Math.Clamp((along - FullRadiusShare) / (1f - FullRadiusShare), 0f, 1f);
        t = t * t * (3f - 2f * t);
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
