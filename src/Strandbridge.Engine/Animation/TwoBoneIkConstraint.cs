using System.Numerics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Animation;

/// <summary>
/// Bends a two-bone chain (<see cref="Root"/> → <see cref="Mid"/> → <see cref="Tip"/>, for example upper arm,
/// forearm, hand) so the tip reaches <see cref="Target"/>, bending towards <see cref="Hint"/> when one is set.
/// Solved by the animation system every frame after all controllers have written their poses, and mixed
/// with the animated pose by <see cref="Weight"/> (0 leaves the pose alone, 1 reaches the target). Targets out
/// of reach get the straightened chain pointing at them. The constraint undoes its own change before the next
/// frame's animation, so a chain that no clip drives does not creep.
/// </summary>
public sealed class TwoBoneIkConstraint : Component
{
    private const float Epsilon = 1e-5f;

    private float _weight = 1f;
    private bool _registered;
    private bool _applied;
    private Quaternion _rootBefore, _midBefore, _tipBefore;
    private Quaternion _rootWritten, _midWritten, _tipWritten;
    private Transform? _appliedRoot, _appliedMid, _appliedTip;

    public Transform? Root { get; set; }

    public Transform? Mid { get; set; }

    public Transform? Tip { get; set; }

    public Transform? Target { get; set; }

    /// <summary>Optional: the chain bends so the mid joint lies on this point's side.</summary>
    public Transform? Hint { get; set; }

    /// <summary>0 (off) to 1 (on); tween it for smooth hand-overs. Values outside are clamped, NaN reads as 0.</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Also turn the tip to the target's rotation (by the same weight).</summary>
    public bool MatchTargetRotation { get; set; }

    protected override void OnActivate()
    {
        if (_registered) return;
        _registered = true;
        Host.Animation.Register(this);
    }

    protected override void OnDeactivate()
    {
        if (!_registered) return;
        _registered = false;
        Host.Animation.Unregister(this);
        Restore();
    }

    /// <summary>Puts back the animated pose where nothing else has written the joints since the last solve.</summary>
    internal void Restore()
    {
        if (!_applied) return;
        _applied = false;
        RestoreOne(_appliedRoot, _rootWritten, _rootBefore);
        RestoreOne(_appliedMid, _midWritten, _midBefore);
        RestoreOne(_appliedTip, _tipWritten, _tipBefore);
    }

    /// <summary>Solves and applies by weight. Called by the animation system after the controllers.</summary>
    internal void Solve()
    {
        var root = Root;
        var mid = Mid;
        var tip = Tip;
        var target = Target;
        if (_weight <= 0f || !root.Exists() || !mid.Exists() || !tip.Exists() || !target.Exists()) return;

        _rootBefore = root.LocalRotation;
        _midBefore = mid.LocalRotation;
        _tipBefore = tip.LocalRotation;
        var tipWorldBefore = tip.Rotation;

        SolveFull(root, mid, tip, target.Position, Hint.Exists() ? Hint.Position : null);

        var w = _weight;
        if (w < 1f)
        {
            root.LocalRotation = PortableMath.Slerp(_rootBefore, root.LocalRotation, w);
            mid.LocalRotation = PortableMath.Slerp(_midBefore, mid.LocalRotation, w);
        }

        // The tip follows its parent unless asked to match the target.
        if (MatchTargetRotation) tip.Rotation = PortableMath.Slerp(tipWorldBefore, target.Rotation, w);

        _rootWritten = root.LocalRotation;
        _midWritten = mid.LocalRotation;
        _tipWritten = tip.LocalRotation;
        _appliedRoot = root;
        _appliedMid = mid;
        _appliedTip = tip;
        _applied = true;
    }

    /// <summary>The analytic solve at full weight, in world space.</summary>
    internal static void SolveFull(Transform root, Transform mid, Transform tip, Vector3 target, Vector3? hint)
    {
        var a = root.Position;
        var b = mid.Position;
        var c = tip.Position;
        var lab = Vector3.Distance(a, b);
        var lcb = Vector3.Distance(c, b);
        if (lab < Epsilon || lcb < Epsilon) return;

        var lat = Math.Clamp(Vector3.Distance(a, target), MathF.Abs(lab - lcb) + Epsilon, lab + lcb - Epsilon);

        // 1. Bend the mid joint so the root-to-tip distance equals the root-to-target distance.
        var ba = a - b;
        var bc = c - b;
        var current = AngleBetween(ba, bc);
        var wanted = PortableMath.Acos(Math.Clamp((lab * lab + lcb * lcb - lat * lat) / (2f * lab * lcb), -1f, 1f));
        var normal = Vector3.Cross(ba, bc);
        if (normal.LengthSquared() < 1e-10f)
        {
            // Straight chain: bend in the plane of the hint, or any plane.
            var side = hint.HasValue ? hint.Value - b : Perpendicular(ba);
            normal = Vector3.Cross(ba, side);
            if (normal.LengthSquared() < 1e-10f) normal = Vector3.Cross(ba, Perpendicular(ba));
        }

        normal = Vector3.Normalize(normal);
        mid.Rotation = PortableMath.CreateFromAxisAngle(normal, wanted - current) * mid.Rotation;

        // 2. Swing the whole chain about the root so the tip points at the target.
        c = tip.Position;
        root.Rotation = FromTo(c - a, target - a) * root.Rotation;

        // 3. Twist about the root-target line so the mid joint faces the hint.
        if (hint.HasValue)
        {
            var axis = MathUtil.Normalized(target - a);
            if (axis != Vector3.Zero)
            {
                var toMid = Reject(mid.Position - a, axis);
                var toHint = Reject(hint.Value - a, axis);
                if (toMid.LengthSquared() > 1e-10f && toHint.LengthSquared() > 1e-10f)
                {
                    var angle = AngleBetween(toMid, toHint);
                    var sign = Vector3.Dot(Vector3.Cross(toMid, toHint), axis) < 0f ? -1f : 1f;
                    root.Rotation = PortableMath.CreateFromAxisAngle(axis, sign * angle) * root.Rotation;
                }
            }
        }
    }

    private static void RestoreOne(Transform? joint, Quaternion written, Quaternion before)
    {
        if (!joint.Exists()) return;
        if (joint.LocalRotation == written) joint.LocalRotation = before;
    }

    private static float AngleBetween(Vector3 u, Vector3 v)
    {
        var lu = u.Length();
        var lv = v.Length();
        if (lu < Epsilon || lv < Epsilon) return 0f;
        return PortableMath.Acos(Math.Clamp(Vector3.Dot(u, v) / (lu * lv), -1f, 1f));
    }

    private static Vector3 Reject(Vector3 v, Vector3 unitAxis) => v - unitAxis * Vector3.Dot(v, unitAxis);

    private static Vector3 Perpendicular(Vector3 v)
    {
        var p = Vector3.Cross(v, Vector3.UnitY);
        if (p.LengthSquared() < 1e-10f) p = Vector3.Cross(v, Vector3.UnitX);
        return p;
    }

    /// <summary>The shortest rotation turning direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var f = MathUtil.Normalized(from);
        var t = MathUtil.Normalized(to);
        if (f == Vector3.Zero || t == Vector3.Zero) return Quaternion.Identity;
        var dot = Vector3.Dot(f, t);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f) return PortableMath.CreateFromAxisAngle(Vector3.Normalize(Perpendicular(f)), MathF.PI);
        var axis = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }
}
