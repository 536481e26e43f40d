/*
 * Gives the other tests a ready solver and rope, with the root held by a pin attachment. Tests
 * move the root through MoveRoot and advance time with Run or by stepping Solver themselves, then
 * read Tip, MaxSpeed or AllFinite.
 */
using System.Numerics;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Engine.Tests.Ropes;

/// <summary>A solver with one rope hanging from a pinned root, as a strand template builds it.</summary>
internal sealed class RopeFixture
{
    public RopeFixture(float restLength, Vector3? root = null, Vector3? direction = null, float elementLength = 0.25f,
        RopeColliderRegistry? registry = null)
    {
        Solver = new RopeSolver(registry);
        Root = root ?? new Vector3(0f, 10f, 0f);
        Rope = Solver.AddRope(Root, direction ?? Vector3.UnitX, restLength, elementLength);
        Cursor = new RopeCursor(Rope);
        Smoother = new RopePathSmoother(Rope);
        RootPin = Solver.AddAttachment(new ParticleGroup(Rope.RootParticle), ParticleAttachmentMode.Pin);
        // Set before the first step, so the pin holds the root where the rope was laid out.
        RootPin.TargetPosition = Root;
    }

    public RopeSolver Solver { get; }

    public Rope Rope { get; }

    public RopeCursor Cursor { get; }

    public RopePathSmoother Smoother { get; }

    public ParticleAttachment RootPin { get; }

    public Vector3 Root { get; private set; }

    public Vector3 Tip => Rope.GetParticlePosition(Rope.TipParticle);

    /// <summary>
    /// Changes the pin's target and keeps Root equal to it; the particle itself follows in the next
    /// step.
    /// </summary>
    public void MoveRoot(Vector3 root)
    {
        Root = root;
        RootPin.TargetPosition = root;
    }

    public void Run(float seconds)
    {
        // Rounds rather than truncates, since a quotient such as 14.9999 would otherwise lose a
        // step.
        var steps = (int)MathF.Round(seconds / RopeSolver.FixedStepLength);
        for (var s = 0; s < steps; s++) Solver.Step(RopeSolver.FixedStepLength);
    }

    public bool AllFinite()
    {
        foreach (var i in Rope.ParticleIndices)
        {
            var x = Solver.GetParticlePosition(i);
            var v = Solver.GetParticleVelocity(i);
            // One sum tests six components: a NaN or infinity in any of them leaves the sum
            // non-finite, and opposite infinities add up to NaN.
            if (!float.IsFinite(x.X + x.Y + x.Z + v.X + v.Y + v.Z)) return false;
        }

        return true;
    }

    public float MaxSpeed()
    {
        var max = 0f;
        // MathF.Max passes NaN on, so a broken velocity fails a "less than" check instead of being
        // skipped.
        foreach (var i in Rope.ParticleIndices) max = MathF.Max(max, Solver.GetParticleVelocity(i).Length());
        return max;
    }
}
