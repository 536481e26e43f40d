using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Bench.Ropes;

/// <summary>
/// The same rope in Jitter2: 40 small spheres, the first static, each joined to the next by a ball socket placed
/// at the next body's centre. Every body thus swings its successor on an arm of one segment, which is what a
/// distance constraint between two particles does (anchors between the centres make the chain blow up with
/// bodies this small).
/// </summary>
public sealed class JitterChainScene
{
    private readonly World _world;
    private readonly RigidBody[] _bodies = new RigidBody[ReleasedRopeScene.Particles];

    public JitterChainScene((int Solver, int Relaxation)? solverIterations = null)
    {
        _world = new World
        {
            SubstepCount = ReleasedRopeScene.Substeps,
            AllowDeactivation = false,
            Gravity = new JVector(0f, -9.81f, 0f),
            // Our rope has no self-collision either.
            BroadPhaseFilter = new JitterChainPairFilter(),
        };
        if (solverIterations is { } iterations) _world.SolverIterations = iterations;

        var root = ReleasedRopeScene.Root;
        for (var i = 0; i < _bodies.Length; i++)
        {
            var body = _world.CreateRigidBody();
            // Jitter2 wants the position set before shapes are added.
            body.Position = new JVector(root.X + i * ReleasedRopeScene.SegmentLength, root.Y, root.Z);
            body.AddShape(new SphereShape(0.02f));
            body.SetMassInertia(1f);
            if (i == 0) body.MotionType = MotionType.Static;
            _bodies[i] = body;
            if (i > 0) _world.CreateConstraint<BallSocket>(_bodies[i - 1], body).Initialize(body.Position);
        }
    }

    public void Step() => _world.Step(RopeSolver.FixedStepLength, multiThread: false);

    /// <summary>Largest (centre distance - rest) / rest over neighbouring bodies right now.</summary>
    public float CurrentMaxStretch()
    {
        const float rest = ReleasedRopeScene.SegmentLength;
        var max = float.NegativeInfinity;
        for (var i = 0; i + 1 < _bodies.Length; i++)
            max = MathF.Max(max, ((_bodies[i + 1].Position - _bodies[i].Position).Length() - rest) / rest);
        return max;
    }
}
