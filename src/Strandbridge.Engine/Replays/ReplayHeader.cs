namespace Strandbridge.Engine.Replays;

/// <summary>
/// What a run started from, besides its input: the program, the seed, the stored level number (and the name of
/// the level it picked, for messages), the screen size the host was made with, how it was played, and the
/// machine it was played on (<see cref="ReplayPlatform"/>; empty in recordings of format 1).
/// </summary>
public sealed record ReplayHeader(string ProgramVersion, ulong Seed, int StoredLevel, string LevelName, string Source, int ScreenWidth, int ScreenHeight, string Platform = "");
