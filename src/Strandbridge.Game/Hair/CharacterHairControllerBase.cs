using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.Hair;

/// <summary>The hair of one character: its strands, growth, cuts and the bridge length check.</summary>
public abstract class CharacterHairControllerBase : Component
{
}
