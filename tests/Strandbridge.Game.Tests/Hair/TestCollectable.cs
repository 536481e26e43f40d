using Strandbridge.Game.Collectables;
using Strandbridge.Game.Hair;

namespace Strandbridge.Game.Tests.Hair;

/// <summary>A pick-up that records who collected it; it may also refuse, like one of another colour.</summary>
public sealed class TestCollectable : CollectableBase
{
    public bool accepts = true;

    public List<CharacterHairControllerBase> Collected { get; } = new();

    public int Offers { get; private set; }

    public override bool CheckCanCollectable(CharacterHairControllerBase character)
    {
        Offers++;
        return accepts;
    }

    public override void OnCollected(CharacterHairControllerBase character) => Collected.Add(character);

    // Stays collectable, so a test sees every report that reaches it.
    public override void DeactivateCollider()
    {
    }
}
