using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Bench.Ropes;

/// <summary>
/// The same rope in Jitter2 as close to ours as it gets: 40 bodies without shapes (so no broad or narrow phase
/// runs, as our rope has no colliders), the first static, each held at one segment from the next by a
/// distance-limit joint between their centres, which is what our distance constraint between two particles is.
/// </summary>
public sealed class JitterDistanceChainScene : IReleasedChain
{
    private readonly World _world;
    private readonly RigidBody[] _bodies = new RigidBody[ReleasedRopeScene.Particles];
    private readonly DistanceLimit[] _joints = new DistanceLimit[ReleasedRopeScene.Particles - 1];

    public JitterDistanceChainScene((int Solver, int Relaxation) solverIterations, int substeps = ReleasedRopeScene.Substeps)
    {
        _world = new World
        {
            SubstepCount = substeps,
            SolverIterations = solverIterations,
            AllowDeactivation = false,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        for (var i = 0; i < _bodies.Length; i++)
        {
            var body = _world.CreateRigidBody();
            body.Position = LaidOut(i);
            body.SetMassInertia(1f);
            if (i == 0) body.MotionType = MotionType.Static;
            _bodies[i] = body;
            if (i == 0) continue;
            _joints[i - 1] = _world.CreateConstraint<DistanceLimit>(_bodies[i - 1], body);
            _joints[i - 1].Initialize(_bodies[i - 1].Position, body.Position);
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

    private static JVector LaidOut(int index)
    {
        var root = ReleasedRopeScene.Root;
        return new JVector(root.X + index * ReleasedRopeScene.SegmentLength, root.Y, root.Z);
    }
}
