using System.Numerics;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// A solver's settings for one step, checked and turned into per-substep factors once when the step begins, so
/// the substep loops (scalar or in lanes) read plain numbers.
/// </summary>
internal sealed class RopeStepTerms
{
    public float Dt;
    public int Substeps;
    public float H;
    public float MaxSpeed;
    public Vector3 Gravity;

    /// <summary>Velocity factor per substep from <see cref="RopeSolver.Damping"/>.</summary>
    public float Damping;

    /// <summary>Outward distance per substep a push out of a collider may turn into speed.</summary>
    public float Depenetration;

    /// <summary>Share of the gap to the air velocity closed per substep; 0 is off.</summary>
    public float AirDrag;

    public Vector3 AirVelocity;

    /// <summary>Factor on the velocity relative to the root per substep; 1 is off.</summary>
    public float RootRelative;

    /// <summary>Share of the root's motion carried onto free particles; 0 is off.</summary>
    public float Carry;

    /// <summary>True when any of drag, root-relative damping or carry is on.</summary>
    public bool Shaped;

    public void Set(RopeSolver solver, float dt)
    {
        Dt = dt;
        var substeps = solver.Substeps;
        Substeps = Math.Clamp((int)MathF.Ceiling(substeps * dt / RopeSolver.FixedStepLength - 1e-3f), 1, substeps * 5);
        H = dt / Substeps;
        var h = H;
        MaxSpeed = float.IsFinite(solver.MaxSpeed) && solver.MaxSpeed > 0f ? solver.MaxSpeed : 40f;
        Gravity = IsFinite(solver.Gravity) ? solver.Gravity : Vector3.Zero;
        Damping = float.IsFinite(solver.Damping) && solver.Damping > 0f ? 1f / (1f + solver.Damping * h) : 1f;
        Depenetration = (float.IsFinite(solver.MaxDepenetrationSpeed) ? MathF.Max(solver.MaxDepenetrationSpeed, 0f) : 1f) * h;
        AirDrag = float.IsFinite(solver.AirDrag) && solver.AirDrag > 0f ? 1f - PortableMath.Exp(-solver.AirDrag * h) : 0f;
        AirVelocity = IsFinite(solver.AirVelocity) ? solver.AirVelocity : Vector3.Zero;
        RootRelative = float.IsFinite(solver.RootRelativeDamping) && solver.RootRelativeDamping > 0f
            ? PortableMath.Exp(-solver.RootRelativeDamping * h)
            : 1f;
        Carry = float.IsFinite(solver.RootMotionCarry) ? Math.Clamp(solver.RootMotionCarry, 0f, 1f) : 0f;
        Shaped = AirDrag > 0f || RootRelative < 1f || Carry > 0f;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
