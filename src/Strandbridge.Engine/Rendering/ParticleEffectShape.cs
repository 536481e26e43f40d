namespace Strandbridge.Engine.Rendering;

/// <summary>How a particle effect throws its particles out.</summary>
public enum ParticleEffectShape
{
    /// <summary>Any direction, from a point inside a ball of the shape radius.</summary>
    Sphere,

    /// <summary>Within a cone about the object's up axis (the cone angle is the half-angle).</summary>
    Cone,

    /// <summary>Straight along the object's up axis, from a disc of the shape radius.</summary>
    Up,
}
