using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.Stages;

/// <summary>One bridge: its occupant and hair requirement.</summary>
public sealed class NextBridgePath : Component
{
}
