namespace Strandbridge.Engine.Rendering;

/// <summary>The built-in shapes, each of unit size centred on the object (scale sizes them).</summary>
public enum MeshShape
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
    RoundedSlab,
    Torus,
}
