using Strandbridge.Game.Autopilot;

namespace Strandbridge.Desktop.Balance;

/// <summary>One run of the balance report: a level file played by one bot with one seed.</summary>
public sealed record BalanceJob(int LevelIndex, string File, string PlayerHairColor, BotSkill Bot, ulong Seed);
