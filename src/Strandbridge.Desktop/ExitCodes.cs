namespace Strandbridge.Desktop;

/// <summary>What the program's exit code says; the README lists the same.</summary>
public static class ExitCodes
{
    public const int Fine = 0;
    public const int ExceptionLogged = 1;
    public const int BadCommandLine = 2;
    public const int NoDisplay = 3;
    public const int NoLevelToPlay = 4;
    public const int ReplayParted = 5;
}
