using Strandbridge.Game.Content.Levels;

namespace Strandbridge.Desktop.Balance;

/// <summary>
/// The levels a balance report plays: the shipped list, or the files given. A given file takes the player's hair
/// colour the level list beside it names for it, and blue when no list there names it.
/// </summary>
public static class BalanceLevelSet
{
    public const string DefaultHairColor = "Blue";

    /// <summary>The levels in order as (file path, player colour); <paramref name="error"/> says what is missing.</summary>
    public static List<(string File, string Color)> Find(string[] files, string contentFolder, out string? error)
    {
        error = null;
        var levels = new List<(string, string)>();
        if (files.Length == 0)
        {
            var folder = Path.Combine(contentFolder, "levels");
            var entries = ReadIndex(folder);
            if (entries == null)
            {
                error = $"no level list at '{Path.Combine(folder, LevelLibrary.IndexFileName)}'.";
                return levels;
            }

            foreach (var entry in entries) levels.Add((Path.Combine(folder, entry.File!), entry.PlayerHairColor ?? DefaultHairColor));
            return levels;
        }

        foreach (var file in files)
        {
            if (!File.Exists(file))
            {
                error = $"no such file: '{file}'.";
                return levels;
            }

            var entries = ReadIndex(Path.GetDirectoryName(Path.GetFullPath(file))!);
            var color = entries?.Find(e => string.Equals(e.File, Path.GetFileName(file), StringComparison.OrdinalIgnoreCase))?.PlayerHairColor;
            levels.Add((file, color ?? DefaultHairColor));
        }

        return levels;
    }

    private static List<LevelIndexEntry>? ReadIndex(string folder)
    {
        var path = Path.Combine(folder, LevelLibrary.IndexFileName);
        if (!File.Exists(path)) return null;
        var (index, _) = LevelChecker.CheckIndexJson(LevelLibrary.IndexFileName, File.ReadAllText(path));
        return index?.Levels;
    }
}
