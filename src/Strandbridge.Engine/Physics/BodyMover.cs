using System.Numerics;

namespace Strandbridge.Engine.Physics;

/// <summary>
/// Moves non-kinematic bodies by their velocity and pushes them sideways out of solid colliders and of each
/// other. A fast body moves in substeps no longer than half its thinnest solid shape, so it cannot pass
/// through a wall within one step.
/// </summary>
internal sealed class BodyMover
{
    // Past this many substeps a body moves less than its velocity asks rather than tunnel.
    private const int MaxSubsteps = 1024;
    private const int MaxIterations = 4;
    private const float Skin = 1e-4f;

    private readonly BroadPhaseGrid _grid;
    private readonly List<Collider> _candidates = new();

    public BodyMover(BroadPhaseGrid grid) => _grid = grid;

    /// <summary>Room for a query that finds every one of <paramref name="colliders"/>.</summary>
    public void Reserve(int colliders) => _candidates.EnsureCapacity(colliders);

    public void Move(List<Rigidbody> bodies, float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.IsKinematic) MoveOne(body, dt);
        }

        var pushed = false;
        for (var i = 0; i < bodies.Count; i++)
        {
            for (var j = i + 1; j < bodies.Count; j++) pushed |= Separate(bodies[i], bodies[j]);
        }

        if (!pushed) return;
        // Walls win over other bodies: a body shoved by another must not end up inside a wall.
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.IsKinematic && body.HasSolid) ResolveStatic(body);
        }
    }

    private void MoveOne(Rigidbody body, float dt)
    {
        var delta = body.Velocity * dt;
        if (!MathUtil.IsFinite(delta)) delta = Vector3.Zero;
        if (!body.HasSolid)
        {
            if (delta != Vector3.Zero) Translate(body, delta);
            return;
        }

        var substeps = 1;
        var length = delta.Length();
        if (length > body.SubstepLength * MaxSubsteps)
        {
            delta *= body.SubstepLength * MaxSubsteps / length;
            length = body.SubstepLength * MaxSubsteps;
        }

        if (length > body.SubstepLength) substeps = Math.Min(MaxSubsteps, (int)MathF.Ceiling(length / body.SubstepLength));
        var step = delta / substeps;
        for (var s = 0; s < substeps; s++)
        {
            if (step != Vector3.Zero) Translate(body, step);
            ResolveStatic(body);
        }
    }

    /// <summary>Pushes the body out of the solid static colliders it overlaps, a few rounds for corners.</summary>
    private void ResolveStatic(Rigidbody body)
    {
        for (var iteration = 0; iteration < MaxIterations; iteration++)
        {
            var any = false;
            var colliders = body.Colliders;
            for (var i = 0; i < colliders.Count; i++)
            {
                var own = colliders[i];
                if (own.IsTrigger) continue;
                _candidates.Clear();
                _grid.Query(own.WorldBounds, _grid.NextStamp(), _candidates);
                for (var k = 0; k < _candidates.Count; k++)
                {
                    var other = _candidates[k];
                    if (other.IsTrigger || !own.WorldBounds.Overlaps(other.WorldBounds)) continue;
                    if (!ShapeMath.Push(own, other, out var push)) continue;
                    Translate(body, WithSkin(push));
                    any = true;
                }
            }

            if (!any) return;
        }
    }

    private static bool Separate(Rigidbody a, Rigidbody b)
    {
        if (a.IsKinematic && b.IsKinematic) return false;
        if (!a.HasSolid || !b.HasSolid) return false;
        var pushed = false;
        var aColliders = a.Colliders;
        var bColliders = b.Colliders;
        for (var i = 0; i < aColliders.Count; i++)
        {
            var ca = aColliders[i];
            if (ca.IsTrigger) continue;
            for (var j = 0; j < bColliders.Count; j++)
            {
                var cb = bColliders[j];
                if (cb.IsTrigger || !ca.WorldBounds.Overlaps(cb.WorldBounds)) continue;
                if (!ShapeMath.Push(ca, cb, out var push)) continue;
                push = WithSkin(push);
                if (b.IsKinematic) Translate(a, push);
                else if (a.IsKinematic) Translate(b, -push);
                else
                {
                    Translate(a, push * 0.5f);
                    Translate(b, push * -0.5f);
                }

                pushed = true;
            }
        }

        return pushed;
    }

    private static Vector3 WithSkin(Vector3 push)
    {
        var length = push.Length();
        return length > 0f ? push * ((length + Skin) / length) : push;
    }

    private static void Translate(Rigidbody body, Vector3 delta)
    {
        var transform = body.Transform;
        transform.Position += delta;
        var colliders = body.Colliders;
        for (var i = 0; i < colliders.Count; i++) colliders[i].RefreshShape();
    }
}
