using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Bench.Ropes;

/// <summary>
/// The game load's 28 strands in Jitter2 like for like with ours without colliders: chains of 40 bodies without
/// shapes (no collision pipeline runs) held by distance-limit joints between neighbouring centres, each chain's
/// first body kinematic and driven along the same running path as our roots (our pinned root), one solver
/// iteration and no relaxation (our one sweep) at the game's 12 substeps, sleeping off, one thread.
/// </summary>
public sealed class JitterGameLoadScene
{
    private readonly World _world;
    private readonly RigidBody[][] _chains;
    private int _step;

    public JitterGameLoadScene()
    {
        _world = new World
        {
            SubstepCount = RopeGameLoadScene.Substeps,
            SolverIterations = (1, 0),
            AllowDeactivation = false,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        var strands = RopeGameLoadScene.Characters * RopeGameLoadScene.StrandsPerCharacter;
        _chains = new RigidBody[strands][];
        for (var k = 0; k < strands; k++)
        {
            var root = RootOf(k, 0);
            var chain = _chains[k] = new RigidBody[RopeGameLoadScene.Particles];
            for (var i = 0; i < chain.Length; i++)
            {
                var body = _world.CreateRigidBody();
                body.Position = new JVector(root.X, root.Y - i * RopeGameLoadScene.SegmentLength, root.Z);
                body.SetMassInertia(1f);
                if (i == 0) body.MotionType = MotionType.Kinematic;
                chain[i] = body;
                if (i == 0) continue;
                _world.CreateConstraint<DistanceLimit>(chain[i - 1], body).Initialize(chain[i - 1].Position, body.Position);
            }
        }

        for (var i = 0; i < 150; i++) Step();
    }

    public void Step()
    {
        _step++;
        const float dt = RopeSolver.FixedStepLength;
        for (var k = 0; k < _chains.Length; k++)
        {
            var root = _chains[k][0];
            var target = RootOf(k, _step);
            var jump = target - root.Position;
            // The course loops back to its start: move the whole chain, as our ropes do on a jump.
            if (jump.Length() > 2f)
            {
                foreach (var body in _chains[k]) body.Position += jump;
                root.Velocity = JVector.Zero;
            }
            else
            {
                root.Velocity = jump * (1f / dt);
            }
        }

        _world.Step(dt, multiThread: false);
    }

    /// <summary>Largest (centre distance - rest) / rest over neighbouring bodies of every chain right now.</summary>
    public float CurrentMaxStretch()
    {
        const float rest = RopeGameLoadScene.SegmentLength;
        var max = float.NegativeInfinity;
        foreach (var chain in _chains)
            for (var i = 0; i + 1 < chain.Length; i++)
                max = MathF.Max(max, ((chain[i + 1].Position - chain[i].Position).Length() - rest) / rest);
        return max;
    }

    private static JVector RootOf(int strand, int step)
    {
        var root = RopeGameLoadScene.RootOf(strand / RopeGameLoadScene.StrandsPerCharacter, strand % RopeGameLoadScene.StrandsPerCharacter, step);
        return new JVector(root.X, root.Y, root.Z);
    }
}
