using System.Numerics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// Holds particles of the nearest <see cref="RopeComponent"/> to <see cref="Target"/> while this component is
/// enabled on an active object. <see cref="ParticleAttachmentMode.Pin"/> drives them exactly (a strand's root);
/// <see cref="ParticleAttachmentMode.Pull"/> draws them there over a few steps (a thrown tip). The target's
/// pose is read at each fixed step, and when the component is switched on.
/// </summary>
public sealed class ParticleAttachmentComponent : Component, IRecycledComponent
{
    private RopeComponent? _rope;
    private ParticleAttachment? _attachment;
    private ParticleGroup? _group;
    private ParticleGroup? _endGroup;
    private ParticleAttachmentMode _mode = ParticleAttachmentMode.Pin;
    private float _pullRate = 35f;
    private Vector3 _follicleDirection;

    /// <summary>The transform the particles are held to; none holds them where the attachment was last told.</summary>
    public Transform? Target { get; set; }

    /// <summary>Template: the end held until <see cref="ParticleGroup"/> is set.</summary>
    public RopeEnd AttachedEnd { get; set; } = RopeEnd.Root;

    public ParticleAttachmentMode Mode
    {
        get => _mode;
        set
        {
            _mode = value;
            if (_attachment != null) _attachment.Mode = value;
        }
    }

    public float PullRate
    {
        get => _pullRate;
        set
        {
            _pullRate = value;
            if (_attachment != null) _attachment.PullRate = value;
        }
    }

    /// <summary>See <see cref="ParticleAttachment.FollicleDirection"/>: the root's neighbour pinned along this local direction.</summary>
    public Vector3 FollicleDirection
    {
        get => _follicleDirection;
        set
        {
            _follicleDirection = value;
            if (_attachment != null) _attachment.FollicleDirection = value;
        }
    }

    /// <summary>The rope whose particles are held; found in the hierarchy when not set.</summary>
    public RopeComponent RopeComponent
    {
        get => _rope ??= RopeComponentLookup.Require<RopeComponent>(this);
        set
        {
            if (_attachment != null) throw new InvalidOperationException("The attachment is already bound to a rope.");
            _rope = value;
        }
    }

    /// <summary>The particles held. Assign a new group to hold other particles (they rebind on the next step).</summary>
    public ParticleGroup ParticleGroup
    {
        get => Attachment.Group ?? (Attachment.Group = DefaultGroup());
        set
        {
            _group = value;
            if (_attachment != null) _attachment.Group = value;
        }
    }

    public ParticleAttachment Attachment => _attachment ??= Build();

    // A hold switched off at first is made when first switched on, often in play: its object is made now, with
    // the level. Looked up without keeping anything, so the rope it binds to is still found when it is switched on.
    protected override void OnCreate()
    {
        if (_attachment != null || IsActiveAndEnabled) return;
        var rope = _rope ?? RopeComponentLookup.Find<RopeComponent>(this);
        var solver = rope == null ? null : RopeComponentLookup.Find<RopeSolverComponent>(rope);
        solver?.Solver.ReserveAttachment();
    }

    protected override void OnActivate()
    {
        Attachment.Enabled = true;
        SyncTarget();
        Host.Ropes.Register(this);
    }

    protected override void OnDeactivate()
    {
        if (_attachment != null) _attachment.Enabled = false;
        Host.Ropes.Unregister(this);
    }

    protected override void OnRemoved()
    {
        Host.Ropes.Unregister(this);
        if (_attachment != null) _attachment.Solver.RemoveAttachment(_attachment);
    }

    internal void SyncTarget()
    {
        var target = Target;
        if (target is null || target.SceneObject.IsDestroyed) return;
        Attachment.SetTarget(target.Position, target.Rotation);
    }

    // The solver is cleared with it: the attachment is made again on next use, from the solver's kept one.
    void IRecycledComponent.PutAway() => _attachment = null;

    private ParticleAttachment Build()
    {
        var rope = RopeComponent.Rope;
        var attachment = rope.Solver.AddAttachment(_group ?? DefaultGroup(rope), _mode);
        attachment.PullRate = _pullRate;
        attachment.FollicleDirection = _follicleDirection;
        attachment.Enabled = IsActiveAndEnabled;
        var target = Target;
        attachment.SetTarget(target?.Position ?? Transform.Position, target?.Rotation ?? Transform.Rotation);
        return attachment;
    }

    private ParticleGroup DefaultGroup() => DefaultGroup(RopeComponent.Rope);

    // One group per component, refilled, so binding again allocates nothing.
    private ParticleGroup DefaultGroup(Rope rope)
    {
        var group = _endGroup ??= new ParticleGroup();
        group.ParticleIndices.Clear();
        group.ParticleIndices.Add(AttachedEnd == RopeEnd.Root ? rope.RootParticle : rope.TipParticle);
        return group;
    }
}
