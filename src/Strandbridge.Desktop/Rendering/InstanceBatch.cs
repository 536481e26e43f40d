using System.Numerics;
using Raylib_cs;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// Collects many opaque copies of one mesh (walkway blocks, pick-ups, score tables) and draws them in one
/// instanced call. The transform array is reserved up front and grows only if a frame needs more.
/// </summary>
public sealed class InstanceBatch
{
    private Matrix4x4[] _transforms;
    private int _count;

    public InstanceBatch(int initialCapacity = 256)
    {
        _transforms = new Matrix4x4[Math.Max(1, initialCapacity)];
    }

    public int Count => _count;

    public void Clear() => _count = 0;

    /// <summary>Adds one copy at a world pose of the game (mirrored here), with its colour and alpha.</summary>
    public void Add(Vector3 worldPosition, Quaternion worldRotation, Vector3 scale, Color color)
        => AddRaylib(WorldMirror.ModelMatrix(worldPosition, worldRotation, scale), color);

    /// <summary>Adds one opaque copy with a model matrix already in raylib layout, its colour and finish.</summary>
    public void AddRaylib(Matrix4x4 raylibTransform, Color color, float gloss = 0f, bool unlit = false)
    {
        if (_count == _transforms.Length) Array.Resize(ref _transforms, _transforms.Length * 2);
        _transforms[_count++] = LitShader.PackInstance(raylibTransform, color, gloss, unlit);
    }

    /// <summary>Draws every collected copy with a mesh kept for instancing, then clears.</summary>
    public void Flush(LitShader shader, Mesh instancedMesh, Texture2D texture)
    {
        shader.DrawInstanced(instancedMesh, _transforms, _count, texture);
        _count = 0;
    }

    public void Flush(LitShader shader, Mesh instancedMesh) => Flush(shader, instancedMesh, shader.White);

    /// <summary>Draws every collected copy with its own plain call (a mesh not kept for instancing), then clears.</summary>
    public void FlushOneByOne(LitShader shader, Mesh plainMesh, Texture2D texture)
    {
        for (var i = 0; i < _count; i++)
        {
            var m = LitShader.UnpackInstance(_transforms[i], out var color, out var gloss, out var unlit);
            shader.SetMaterial(gloss, unlit ? 1f : 0f);
            shader.Draw(plainMesh, m, color, texture);
        }
        shader.SetMaterial(0f, 0f);
        _count = 0;
    }
}
