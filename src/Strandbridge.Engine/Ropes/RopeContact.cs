using System.Numerics;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// A particle touching (or about to touch) a collider proxy during the last step.
/// <see cref="Distance"/> is the signed gap before the solver resolved it: positive apart, negative overlapping.
/// <see cref="SimplexIndex"/> indexes <see cref="RopeSolver.Simplices"/> as it was when the step ran;
/// <see cref="ParticleIndex"/> is the same particle's solver index, which stays valid across length changes.
/// <see cref="Point"/> lies on the collider surface and <see cref="Normal"/> points from the collider to the particle.
/// </summary>
public readonly record struct RopeContact(
    float Distance,
    int SimplexIndex,
    int ColliderIndex,
    Vector3 Point,
    Vector3 Normal,
    int ParticleIndex);
