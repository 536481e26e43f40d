using System.Numerics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// A rope solver on a scene object. The ropes below it (<see cref="RopeComponent"/>) live in it; the host steps
/// it once per fixed step after physics while it is active, and its collision report reaches
/// <see cref="OnCollision"/> on the game's thread after the step. Set solver settings through <see cref="Solver"/>.
/// </summary>
public sealed class RopeSolverComponent : Component, IRecycledComponent
{
    private RopeSolver? _solver;

    /// <summary>The simulation; made on first use with the host's collider registry.</summary>
    public RopeSolver Solver => _solver ??= new RopeSolver(Host.Ropes.Colliders);

    /// <summary>Simplex index to particle solver index.</summary>
    public IReadOnlyList<int> Simplices => Solver.Simplices;

    /// <summary>The contacts of each step that found any; raised after the step, on the game's thread.</summary>
    public event RopeCollisionHandler? OnCollision
    {
        add => Solver.OnCollision += value;
        remove => Solver.OnCollision -= value;
    }

    public Vector3 GetParticlePosition(int solverIndex) => Solver.GetParticlePosition(solverIndex);

    protected override void OnActivate()
    {
        Host.Ropes.Register(this);
        Solver.ReserveColliders(Host.Ropes.ColliderRoom);
    }

    protected override void OnDeactivate() => Host.Ropes.Unregister(this);

    protected override void OnRemoved() => Host.Ropes.Unregister(this);

    void IRecycledComponent.PutAway() => _solver?.Clear();
}
