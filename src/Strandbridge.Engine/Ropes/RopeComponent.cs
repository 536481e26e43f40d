using System.Numerics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// A rope of the nearest <see cref="RopeSolverComponent"/> (this object, a parent or a child). The rope is made on
/// first use, straight from this object's position along <see cref="LayoutDirection"/> (local), so set the
/// template values before anything reads <see cref="Rope"/>.
/// </summary>
public sealed class RopeComponent : Component, IRecycledComponent
{
    private Rope? _rope;
    private RopeSolverComponent? _solver;
    private RopeCollisionMaterial? _material;
    private float _bendCompliance = 0.01f;
    private float _rootBendCompliance = float.NaN;
    private float _bendFalloffLength = 0.5f;
    private float _particleRadius = 0.02f;

    /// <summary>Template: rest length when the rope is made.</summary>
    public float StartLength { get; set; } = 2f;

    /// <summary>Template: segment length (resolution).</summary>
    public float ElementLength { get; set; } = 0.25f;

    /// <summary>Template: the longest the rope may grow; reserves its particles.</summary>
    public float MaxLength { get; set; } = 40f;

    /// <summary>Template: direction the rope is laid out in, in this object's space.</summary>
    public Vector3 LayoutDirection { get; set; } = -Vector3.UnitY;

    /// <summary>The solver to live in; found in the hierarchy when not set.</summary>
    public RopeSolverComponent SolverComponent
    {
        get => _solver ??= RopeComponentLookup.Require<RopeSolverComponent>(this);
        set
        {
            if (_rope != null) throw new InvalidOperationException("The rope already lives in a solver.");
            _solver = value;
        }
    }

    public Rope Rope => _rope ??= Build();

    /// <summary>Whether the rope has been made (reading <see cref="Rope"/> makes it).</summary>
    public bool HasRope => _rope != null;

    public RopeSolver Solver => Rope.Solver;

    /// <summary>The last length set through a cursor (or <see cref="StartLength"/>).</summary>
    public float RestLength => Rope.RestLength;

    /// <summary>Structural elements root to tip.</summary>
    public IReadOnlyList<RopeElement> Elements => Rope.Elements;

    /// <summary>Particle solver indices root to tip.</summary>
    public IReadOnlyList<int> ParticleIndices => Rope.ParticleIndices;

    public float ParticleRadius
    {
        get => _particleRadius;
        set
        {
            _particleRadius = value;
            if (_rope != null) _rope.ParticleRadius = value;
        }
    }

    public float BendCompliance
    {
        get => _bendCompliance;
        set
        {
            _bendCompliance = value;
            if (_rope != null) _rope.BendCompliance = value;
        }
    }

    /// <summary>Compliance at the root; NaN keeps <see cref="BendCompliance"/> all along (see <see cref="Rope.RootBendCompliance"/>).</summary>
    public float RootBendCompliance
    {
        get => _rootBendCompliance;
        set
        {
            _rootBendCompliance = value;
            if (_rope != null) _rope.RootBendCompliance = value;
        }
    }

    /// <summary>Rest arc length from the root over which bending goes from the root's compliance to <see cref="BendCompliance"/>.</summary>
    public float BendFalloffLength
    {
        get => _bendFalloffLength;
        set
        {
            _bendFalloffLength = value;
            if (_rope != null) _rope.BendFalloffLength = value;
        }
    }

    /// <summary>Shared material; changing its values changes every rope that uses it.</summary>
    public RopeCollisionMaterial? CollisionMaterial
    {
        get => _material;
        set
        {
            _material = value;
            if (_rope != null) _rope.CollisionMaterial = value;
        }
    }

    public Vector3 GetParticlePosition(int solverIndex) => Rope.GetParticlePosition(solverIndex);

    // The solver is cleared with it: the rope is made again on next use, in the solver's kept rope.
    void IRecycledComponent.PutAway() => _rope = null;

    private Rope Build()
    {
        var transform = Transform;
        var direction = transform.TransformDirection(LayoutDirection);
        var rope = SolverComponent.Solver.AddRope(transform.Position, direction, StartLength, ElementLength, MaxLength, _particleRadius);
        rope.BendCompliance = _bendCompliance;
        rope.RootBendCompliance = _rootBendCompliance;
        rope.BendFalloffLength = _bendFalloffLength;
        rope.CollisionMaterial = _material;
        return rope;
    }
}
