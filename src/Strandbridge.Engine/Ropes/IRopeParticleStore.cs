using System.Numerics;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// Where the collision and attachment passes read and write a particle's position and previous position during
/// the substeps: the solver's own arrays, or the lanes a batch steps it in. A struct type parameter, so each use
/// compiles to direct loads and stores.
/// </summary>
internal interface IRopeParticleStore
{
    Vector3 GetPosition(int slot);

    void SetPosition(int slot, Vector3 value);

    Vector3 GetPrevious(int slot);

    void SetPrevious(int slot, Vector3 value);
}
