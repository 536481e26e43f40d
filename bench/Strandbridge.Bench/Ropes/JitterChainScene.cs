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
public sealed class JitterChainScene : IReleasedChain
{
    private readonly World _world;
    private readonly RigidBody[] _bodies = new RigidBody[ReleasedRopeScene.Particles];
    private readonly BallSocket[] _joints = new BallSocket[ReleasedRopeScene.Particles - 1];

    public JitterChainScene((int Solver, int Relaxation)? solverIterations = null, int substeps = ReleasedRopeScene.Substeps)
    {
        _world = new World
        {
            SubstepCount = substeps,
            AllowDeactivation = false,
            Gravity = new JVector(0f, -9.81f, 0f),
            // Our rope has no self-collision either.
            BroadPhaseFilter = new JitterChainPairFilter(),
        };
        if (solverIterations is { } iterations) _world.SolverIterations = iterations;

        for (var i = 0; i < _bodies.Length; i++)
        {
            var body = _world.CreateRigidBody();
            // Jitter2 wants the position set before shapes are added.
            body.Position = LaidOut(i);
            body.AddShape(new SphereShape(0.02f));
            body.SetMassInertia(1f);
            if (i == 0) body.MotionType = MotionType.Static;
            _bodies[i] = body;
            if (i == 0) continue;
            _joints[i - 1] = _world.CreateConstraint<BallSocket>(_bodies[i - 1], body);
            _joints[i - 1].Initialize(body.Position);
        }
    }

    /// <summary>Lays the chain out horizontally again, at rest, with no impulses carried over.</summary>
    public void Release()
    {
        for (var i = 1; i < _bodies.Length; i++)
        {
            var body = _bodies[i];
            body.Position = LaidOut(i);
            body.Orientation = JQuaternion.Identity;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }

        for (var k = 0; k < _joints.Length; k++) _joints[k].ResetWarmStart();
    }

    public void Step() => _world.Step(RopeSolver.FixedStepLength, multiThread: false);

    private static JVector LaidOut(int index)
    {
        var root = ReleasedRopeScene.Root;
        return new JVector(root.X + index * ReleasedRopeScene.SegmentLength, root.Y, root.Z);
    }

    /// <summary>Centre of body <paramref name="index"/> from the root.</summary>
    public System.Numerics.Vector3 GetPosition(int index)
    {
        var p = _bodies[index].Position;
        return new System.Numerics.Vector3(p.X, p.Y, p.Z);
    }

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
