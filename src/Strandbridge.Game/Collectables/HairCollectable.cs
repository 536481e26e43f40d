namespace Strandbridge.Game.Collectables;

/// <summary>A hair pick-up of one colour.</summary>
public sealed class HairCollectable : CollectableBase
{
}
