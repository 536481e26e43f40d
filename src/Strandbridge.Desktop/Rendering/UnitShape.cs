namespace Strandbridge.Desktop.Rendering;

/// <summary>The unit shapes of <see cref="MeshLibrary"/> (see <see cref="MeshBuilder"/> for their sizes).</summary>
public enum UnitShape
{
    Cube,
    Sphere,
    Cylinder,
    Hemisphere,
    Plane,
    Cone,
    Torus,

    /// <summary>A coarser sphere for ones small on screen.</summary>
    SphereLow,

    /// <summary>A coarser capsule end for ones small on screen.</summary>
    HemisphereLow,

    /// <summary>A coarser ring for ones small on screen.</summary>
    TorusLow,
}
