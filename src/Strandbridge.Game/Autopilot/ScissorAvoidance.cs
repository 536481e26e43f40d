using System.Numerics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.Autopilot;

/// <summary>Bends the way away from rivals holding an armed scissor: its touch cuts the hair.</summary>
public static class ScissorAvoidance
{
    /// <summary>The bot keeps this far from a rival holding an armed scissor when it can.</summary>
    public const float KeepAway = 3.5f;

    /// <summary>How hard a rival at the player's side pushes the way aside, against the way's own unit length.</summary>
    public const float PushStrength = 2f;

    public static Vector2 Bend(Vector3 position, Vector2 direction, int stage, BotLevelView view)
    {
        if (direction == Vector2.Zero) return direction;
        var push = Vector2.Zero;
        var rivals = view.Rivals;
        for (var i = 0; i < rivals.Count; i++)
        {
            var rival = rivals[i];
            if (!rival.Exists() || rival.CurrentStageIndex != stage) continue;
            var scissor = rival.HeldScissor;
            if (scissor == null || !scissor.IsActive()) continue;
            var p = rival.Transform.Position;
            var away = new Vector2(position.X - p.X, position.Z - p.Z);
            var distance = away.Length();
            if (distance >= KeepAway || distance <= 1e-4f) continue;
            push += away / distance * ((KeepAway - distance) / KeepAway * PushStrength);
        }

        return push == Vector2.Zero ? direction : BotMath.Normalize(direction + push);
    }
}
