using System.Numerics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Ropes;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Tweens;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Hair;

namespace Strandbridge.Game.Collectables;

/// <summary>
/// A hair pick-up of one colour: pops, bursts and comes back <see cref="RespawnMinSeconds"/> to
/// <see cref="RespawnMaxSeconds"/> later at the same spot.
/// </summary>
public sealed class HairCollectable : CollectableBase
{
    public const string RespawnCallName = nameof(RespawnCollectable);
    public const float MarkerRadius = 0.8f;

    /// <summary>Bounds, in seconds, of the random wait before a taken pick-up comes back.</summary>
    public const float RespawnMinSeconds = 5f;

    public const float RespawnMaxSeconds = 10f;

    // Stands in for "no texture" where a colour has none: a texture cannot have zero pixels.
    private static readonly Texture EmptyTexture = new("Empty", 1, 1);

    public HairColorData? hairColors;

    private HairColors _colorOfHair;
    private CharacterHairControllerBase? _lastCollidedCharacter;
    private Renderer? _renderer;
    private MaterialPropertyBlock _materialOverrideBlock = null!;
    private Vector3 _defScale = Vector3.One;

    // What the hair strands see of the pick-up; on exactly while it can be collected.
    private RopeColliderProxyComponent? _ropeCollider;
    private Action? _onPopFinished;

    // Played again on the next collection and respawn instead of being built anew, once the runner has let go.
    private Sequence? _pop;
    private Tween? _grow;

    public HairColors ColorOfHair => _colorOfHair;

    /// <summary>The character that touched the pick-up last; cleared whenever the pick-up hides.</summary>
    public CharacterHairControllerBase? LastCollidedCharacter => _lastCollidedCharacter;

    /// <summary>The size while shown (the template's local scale).</summary>
    public Vector3 DefaultScale => _defScale;

    public Renderer? PickupRenderer => _renderer;

    public RopeColliderProxyComponent? RopeCollider => _ropeCollider;

    /// <summary>The editor marker, a ball of <see cref="MarkerRadius"/> at the pick-up: its hair colour, black without one.</summary>
    public Color MarkerColor => GetMarkerColor(_colorOfHair);

    protected override void OnCreate()
    {
        base.OnCreate();
        _defScale = Transform.LocalScale;
        _materialOverrideBlock = new MaterialPropertyBlock();
        _renderer = GetComponent<Renderer>();
        _ropeCollider = GetComponent<RopeColliderProxyComponent>();
        _pop = MakePop();
        _grow = Transform.MakeScaleTween(_defScale, 0.2f);
        DeactivateCollider();
    }

    /// <summary>Editor aid: a ball at the pick-up in its marker colour.</summary>
    protected override void OnDrawEditorMarkers() => Host.Markers.Sphere(Transform.Position, MarkerRadius, MarkerColor);

    public override bool CheckCanCollectable(CharacterHairControllerBase character)
    {
        _lastCollidedCharacter = character;
        return _colorOfHair == character.hairColorType;
    }

    public override void ActivateCollider()
    {
        base.ActivateCollider();
        if (_ropeCollider != null) _ropeCollider.Enabled = true;
    }

    public override void DeactivateCollider()
    {
        base.DeactivateCollider();
        if (_ropeCollider != null) _ropeCollider.Enabled = false;
    }

    public override void OnCollected(CharacterHairControllerBase character)
    {
        EventManager.OnHairCollected.Raise(this, character);
        DeactivateCollider();

        var particle = GetCollectedParticle(_colorOfHair);
        if (particle != null) Scene.InstantiatePooled(particle, Transform.Position, Quaternion.Identity);

        if (_lastCollidedCharacter.Exists()) _lastCollidedCharacter!.AddPointToHair();

        if (_pop is { IsQueued: false })
        {
            Tweens.Add(_pop.Rewind());
            return;
        }

        _pop = Tweens.Add(MakePop());
    }

    // Built once at creation and played again at each collection, so a first pick-up makes no garbage either.
    private Sequence MakePop()
    {
        var sequence = new Sequence(SceneObject);
        sequence.Append(Transform.MakeScaleTween(_defScale * 1.5f, 0.2f).SetEase(Ease.OutBounce));
        sequence.Append(Transform.MakeScaleTween(Vector3.Zero, 0.1f).SetEase(Ease.OutSine));
        sequence.OnComplete(_onPopFinished ??= OnPopFinished);
        return sequence;
    }

    public void SetColor(HairColors hairColor)
    {
        _colorOfHair = hairColor;
        _materialOverrideBlock.SetTexture(Material.BaseMap, GetTexture(hairColor) ?? EmptyTexture);
        _renderer!.SetPropertyBlock(_materialOverrideBlock);
    }

    public void DeactivateCollectable(bool respawn)
    {
        _lastCollidedCharacter = null;
        _renderer!.Enabled = false;
        DeactivateCollider();
        if (respawn) Schedule(RespawnCallName, Random.Range(RespawnMinSeconds, RespawnMaxSeconds));
    }

    public void ActivateCollectable()
    {
        _renderer!.Enabled = true;
        ActivateCollider();
        if (_grow is { IsQueued: false }) Tweens.Add(_grow.Rewind());
        else _grow = Tweens.Add(Transform.MakeScaleTween(_defScale, 0.2f));
    }

    /// <summary>Runs as the scheduled call only.</summary>
    private void RespawnCollectable()
    {
        ActivateCollectable();
        EventManager.OnCollectableRespawned.Raise(this, stageIndex);
    }

    public bool IsCollidersActive() => collectableCollider != null && collectableCollider.Enabled;

    public static Color GetMarkerColor(HairColors color) => color switch
    {
        HairColors.Blue => new Color(0f, 0f, 1f, 0.6f),
        HairColors.Orange => new Color(1f, 0.545f, 0.28f, 0.6f),
        HairColors.Pink => new Color(1f, 0f, 1f, 0.6f),
        HairColors.Green => new Color(0f, 1f, 0f, 0.6f),
        _ => new Color(0f, 0f, 0f, 0.6f),
    };

    private void OnPopFinished() => DeactivateCollectable(true);

    private Texture? GetTexture(HairColors color) => color switch
    {
        HairColors.Blue => hairColors?.blueHair,
        HairColors.Orange => hairColors?.orangeHair,
        HairColors.Pink => hairColors?.pinkHair,
        HairColors.Green => hairColors?.greenHair,
        _ => null,
    };

    /// <summary>Bursts of each colour alive at most at once: a burst lasts under a second.</summary>
    public const int PreparedBursts = 8;

    /// <summary>Builds the bursts of every colour ahead, so pick-ups taken in a race build none.</summary>
    public void PrepareCollectedParticles()
    {
        Prepare(GetCollectedParticle(HairColors.Blue));
        Prepare(GetCollectedParticle(HairColors.Orange));
        Prepare(GetCollectedParticle(HairColors.Pink));
        Prepare(GetCollectedParticle(HairColors.Green));
    }

    private void Prepare(Template? burst)
    {
        if (burst != null) Scene.Prepare(burst, PreparedBursts);
    }

    private Template? GetCollectedParticle(HairColors color) => color switch
    {
        HairColors.Blue => hairColors?.blueCollectedParticle,
        HairColors.Orange => hairColors?.orangeCollectedParticle,
        HairColors.Pink => hairColors?.pinkCollectedParticle,
        HairColors.Green => hairColors?.greenCollectedParticle,
        _ => null,
    };
}
