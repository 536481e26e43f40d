using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Ropes;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Timing;
using Strandbridge.Engine.Tweens;

namespace Strandbridge.Game.Hair;

/// <summary>
/// One loose piece of cut hair: held stretched for a moment, then dropped, shrunk and put away (recycled when the
/// spawner made it so, else destroyed). Its routine, tween and colour block are kept for the next life.
/// </summary>
public sealed class HairCutParticleRopeController : Component
{
    public const float HoldSeconds = 0.3f;
    public const float FallSeconds = 2f;
    public const float ShrinkSeconds = 0.2f;

    public Transform? startPoint;
    public Transform? endPoint;
    public ParticleAttachmentComponent? startAttachment;
    public ParticleAttachmentComponent? endAttachment;

    private HairCutPieceLife? _life;
    private RoutineHandle? _lifeRoutine;
    private ValueTween<Vector3>? _shrink;
    private Action? _putAway;
    private MaterialPropertyBlock? _block;

    /// <summary>Places the piece between the two points and starts its short life.</summary>
    public void SetRopePosition(Vector3 startPos, Vector3 endPos)
    {
        Span<Vector3> chord = stackalloc Vector3[] { startPos, endPos };
        SetRopePosition(chord, Vector3.Zero);
    }

    /// <summary>
    /// Lays the piece along <paramref name="path"/> moved by <paramref name="offset"/>, holds its ends at the
    /// path's ends and starts its short life.
    /// </summary>
    public void SetRopePosition(ReadOnlySpan<Vector3> path, Vector3 offset)
    {
        if (path.Length == 0) return;
        startPoint!.Position = path[0] + offset;
        endPoint!.Position = path[^1] + offset;
        FitRope(path, offset);
        var life = _life ??= new HairCutPieceLife(this);
        life.Reset();
        _lifeRoutine = RestartRoutine(_lifeRoutine, life);
    }

    /// <summary>Draws the piece in <paramref name="color"/>, in a block of its own kept from life to life.</summary>
    public void SetColor(Color color)
    {
        var block = _block ??= new MaterialPropertyBlock();
        block.SetColor(Material.BaseColor, color);
        GetComponentInChildren<Renderer>()?.SetPropertyBlock(block);
    }

    internal void LetGo()
    {
        startAttachment!.Enabled = false;
        endAttachment!.Enabled = false;
    }

    internal void Shrink()
    {
        var shrink = _shrink;
        if (shrink == null || shrink.IsQueued)
        {
            shrink = _shrink = Transform.MakeScaleTween(Vector3.Zero, ShrinkSeconds);
            shrink.OnComplete(_putAway ??= PutAway);
        }
        else
        {
            shrink.Rewind();
        }

        Tweens.Add(shrink);
    }

    private void PutAway() => Scene.Recycle(SceneObject);

    // The piece is the cut-off hair, so its rope takes that hair's length and starts lying along its curve: laid
    // straight from the cut point to an old tip far away, it was a spike across the screen and through the floor.
    private void FitRope(ReadOnlySpan<Vector3> path, Vector3 offset)
    {
        var ropeComponent = GetComponentInChildren<RopeComponent>(includeInactive: true);
        if (ropeComponent == null) return;
        var rope = ropeComponent.Rope;
        var length = ArcLength(path);
        if (!(float.IsFinite(length) && length > 1e-3f))
        {
            rope.ResetShape(path[0] + offset, -Vector3.UnitY);
            return;
        }

        GetComponentInChildren<RopeCursorComponent>(includeInactive: true)?.ChangeLength(length);
        rope.ResetShape(path[0] + offset, path[^1] - path[0]);
        var particles = rope.ParticleIndices;
        var last = particles.Count - 1;
        if (last < 1) return;
        // particles spread evenly along the path, walked once from the root
        var segment = 0;
        var walked = 0f;
        for (var k = 0; k <= last; k++)
        {
            var target = length * k / last;
            while (segment < path.Length - 2 && walked + Vector3.Distance(path[segment], path[segment + 1]) < target)
            {
                walked += Vector3.Distance(path[segment], path[segment + 1]);
                segment++;
            }

            var from = path[Math.Min(segment, path.Length - 1)];
            var to = path[Math.Min(segment + 1, path.Length - 1)];
            var span = Vector3.Distance(from, to);
            var along = span > 1e-6f ? Math.Clamp((target - walked) / span, 0f, 1f) : 0f;
            rope.Solver.SetParticlePosition(particles[k], PortableMath.Lerp(from, to, along) + offset);
        }
    }

    private static float ArcLength(ReadOnlySpan<Vector3> path)
    {
        var length = 0f;
        for (var i = 1; i < path.Length; i++) length += Vector3.Distance(path[i - 1], path[i]);
        return length;
    }
}
