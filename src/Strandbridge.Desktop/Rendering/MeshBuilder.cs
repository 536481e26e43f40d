using System.Numerics;
using Raylib_cs;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// Builds the unit shapes everything in the game is made of. Unit means: centred on the origin and one unit
/// across (radius 0.5), so a scale of (w, h, d) gives a shape of that size.
/// </summary>
public static class MeshBuilder
{
    public static MeshData Cube()
    {
        var data = new MeshData(24, 12);
        var w = new Writer(data);
        w.Quad(new Vector3(0, 0, 0.5f), Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, Color.White);
        w.Quad(new Vector3(0, 0, -0.5f), -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, Color.White);
        w.Quad(new Vector3(0.5f, 0, 0), Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, Color.White);
        w.Quad(new Vector3(-0.5f, 0, 0), -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, Color.White);
        w.Quad(new Vector3(0, 0.5f, 0), Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, Color.White);
        w.Quad(new Vector3(0, -0.5f, 0), -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, Color.White);
        return data;
    }

    /// <summary>A sphere of radius 0.5; stacks run from the top pole down, slices around y.</summary>
    public static MeshData Sphere(int slices = 20, int stacks = 12) => SphereCap(slices, stacks, MathF.PI);

    /// <summary>The upper half of a radius-0.5 sphere (y from 0 to 0.5), open at the bottom: a capsule end.</summary>
    public static MeshData Hemisphere(int slices = 20, int stacks = 6) => SphereCap(slices, stacks, 0.5f * MathF.PI);

    /// <summary>The part of a radius-0.5 sphere from the top pole down to the polar angle <paramref name="maxTheta"/>.</summary>
    private static MeshData SphereCap(int slices, int stacks, float maxTheta)
    {
        var data = new MeshData((slices + 1) * (stacks + 1), slices * stacks * 2);
        var v = 0;
        for (var i = 0; i <= stacks; i++)
        {
            var theta = maxTheta * i / stacks;
            for (var j = 0; j <= slices; j++)
            {
                var phi = 2f * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                data.Positions[v] = n * 0.5f;
                data.Normals[v] = n;
                data.TexCoords[v] = new Vector2((float)j / slices, (float)i / stacks);
                data.Colors[v] = Color.White;
                v++;
            }
        }
        var t = 0;
        for (var i = 0; i < stacks; i++)
        {
            for (var j = 0; j < slices; j++)
            {
                int a = i * (slices + 1) + j, b = a + slices + 1, d = a + 1, c = b + 1;
                t = Tri(data, t, a, d, b);
                t = Tri(data, t, d, c, b);
            }
        }
        return data;
    }

