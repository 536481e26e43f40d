using System.Numerics;
using Raylib_cs;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// A triangle mesh on the CPU, in raylib's right-handed space, counter-clockwise seen from outside.
/// Kept apart from the GPU upload so the shapes can be checked without a window.
/// </summary>
public sealed class MeshData
{
    public MeshData(int vertexCount, int triangleCount)
    {
        Positions = new Vector3[vertexCount];
        Normals = new Vector3[vertexCount];
        TexCoords = new Vector2[vertexCount];
        Colors = new Color[vertexCount];
        Indices = new ushort[triangleCount * 3];
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] TexCoords { get; }
    public Color[] Colors { get; }
    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
}
