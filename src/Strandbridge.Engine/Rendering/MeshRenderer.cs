using System.Numerics;

namespace Strandbridge.Engine.Rendering;

/// <summary>Draws one built-in shape with the object's transform, offset by <see cref="LocalOffset"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    public MeshShape Shape { get; set; } = MeshShape.Cube;

    /// <summary>Size of the shape before the transform's scale.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 LocalOffset { get; set; }
}