    /// <summary>A closed cylinder of radius 0.5 from y = -0.5 to y = 0.5.</summary>
    public static MeshData Cylinder(int slices = 16, bool caps = true)
    {
        var ring = slices + 1;
        var vertices = ring * 2 + (caps ? 2 * (slices + 1) + 2 : 0);
        var triangles = slices * 2 + (caps ? slices * 2 : 0);
        var data = new MeshData(vertices, triangles);
        for (var j = 0; j <= slices; j++)
        {
            var phi = 2f * MathF.PI * j / slices;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            var u = (float)j / slices;
            Set(data, j, n * 0.5f - new Vector3(0, 0.5f, 0), n, new Vector2(u, 1), Color.White);
            Set(data, ring + j, n * 0.5f + new Vector3(0, 0.5f, 0), n, new Vector2(u, 0), Color.White);
        }
        var t = 0;
        for (var j = 0; j < slices; j++)
        {
            int a = j, a1 = j + 1, top = ring + j, top1 = ring + j + 1;
            t = Tri(data, t, a, top, a1);
            t = Tri(data, t, top, top1, a1);
        }
        if (caps)
        {
            int topCentre = ring * 2, bottomCentre = topCentre + 1, capStart = bottomCentre + 1;
            Set(data, topCentre, new Vector3(0, 0.5f, 0), Vector3.UnitY, new Vector2(0.5f, 0.5f), Color.White);
            Set(data, bottomCentre, new Vector3(0, -0.5f, 0), -Vector3.UnitY, new Vector2(0.5f, 0.5f), Color.White);
            for (var j = 0; j <= slices; j++)
            {
                var phi = 2f * MathF.PI * j / slices;
                var r = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi)) * 0.5f;
                var uv = new Vector2(0.5f + r.X, 0.5f + r.Z);
                Set(data, capStart + j, r + new Vector3(0, 0.5f, 0), Vector3.UnitY, uv, Color.White);
                Set(data, capStart + slices + 1 + j, r - new Vector3(0, 0.5f, 0), -Vector3.UnitY, uv, Color.White);
            }
            for (var j = 0; j < slices; j++)
            {
                t = Tri(data, t, topCentre, capStart + j + 1, capStart + j);
                t = Tri(data, t, bottomCentre, capStart + slices + 1 + j, capStart + slices + 2 + j);
            }
        }
        return data;
    }

    /// <summary>A cone of base radius 0.5 from its base at y = -0.5 to its point at y = 0.5, closed at the base.</summary>
    public static MeshData Cone(int slices = 16)
    {
        var ring = slices + 1;
        int apex = ring, cap = ring + slices, centre = cap + ring;
        var data = new MeshData(centre + 1, slices * 2);
        const float slope = 0.5f; // base radius over height: the side normal leans up by this much
        for (var j = 0; j <= slices; j++)
        {
            var phi = 2f * MathF.PI * j / slices;
            var r = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            var u = (float)j / slices;
            Set(data, j, r * 0.5f - new Vector3(0, 0.5f, 0), Vector3.Normalize(new Vector3(r.X, slope, r.Z)), new Vector2(u, 1), Color.White);
            Set(data, cap + j, r * 0.5f - new Vector3(0, 0.5f, 0), -Vector3.UnitY, new Vector2(0.5f + r.X * 0.5f, 0.5f + r.Z * 0.5f), Color.White);
            if (j == slices) continue;
            // one point per slice, with the normal of the slice's middle, so the side shades smoothly
            var mid = 2f * MathF.PI * (j + 0.5f) / slices;
            Set(data, apex + j, new Vector3(0, 0.5f, 0), Vector3.Normalize(new Vector3(MathF.Cos(mid), slope, MathF.Sin(mid))), new Vector2(u, 0), Color.White);
        }
        Set(data, centre, new Vector3(0, -0.5f, 0), -Vector3.UnitY, new Vector2(0.5f, 0.5f), Color.White);
        var t = 0;
        for (var j = 0; j < slices; j++)
        {
            t = Tri(data, t, j, apex + j, j + 1);
            t = Tri(data, t, centre, cap + j, cap + j + 1);
        }
        return data;
    }

    /// <summary>A ring lying in the xz plane, one unit across outside and 0.3 high (tube radius 0.15).</summary>
    public static MeshData Torus(int segments = 24, int sides = 10)
    {
        const float major = 0.35f, minor = 0.15f;
        var data = new MeshData((segments + 1) * (sides + 1), segments * sides * 2);
        var v = 0;
        for (var i = 0; i <= segments; i++)
        {
            var phi = 2f * MathF.PI * i / segments;
            for (var j = 0; j <= sides; j++)
            {
                var theta = 2f * MathF.PI * j / sides;
                var n = new Vector3(MathF.Cos(theta) * MathF.Cos(phi), MathF.Sin(theta), MathF.Cos(theta) * MathF.Sin(phi));
                var centre = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi)) * major;
                Set(data, v++, centre + n * minor, n, new Vector2((float)i / segments, (float)j / sides), Color.White);
            }
        }
        var t = 0;
        for (var i = 0; i < segments; i++)
        {
            for (var j = 0; j < sides; j++)
            {
                int a = i * (sides + 1) + j, top = a + 1, a1 = a + sides + 1, top1 = a1 + 1;
                t = Tri(data, t, a, top, a1);
                t = Tri(data, t, top, top1, a1);
            }
        }
        return data;
    }

    /// <summary>A unit square in the xz plane facing +y, uv 0..<paramref name="uvScale"/> so a texture can repeat.</summary>
    public static MeshData Plane(float uvScale = 1f)
    {
        var data = new MeshData(4, 2);
        new Writer(data).Quad(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, Color.White);
        for (var i = 0; i < 4; i++) data.TexCoords[i] *= uvScale;
        return data;
    }

    /// <summary>
    /// A unit square facing +y cut into <paramref name="cells"/> x <paramref name="cells"/> squares, so per-vertex
    /// light and fog follow a large surface such as the sea. uv runs 0..<paramref name="uvScale"/>.
    /// </summary>
    public static MeshData Grid(int cells, float uvScale = 1f)
    {
        var row = cells + 1;
        var data = new MeshData(row * row, cells * cells * 2);
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                float u = x / (float)cells, v = z / (float)cells;
                Set(data, z * row + x, new Vector3(u - 0.5f, 0, v - 0.5f), Vector3.UnitY, new Vector2(u, v) * uvScale, Color.White);
            }
        }
        var t = 0;
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                int a = z * row + x, b = a + 1, c = a + row, d = c + 1;
                // seen from above (+y), x then z runs clockwise, so a, c, b is counter-clockwise
                t = Tri(data, t, a, c, b);
                t = Tri(data, t, b, c, d);
            }
        }
        return data;
    }

    /// <summary>
    /// A slab of the given size with rounded vertical corners and a small bevel along the top edge. The top
    /// and bevel carry white vertex colour, the sides <paramref name="sideShade"/> grey and the bottom darker,
    /// so one material colour gives a light floor with a thin darker side. Top uvs are in world units.
    /// </summary>
    public static MeshData RoundedSlab(float width, float height, float depth, float cornerRadius, float bevel = 0.06f,
        float sideShade = 0.8f, int cornerSegments = 4)
    {
        float hw = width * 0.5f, hh = height * 0.5f, hd = depth * 0.5f;
        var r = Math.Clamp(cornerRadius, 0f, MathF.Min(hw, hd));
        var b = Math.Clamp(bevel, 0f, MathF.Min(r, hh));
        var k = 4 * (cornerSegments + 1);
        // rings: top inset (y = hh), bevel foot (y = hh - b), bottom (y = -hh); plus two centres
        var vertices = k * 5 + 2;
        var triangles = k * 2 + k * 2 + k * 2;
        var data = new MeshData(vertices, triangles);
        var top = Color.White;
        var side = Shade(sideShade);
        var bottom = Shade(sideShade * 0.7f);
        int topRing = 0, bevelOuter = k, sideTop = 2 * k, sideBottom = 3 * k, bottomRing = 4 * k;
        int topCentre = 5 * k, bottomCentre = topCentre + 1;
        for (var i = 0; i < k; i++)
        {
            Outline(hw, hd, r, cornerSegments, i, out var p, out var n);
            Outline(hw - b, hd - b, r - b, cornerSegments, i, out var pin, out _);
            var n3 = new Vector3(n.X, 0, n.Y);
            var bevelNormal = Vector3.Normalize(n3 + Vector3.UnitY);
            Set(data, topRing + i, new Vector3(pin.X, hh, pin.Y), Vector3.UnitY, new Vector2(pin.X, pin.Y), top);
            Set(data, bevelOuter + i, new Vector3(p.X, hh - b, p.Y), bevelNormal, new Vector2(p.X, p.Y), top);
            Set(data, sideTop + i, new Vector3(p.X, hh - b, p.Y), n3, new Vector2(i / (float)k, 0), side);
            Set(data, sideBottom + i, new Vector3(p.X, -hh, p.Y), n3, new Vector2(i / (float)k, 1), side);
            Set(data, bottomRing + i, new Vector3(p.X, -hh, p.Y), -Vector3.UnitY, new Vector2(p.X, p.Y), bottom);
        }
        // the top ring's inner points share normal +y; the bevel ring tilts outwards
        Set(data, topCentre, new Vector3(0, hh, 0), Vector3.UnitY, Vector2.Zero, top);
        Set(data, bottomCentre, new Vector3(0, -hh, 0), -Vector3.UnitY, Vector2.Zero, bottom);
        var t = 0;
        for (var i = 0; i < k; i++)
        {
            var i1 = (i + 1) % k;
            t = Tri(data, t, topCentre, topRing + i1, topRing + i);
            t = Tri(data, t, bottomCentre, bottomRing + i, bottomRing + i1);
            // bevel: outer foot is "lower", inset top is "upper"
            t = Tri(data, t, bevelOuter + i, topRing + i, bevelOuter + i1);
            t = Tri(data, t, topRing + i, topRing + i1, bevelOuter + i1);
            t = Tri(data, t, sideBottom + i, sideTop + i, sideBottom + i1);
            t = Tri(data, t, sideTop + i, sideTop + i1, sideBottom + i1);
        }
        return data;
    }

    /// <summary>
    /// Splits a mesh into the triangles that face up (all three normals with y above <paramref name="minUp"/>)
    /// and the rest, each with only the vertices it uses.
    /// </summary>
    public static void SplitTop(MeshData source, float minUp, out MeshData top, out MeshData rest)
    {
        var isTop = new bool[source.TriangleCount];
        var topTriangles = 0;
        for (var t = 0; t < source.TriangleCount; t++)
        {
            var up = true;
            for (var k = 0; k < 3; k++) up &= source.Normals[source.Indices[t * 3 + k]].Y > minUp;
            isTop[t] = up;
            if (up) topTriangles++;
        }
        top = Extract(source, isTop, true, topTriangles);
        rest = Extract(source, isTop, false, source.TriangleCount - topTriangles);
    }

    private static MeshData Extract(MeshData source, bool[] isTop, bool wanted, int triangles)
    {
        var remap = new int[source.VertexCount];
        Array.Fill(remap, -1);
        var vertices = 0;
        for (var t = 0; t < source.TriangleCount; t++)
        {
            if (isTop[t] != wanted) continue;
            for (var k = 0; k < 3; k++)
            {
                int v = source.Indices[t * 3 + k];
                if (remap[v] < 0) remap[v] = vertices++;
            }
        }
        var data = new MeshData(vertices, triangles);
        for (var v = 0; v < source.VertexCount; v++)
        {
            if (remap[v] < 0) continue;
            Set(data, remap[v], source.Positions[v], source.Normals[v], source.TexCoords[v], source.Colors[v]);
        }
        var o = 0;
        for (var t = 0; t < source.TriangleCount; t++)
        {
            if (isTop[t] != wanted) continue;
            for (var k = 0; k < 3; k++) data.Indices[o++] = (ushort)remap[source.Indices[t * 3 + k]];
        }
        return data;
    }

    /// <summary>Point i of a rounded rectangle outline, counter-clockwise from +x towards +z.</summary>
    private static void Outline(float hw, float hd, float r, int segments, int i, out Vector2 point, out Vector2 normal)
    {
        var corner = i / (segments + 1);
        var step = i % (segments + 1);
        var angle = (corner + step / (float)segments) * (MathF.PI * 0.5f);
        normal = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var cx = corner is 0 or 3 ? hw - r : -(hw - r);
        var cz = corner is 0 or 1 ? hd - r : -(hd - r);
        point = new Vector2(cx, cz) + normal * r;
    }

    private static Color Shade(float f)
    {
        var g = (byte)Math.Clamp(f * 255f, 0f, 255f);
        return new Color(g, g, g, (byte)255);
    }

    private static void Set(MeshData d, int i, Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        d.Positions[i] = p;
        d.Normals[i] = n;
        d.TexCoords[i] = uv;
        d.Colors[i] = c;
    }

    private static int Tri(MeshData d, int t, int a, int b, int c)
    {
        d.Indices[t * 3] = (ushort)a;
        d.Indices[t * 3 + 1] = (ushort)b;
        d.Indices[t * 3 + 2] = (ushort)c;
        return t + 1;
    }

    private sealed class Writer(MeshData data)
    {
        private int _vertex;
        private int _triangle;

        /// <summary>A unit face at <paramref name="centre"/>; <paramref name="u"/> x <paramref name="v"/> must equal the normal.</summary>
        public void Quad(Vector3 centre, Vector3 normal, Vector3 u, Vector3 v, Color color)
        {
            var first = _vertex;
            Vector3 hu = u * 0.5f, hv = v * 0.5f;
            Set(data, _vertex++, centre - hu - hv, normal, new Vector2(0, 1), color);
            Set(data, _vertex++, centre + hu - hv, normal, new Vector2(1, 1), color);
            Set(data, _vertex++, centre + hu + hv, normal, new Vector2(1, 0), color);
            Set(data, _vertex++, centre - hu + hv, normal, new Vector2(0, 0), color);
            _triangle = Tri(data, _triangle, first, first + 1, first + 2);
            _triangle = Tri(data, _triangle, first, first + 2, first + 3);
        }
    }
}
