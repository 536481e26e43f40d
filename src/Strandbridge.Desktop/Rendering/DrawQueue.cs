using System.Numerics;
using Raylib_cs;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// One frame's mesh draws: opaque ones gathered into batches by mesh and texture (drawn instanced,
/// or one by one when there are only a few copies), see-through ones kept apart and drawn far to near
/// without writing depth. Reused frame after frame; a batch is made the first time its kind is seen.
/// </summary>
public sealed class DrawQueue
{
    // An instanced call sets up a buffer of its own each time; for a few copies plain draws are cheaper.
    private const int FewInstances = 3;

    // Sort through cached comparisons: sorting with an IComparer makes a new delegate on every call.
    private static readonly Comparison<SeeThroughDraw> FarToNear = (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    private static readonly Comparison<Batch> HighestTopFirst = (a, b) => b.Top.CompareTo(a.Top);

    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _used = new();
    private readonly List<SeeThroughDraw> _seeThrough = new();

    /// <summary>Draw calls of the last <see cref="DrawOpaque"/>.</summary>
    public int BatchCount { get; private set; }

    /// <summary>Vertices sent by the last <see cref="DrawOpaque"/>.</summary>
    public long VertexCount { get; private set; }

    public int SeeThroughCount => _seeThrough.Count;

    /// <summary>
    /// Queues one draw. Both copies of the mesh are passed, since an instanced draw and a plain one must not
    /// share a mesh. <paramref name="top"/> is the world height of the copy's top, for the draw order.
    /// </summary>
    public void Submit(Mesh plain, Mesh instanced, SurfaceLook look, Matrix4x4 raylibMatrix, float distanceSquared, float top)
    {
        if (look.SeeThrough)
        {
            _seeThrough.Add(new SeeThroughDraw(plain, raylibMatrix, look, distanceSquared));
            return;
        }
        // the finish travels with each instance, so only mesh and texture split batches
        var key = new BatchKey(instanced.VaoId, look.Texture.Id);
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new Batch(plain, instanced, look.Texture);
            _batches.Add(key, batch);
        }
        if (batch.Instances.Count == 0)
        {
            _used.Add(batch);
            batch.Top = float.MinValue;
        }
        batch.Top = MathF.Max(batch.Top, top);
        batch.Instances.AddRaylib(raylibMatrix, look.Color, look.Gloss, look.Unlit);
    }

    /// <summary>Draws and empties the opaque batches, inside <c>BeginMode3D</c>.</summary>
    public void DrawOpaque(LitShader shader)
    {
        // Highest tops first: figures and pick-ups, then floors, then the rims and sides under them, so
        // hidden layers fail the depth test before they are shaded.
        _used.Sort(HighestTopFirst);
        // each instance carries its own finish on top of this one
        shader.SetMaterial(0f, 0f);
        long vertices = 0;
        for (var i = 0; i < _used.Count; i++)
        {
            var b = _used[i];
            vertices += (long)b.Mesh.VertexCount * b.Instances.Count;
            if (b.Instances.Count <= FewInstances) b.Instances.FlushOneByOne(shader, b.PlainMesh, b.Texture);
            else b.Instances.Flush(shader, b.Mesh, b.Texture);
        }
        BatchCount = _used.Count;
        VertexCount = vertices;
        _used.Clear();
        shader.SetMaterial(0f, 0f);
    }

    /// <summary>Draws and empties the see-through draws, after everything opaque.</summary>
    public void DrawSeeThrough(LitShader shader)
    {
        if (_seeThrough.Count == 0) return;
        // far to near, so nearer see-through surfaces blend over farther ones
        _seeThrough.Sort(FarToNear);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _seeThrough.Count; i++)
        {
            var d = _seeThrough[i];
            shader.SetMaterial(d.Look.Gloss, d.Look.Unlit ? 1f : 0f);
            shader.Draw(d.Mesh, d.Matrix, d.Look.Color, d.Look.Texture);
        }
        Rlgl.EnableDepthMask();
        shader.SetMaterial(0f, 0f);
        _seeThrough.Clear();
    }

    /// <summary>Drops this frame's draws without drawing them.</summary>
    public void Clear()
    {
        for (var i = 0; i < _used.Count; i++) _used[i].Instances.Clear();
        _used.Clear();
        _seeThrough.Clear();
    }

    private readonly record struct BatchKey(uint Vao, uint Texture);

    private readonly record struct SeeThroughDraw(Mesh Mesh, Matrix4x4 Matrix, SurfaceLook Look, float DistanceSquared);

    private sealed class Batch(Mesh plain, Mesh instanced, Texture2D texture)
    {
        public Mesh PlainMesh { get; } = plain;
        public Mesh Mesh { get; } = instanced;
        public Texture2D Texture { get; } = texture;
        public InstanceBatch Instances { get; } = new(32);

        /// <summary>Highest top of this frame's instances.</summary>
        public float Top { get; set; }
    }
}
