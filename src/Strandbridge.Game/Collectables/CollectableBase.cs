using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Core;
using Strandbridge.Game.Hair;

namespace Strandbridge.Game.Collectables;

/// <summary>A pick-up that a character collects by walking into it or touching it with a strand.</summary>
public abstract class CollectableBase : Component
{
    /// <summary>Index of the parent spawner in the registry; -1 outside every registered spawner.</summary>
    public int stageIndex = -1;

    /// <summary>The pick-up's own trigger volume.</summary>
    public Collider? collectableCollider;

    private CollectableRotator? _collectableRotator;

    public CollectableRotator? Rotator => _collectableRotator;

    protected override void OnCreate()
    {
        collectableCollider = GetComponent<Collider>();
        _collectableRotator = GetComponent<CollectableRotator>();
        SetRotatorState(false);
    }

    public void SetStageIndex()
    {
        stageIndex = Host.SceneRegistry.Require<CollectableGetterManager>().GetCollectablesParentStageIndex(Transform.Parent);
        if (stageIndex == -1) Log.Warning(SceneObject.Name + " Don't Have A Collectables Parent! It's Stage Index Is -1");
    }

    public void SetRotatorState(bool enabled)
    {
        if (_collectableRotator != null) _collectableRotator.Enabled = enabled;
    }

    protected override void OnEnterTrigger(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Player) && !other.SceneObject.CompareTag(Tags.Enemy)) return;
        var character = other.SceneObject.GetComponent<CharacterHairControllerBase>();
        if (character != null) OnCollectableCollected(character);
    }

    /// <summary>Called by the body trigger and by a hair strand touching the pick-up; true when this touch collected it.</summary>
    public bool OnCollectableCollected(CharacterHairControllerBase collectedFromCharacter)
    {
        // Several strands (and the body) can report the same pick-up in one step; only the first may collect it.
        if (collectableCollider != null && !collectableCollider.Enabled) return false;
        if (!CheckCanCollectable(collectedFromCharacter)) return false;
        OnCollected(collectedFromCharacter);
        collectableCollider!.Enabled = false;
        DeactivateCollider();
        return true;
    }

    public virtual void ActivateCollider() => collectableCollider!.Enabled = true;

    public virtual void DeactivateCollider() => collectableCollider!.Enabled = false;

    public abstract bool CheckCanCollectable(CharacterHairControllerBase character);

    public abstract void OnCollected(CharacterHairControllerBase character);
}
