using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.Autopilot;

/// <summary>
/// Inside a bridge entry: wait while the hair is thrown, then walk across; or, when the verdict on entering
/// was against the player (too little hair, or someone else holds the bridge), step straight back out.
/// </summary>
public sealed class BridgeCrossing
{
    /// <summary>The longest wait inside an entry for the hair to be thrown.</summary>
    public const float AttachWaitSeconds = 0.8f;

    private StartAttachTrigger? _entry;
    private double _enteredAt;

    /// <summary>The entry being walked in was refused: the bot is backing out of it.</summary>
    public bool TurnedBack { get; private set; }

    /// <summary>Out of every entry again.</summary>
    public void Leave() => _entry = null;

    /// <summary>The way to walk inside <paramref name="entry"/>; <paramref name="refused"/> is true on the frame the verdict is found against the player.</summary>
    public Vector2 Walk(PlayerMovementController player, StartAttachTrigger entry, double now, out bool refused)
    {
        refused = false;
        var bridge = entry.NextBridgePath;
        if (!ReferenceEquals(entry, _entry))
        {
            _entry = entry;
            _enteredAt = now;
            // The verdict was given on entering: with too little hair the pull-back follows, so step out at once.
            TurnedBack = !bridge.Exists() || !ReferenceEquals(bridge!.EnteredBridgeCharacter, player) || !HairMeter.IsEnough(player.hairControllerBase!.HairLength, bridge!.TotalHairLengthToPass);
            refused = TurnedBack;
        }

        if (TurnedBack)
        {
            // Out the way it came: back onto this bridge's stage.
            var walkwayStart = entry.attachTargetTransform != null ? entry.attachTargetTransform.Position.Z : entry.Transform.Position.Z;
            return new Vector2(0f, player.Transform.Position.Z > walkwayStart ? -1f : 1f);
        }

        if (now - _enteredAt < AttachWaitSeconds && player.hairControllerBase!.IsAttachingHairs) return Vector2.Zero;
        return new Vector2(0f, 1f);
    }
}
