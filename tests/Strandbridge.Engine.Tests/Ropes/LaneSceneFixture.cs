using System.Numerics;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Engine.Tests.Ropes;

/// <summary>
/// A small race's hair: a few characters, each one solver with several strands of different lengths pinned to a
/// moving head, over a floor with walls, blocks, spheres and triggers. Two built alike step the same.
/// </summary>
internal sealed class LaneSceneFixture
{
    private readonly List<ParticleAttachment> _roots = new();
    private readonly List<Vector3> _rootOffsets = new();
    private readonly List<int> _characterOf = new();
    private readonly List<RopeCursor> _cursors = new();
    private int _step;

    public LaneSceneFixture(int characters, int strandsPerCharacter, bool hairTerms)
    {
        Registry = new RopeColliderRegistry();
        Registry.Register(new RopeColliderProxy(RopeColliderShape.Box) { Position = new Vector3(0f, -0.5f, 10f), HalfExtents = new Vector3(6f, 0.5f, 20f) });
        Registry.Register(new RopeColliderProxy(RopeColliderShape.Box) { Position = new Vector3(-6.5f, 1f, 10f), HalfExtents = new Vector3(0.5f, 1f, 20f) });
        Registry.Register(new RopeColliderProxy(RopeColliderShape.Box)
        {
            Position = new Vector3(1f, 0.3f, 6f), HalfExtents = new Vector3(0.6f, 0.3f, 0.4f),
            Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f),
        });
        for (var i = 0; i < 12; i++)
            Registry.Register(new RopeColliderProxy(RopeColliderShape.Sphere)
            {
                Position = new Vector3(-3f + (i % 4) * 2f, 0.5f, 2f + (i / 4) * 3f), Radius = 0.4f, IsTrigger = i % 3 == 0,
            });
        // Cut volumes: an unturned trigger box (sampled in lanes) and a turned one (sampled rope by rope).
        Registry.Register(new RopeColliderProxy(RopeColliderShape.Box)
        {
            Position = new Vector3(0f, 0.4f, 3f), HalfExtents = new Vector3(1.5f, 0.4f, 0.6f), IsTrigger = true,
        });
        Registry.Register(new RopeColliderProxy(RopeColliderShape.Box)
        {
            Position = new Vector3(-1.5f, 0.4f, 7f), HalfExtents = new Vector3(0.8f, 0.4f, 0.5f), IsTrigger = true,
            Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f),
        });
        var capsule = new RopeColliderProxy(RopeColliderShape.Capsule);
        capsule.SetCapsule(new Vector3(-2f, 0.3f, 4f), new Vector3(2f, 0.3f, 5f), 0.25f);
        Registry.Register(capsule);

        var material = new RopeCollisionMaterial { DynamicFriction = 0.3f, StaticFriction = 0.2f, Stickiness = 0.01f };
        for (var c = 0; c < characters; c++)
        {
            // The last of several characters steps finer: its solver cannot share lanes with the others.
            var solver = new RopeSolver(Registry) { Substeps = c == characters - 1 && characters > 2 ? 16 : 12 };
            if (hairTerms && c % 2 == 0)
            {
                solver.AirDrag = 1.5f;
                solver.AirVelocity = new Vector3(0.3f, 0f, -0.5f);
                solver.RootRelativeDamping = 2f;
                solver.RootMotionCarry = 0.3f;
                solver.TeleportAboveMaxSpeed = true;
            }

            Solvers.Add(solver);
            for (var s = 0; s < strandsPerCharacter; s++)
            {
                var offset = new Vector3((s - strandsPerCharacter / 2) * 0.12f, 0f, -0.1f);
                var root = HeadOf(c, 0) + offset;
                var rope = solver.AddRope(root, new Vector3(0.2f * s - 0.4f, -1f, -0.6f), 1.5f + 0.9f * s + 0.4f * c, 0.25f, 12f, 0.04f);
                rope.CollisionMaterial = material;
                if (hairTerms && s % 2 == 1)
                {
                    rope.RootBendCompliance = 1e-4f;
                    rope.BendCompliance = 0.1f;
                    rope.BendFalloffLength = 0.6f;
                }

                if (s == 2) rope.BendCompliance = float.PositiveInfinity;
                if (s == 3) rope.Tethered = false;
                var pin = solver.AddAttachment(new ParticleGroup(rope.RootParticle), ParticleAttachmentMode.Pin);
                pin.TargetPosition = root;
                if (hairTerms) pin.FollicleDirection = new Vector3(0f, -1f, -0.5f);
                _roots.Add(pin);
                _rootOffsets.Add(offset);
                _characterOf.Add(c);
                _cursors.Add(new RopeCursor(rope));
                if (s == 1)
                {
                    var pull = solver.AddAttachment(new ParticleGroup(rope.TipParticle), ParticleAttachmentMode.Pull);
                    pull.TargetPosition = root + new Vector3(1f, -0.5f, -1f);
                }
            }
        }
    }

    public RopeColliderRegistry Registry { get; }

    public List<RopeSolver> Solvers { get; } = new();

    /// <summary>Moves the heads, grows and cuts strands now and then, and adds a cut piece once; call before each step.</summary>
    public void Advance(bool growth)
    {
        _step++;
        for (var k = 0; k < _roots.Count; k++)
        {
            var head = HeadOf(_characterOf[k], _step);
            _roots[k].SetTarget(head + _rootOffsets[k], Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * MathF.Sin(_step * 0.05f)));
        }

        // A hitch: one head jumps a metre and a half, past what the speed cap lets a rope follow.
        if (_step == 170) _roots[0].TargetPosition += new Vector3(1.5f, 0f, 0f);
        if (!growth) return;
        for (var k = 0; k < _cursors.Count; k++)
        {
            var rope = _cursors[k].Rope;
            if ((_step + k) % 23 == 0) _cursors[k].ChangeLength(rope.RestLength + 0.6f);
            if ((_step + 2 * k) % 61 == 0) _cursors[k].ChangeLength(rope.RestLength * 0.6f);
        }

        if (_step == 240)
        {
            // A cut piece: a new solver with a rope of its own, where a strand was shortened.
            _cursors[1].ChangeLength(0.8f);
            var piece = new RopeSolver(Registry);
            piece.AddRope(HeadOf(0, _step) + new Vector3(0f, -1f, 0f), Vector3.UnitZ, 2f, 0.25f, 2f, 0.04f);
            Solvers.Add(piece);
        }
    }

    private static Vector3 HeadOf(int character, int step)
    {
        var t = step * RopeSolver.FixedStepLength;
        return new Vector3(-2f + character * 1.5f + 0.8f * MathF.Sin(t * 1.7f + character), 1.6f + 0.1f * MathF.Sin(t * 5f), 4f * t % 18f);
    }
}
