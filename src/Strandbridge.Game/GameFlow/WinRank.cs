namespace Strandbridge.Game.GameFlow;

/// <summary>The win's stars: one to three, from the score table reached.</summary>
public static class WinRank
{
    /// <summary>Tables from which two and three stars are given, when the level file names none.</summary>
    public static readonly IReadOnlyList<int> DefaultStarTables = new[] { 1, 8, 16 };

    /// <summary>
    /// Stars for the table reached: the number of thresholds at or below it, at least one (a win is a win).
    /// Thresholds are the tables from which 1, 2 and 3 stars are given, in rising order.
    /// </summary>
    public static int Stars(int tableReached, IReadOnlyList<int>? starTables)
    {
        var tables = starTables is { Count: 3 } ? starTables : DefaultStarTables;
        var stars = 0;
        for (var i = 0; i < tables.Count; i++)
        {
            if (tableReached >= tables[i]) stars = i + 1;
        }

        return Math.Max(1, stars);
    }
}
