using Strandbridge.Game.Autopilot;

namespace Strandbridge.Desktop.Balance;

/// <summary>How one balance run went, as a worker reports it.</summary>
public sealed record BalanceRun(
    int LevelIndex,
    string File,
    string? Name,
    BotSkill Bot,
    ulong Seed,
    bool Won,
    bool Lost,
    double PlaySeconds,
    int Table,
    int RivalStalls,
    int RivalsOut,
    int LostOnStage,
    int Exceptions,
    string? Failure = null)
{
    public bool TimedOut => !Won && !Lost;
}
