using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.Collectables;

/// <summary>A pick-up that a character can collect.</summary>
public abstract class CollectableBase : Component
{
}
