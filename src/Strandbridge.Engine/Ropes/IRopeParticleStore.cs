using System.Numerics;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// Where the collision and attachment passes read and write a particle's position and previous position during
/// the substeps: the solver's own arrays, or the lanes a batch steps it in. A struct type parameter, so each use
/// compiles to direct loads and stores.
/// </summary>
internal interface IRopeParticleStore
{
    /// <summary>Where a slot's particle lies in this store; the other members take that place.</summary>
    int Locate(int slot);

    Vector3 GetPosition(int place);

    void SetPosition(int place, Vector3 value);

    Vector3 GetPrevious(int place);

    void SetPrevious(int place, Vector3 value);
}
