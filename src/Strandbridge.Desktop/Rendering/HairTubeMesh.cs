using System.Numerics;
using Raylib_cs;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// All hair of a frame in one dynamic mesh: each strand's points are mirrored into raylib space, smoothed,
/// turned into a tapering tube with the strand's colour in its vertex colours, its direction in the tangents
/// and its arc length in the texture coordinates, and the buffers are sent to the GPU once per frame. Memory is reserved up front for the most strands and points asked for at
/// construction; nothing is allocated per frame. Indices are sent again only when the strand layout changes.
/// </summary>
public sealed class HairTubeMesh : IDisposable
{
    private readonly int _maxStrands;
    private readonly int _maxPoints;
    private readonly int _subdivisions;
    private readonly int _maxVertices;
    private readonly int _maxTriangles;
    private readonly Vector3[] _mirrored;
    private readonly Vector3[] _smoothed;
    private readonly int[] _layout;
    private readonly int[] _previousLayout;
    private Mesh _mesh;
    private int _strands;
    private int _previousStrands = -1;
    private int _vertices;
    private int _indices;
    private bool _disposed;

    /// <param name="maxStrands">Most strands drawn in one frame.</param>
    /// <param name="maxPointsPerStrand">Most input points of one strand; longer strands are cut at this.</param>
    /// <param name="subdivisions">Smoothing pieces per input segment (1 = none).</param>
    public HairTubeMesh(int maxStrands, int maxPointsPerStrand, int subdivisions = 2)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxStrands, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPointsPerStrand, 2);
        _maxStrands = maxStrands;
        _maxPoints = maxPointsPerStrand;
        _subdivisions = Math.Max(1, subdivisions);
        var smoothedMax = TubeBuilder.SmoothedCount(maxPointsPerStrand, _subdivisions);
        _maxVertices = maxStrands * TubeBuilder.VerticesFor(smoothedMax);
        _maxTriangles = maxStrands * TubeBuilder.TrianglesFor(smoothedMax);
        if (_maxVertices > ushort.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(maxStrands),
                $"{maxStrands} strands of {maxPointsPerStrand} points need {_maxVertices} vertices; 16-bit indices reach {ushort.MaxValue}");
        }
        _mirrored = new Vector3[maxPointsPerStrand];
        _smoothed = new Vector3[smoothedMax];
        _layout = new int[maxStrands];
        _previousLayout = new int[maxStrands];

        _mesh = new Mesh(_maxVertices, _maxTriangles);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocTexCoords();
        _mesh.AllocColors();
        _mesh.AllocTangents();
        _mesh.AllocIndices();
        _mesh.TexCoordsAs<Vector2>().Clear();
        _mesh.TangentsAs<Vector4>().Clear();
        _mesh.IndicesAs<ushort>().Clear();
        Raylib.UploadMesh(ref _mesh, true);
    }

    public int StrandCount => _strands;
    public int VertexCount => _vertices;
    public int TriangleCount => _indices / 3;
    public int MaxStrands => _maxStrands;
    public int MaxPointsPerStrand => _maxPoints;

    /// <summary>Starts a new frame of hair.</summary>
    public void Begin()
    {
        _strands = 0;
        _vertices = 0;
        _indices = 0;
    }

    /// <summary>A strand that narrows to 30% of its radius at the tip.</summary>
    public bool AddStrand(ReadOnlySpan<Vector3> worldPoints, float radius, Color color)
        => AddStrand(worldPoints, radius, radius * 0.3f, color);

    /// <summary>
    /// Adds a strand from root to tip, given in the game's world (it is mirrored here), with the tube radius at
    /// the root and at the tip. Returns false when the strand has fewer than two points, is not finite, or the
    /// frame is full. A strand with more points than the capacity is drawn through evenly picked points, root
    /// and tip included, so long hair keeps its whole length.
    /// </summary>
    public bool AddStrand(ReadOnlySpan<Vector3> worldPoints, float rootRadius, float tipRadius, Color color)
        => AddStrand(worldPoints, rootRadius, tipRadius, color, default);

    /// <summary>As the other overload, with each point's colour darkened by <paramref name="shade"/> (1: unchanged).</summary>
    public bool AddStrand(ReadOnlySpan<Vector3> worldPoints, float rootRadius, float tipRadius, Color color, ReadOnlySpan<float> shade)
    {
        if (_strands >= _maxStrands || worldPoints.Length < 2) return false;
        if (!(rootRadius > 0f) || !float.IsFinite(rootRadius)) return false;
        tipRadius = Math.Clamp(float.IsFinite(tipRadius) ? tipRadius : 0f, 0f, rootRadius * 4f);
        var n = TubeBuilder.PickEvenly(worldPoints, _mirrored);
        for (var i = 0; i < n; i++)
        {
            var p = _mirrored[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
            _mirrored[i] = WorldMirror.Point(p);
        }
        var count = TubeBuilder.Smooth(_mirrored.AsSpan(0, n), _subdivisions, _smoothed);
        var v = TubeBuilder.VerticesFor(count);
        var t = TubeBuilder.TrianglesFor(count);
        var smoothed = new ReadOnlySpan<Vector3>(_smoothed, 0, count);
        // a fixed value per strand slot breaks the highlight band up from strand to strand
        var strandValue = (_strands * 0.618034f) % 1f;
        TubeBuilder.WriteVertices(smoothed, rootRadius, tipRadius, color, strandValue,
            _mesh.VerticesAs<Vector3>().Slice(_vertices, v),
            _mesh.NormalsAs<Vector3>().Slice(_vertices, v),
            _mesh.ColorsAs<Color>().Slice(_vertices, v),
            _mesh.TangentsAs<Vector4>().Slice(_vertices, v),
            _mesh.TexCoordsAs<Vector2>().Slice(_vertices, v),
            shade.Length == n && count == n ? shade : default);
        TubeBuilder.WriteIndices(count, _vertices, _mesh.IndicesAs<ushort>().Slice(_indices, t * 3));
        _layout[_strands] = count;
        _strands++;
        _vertices += v;
        _indices += t * 3;
        return true;
    }

    /// <summary>Sends this frame's vertices (and the indices, if the layout changed) to the GPU.</summary>
    public void End()
    {
        if (_vertices == 0) return;
        Raylib.UpdateMeshBuffer<Vector3>(_mesh, 0, _mesh.VerticesAs<Vector3>()[.._vertices], 0);
        Raylib.UpdateMeshBuffer<Vector3>(_mesh, 2, _mesh.NormalsAs<Vector3>()[.._vertices], 0);
        Raylib.UpdateMeshBuffer<Color>(_mesh, 3, _mesh.ColorsAs<Color>()[.._vertices], 0);
        Raylib.UpdateMeshBuffer<Vector4>(_mesh, 4, _mesh.TangentsAs<Vector4>()[.._vertices], 0);
        Raylib.UpdateMeshBuffer<Vector2>(_mesh, 1, _mesh.TexCoordsAs<Vector2>()[.._vertices], 0);
        if (LayoutChanged())
        {
            Raylib.UpdateMeshBuffer<ushort>(_mesh, 6, _mesh.IndicesAs<ushort>()[.._indices], 0);
            Array.Copy(_layout, _previousLayout, _strands);
            _previousStrands = _strands;
        }
    }

    /// <summary>
    /// Draws the frame's hair, inside <c>BeginMode3D</c>; the strands are already in world place. With a working
    /// hair shader (<see cref="HairShader.Match"/> called this frame) the strands get their highlight along the
    /// strand; otherwise the scene's shading with <paramref name="gloss"/>.
    /// </summary>
    public void Draw(LitShader shader, HairShader? hairShader = null, float gloss = 0.45f)
    {
        if (_indices == 0) return;
        var drawn = _mesh;
        drawn.TriangleCount = _indices / 3;
        if (hairShader is { IsValid: true })
        {
            hairShader.Draw(drawn);
            return;
        }

        shader.SetMaterial(gloss, 0f);
        shader.Draw(drawn, Matrix4x4.Identity, Color.White);
        shader.SetMaterial(0f, 0f);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadMesh(_mesh);
    }

    private bool LayoutChanged()
    {
        if (_strands != _previousStrands) return true;
        for (var i = 0; i < _strands; i++)
        {
            if (_layout[i] != _previousLayout[i]) return true;
        }
        return false;
    }
}
