/*
 * Maps bot skills to lower-case names and back, and fixes the order in which bots are listed.
 */
using Strandbridge.Game.Autopilot;

namespace Strandbridge.Desktop;

/// <summary>The bots' names on the command line and in reports.</summary>
public static class BotNames
{
    public static readonly BotSkill[] All = { BotSkill.Idle, BotSkill.Novice, BotSkill.Expert };

    /// <summary>
    /// Ignores case; null or an unknown name gives null, leaving the default to the caller.
    /// </summary>
    public static BotSkill? Parse(string? name) => name?.ToLowerInvariant() switch
    {
        "idle" => BotSkill.Idle,
        "novice" => BotSkill.Novice,
        "expert" => BotSkill.Expert,
        _ => null,
    };

    public static string? Name(BotSkill? skill) => skill?.ToString().ToLowerInvariant();
}
