using System.Numerics;
using Raylib_cs;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// Every mesh the renderer draws, uploaded once and kept. Each shape exists twice: one copy for plain
/// <c>DrawMesh</c> calls and one for instanced drawing, because an instanced draw leaves per-instance
/// attribute state in the mesh's vertex array that spoils later plain draws of the same mesh.
/// Needs an open window (a GL context); call <see cref="Dispose"/> before closing it.
/// </summary>
public sealed class MeshLibrary : IDisposable
{
    private static readonly int ShapeCount = Enum.GetValues<UnitShape>().Length;

    private readonly Mesh[] _plain = new Mesh[ShapeCount];
    private readonly Mesh[] _instanced = new Mesh[ShapeCount];
    private readonly bool[] _loaded = new bool[ShapeCount];
    private readonly Dictionary<SlabKey, Mesh> _slabs = new();
    private readonly Dictionary<SlabKey, Mesh> _instancedSlabs = new();

    public Mesh Get(UnitShape shape)
    {
        EnsureLoaded(shape);
        return _plain[(int)shape];
    }

    public Mesh GetInstanced(UnitShape shape)
    {
        EnsureLoaded(shape);
        return _instanced[(int)shape];
    }

    /// <summary>Number of slab meshes built so far (each size, part and use is one).</summary>
    public int SlabCount => _slabs.Count + _instancedSlabs.Count;

    /// <summary>
    /// A rounded slab of this exact size (sizes are rounded to millimetres for the cache), since corners
    /// must not stretch with scale. Built the first time a size is asked for.
    /// </summary>
    public Mesh RoundedSlab(Vector3 size, float cornerRadius, bool instanced = false)
        => RoundedSlab(size, cornerRadius, SlabPart.Whole, instanced);

    public Mesh RoundedSlab(Vector3 size, float cornerRadius, SlabPart part, bool instanced)
    {
        var key = new SlabKey(size, cornerRadius, part);
        var cache = instanced ? _instancedSlabs : _slabs;
        if (!cache.TryGetValue(key, out var mesh))
        {
            var data = MeshBuilder.RoundedSlab(size.X, size.Y, size.Z, cornerRadius);
            if (part != SlabPart.Whole)
            {
                MeshBuilder.SplitTop(data, 0.5f, out var top, out var body);
                data = part == SlabPart.Top ? top : body;
            }
            mesh = Upload(data);
            cache.Add(key, mesh);
        }
        return mesh;
    }

    public static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        data.Positions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        data.TexCoords.AsSpan().CopyTo(mesh.TexCoordsAs<Vector2>());
        data.Colors.AsSpan().CopyTo(mesh.ColorsAs<Color>());
        data.Indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (var i = 0; i < _loaded.Length; i++)
        {
            if (!_loaded[i]) continue;
            Raylib.UnloadMesh(_plain[i]);
            Raylib.UnloadMesh(_instanced[i]);
            _loaded[i] = false;
        }
        foreach (var m in _slabs.Values) Raylib.UnloadMesh(m);
        foreach (var m in _instancedSlabs.Values) Raylib.UnloadMesh(m);
        _slabs.Clear();
        _instancedSlabs.Clear();
    }

    private void EnsureLoaded(UnitShape shape)
    {
        var i = (int)shape;
        if (_loaded[i]) return;
        var data = Build(shape);
        _plain[i] = Upload(data);
        _instanced[i] = Upload(data);
        _loaded[i] = true;
    }

    private static MeshData Build(UnitShape shape) => shape switch
    {
        UnitShape.Cube => MeshBuilder.Cube(),
        UnitShape.Sphere => MeshBuilder.Sphere(),
        UnitShape.Cylinder => MeshBuilder.Cylinder(),
        UnitShape.Hemisphere => MeshBuilder.Hemisphere(),
        UnitShape.Plane => MeshBuilder.Plane(),
        UnitShape.Cone => MeshBuilder.Cone(),
        UnitShape.Torus => MeshBuilder.Torus(),
        UnitShape.SphereLow => MeshBuilder.Sphere(12, 8),
        UnitShape.HemisphereLow => MeshBuilder.Hemisphere(12, 4),
        UnitShape.TorusLow => MeshBuilder.Torus(16, 8),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "unknown mesh shape"),
    };

    private readonly record struct SlabKey(int X, int Y, int Z, int R, SlabPart Part)
    {
        public SlabKey(Vector3 size, float radius, SlabPart part)
            : this(Mm(size.X), Mm(size.Y), Mm(size.Z), Mm(radius), part)
        {
        }

        private static int Mm(float v) => (int)MathF.Round(v * 1000f);
    }
}
