namespace Strandbridge.Game.Core;

/// <summary>
/// The playable levels in list order. Each keeps the number of its entry in the level list, so a stored level
/// number names the same entry even when an entry before it was skipped.
/// </summary>
public sealed class GameData
{
    private readonly List<LevelData> _levels;
    private readonly IReadOnlyList<int>? _entryNumbers;
    private readonly int _entryCount;

    public GameData(IReadOnlyList<LevelData> levels)
    {
        _levels = new List<LevelData>(levels);
        this.levels = _levels;
    }

    /// <param name="entryNumbers">The list entry each level came from, rising.</param>
    /// <param name="entryCount">How many entries the list has, skipped ones included.</param>
    public GameData(IReadOnlyList<LevelData> levels, IReadOnlyList<int> entryNumbers, int entryCount)
    {
        if (entryNumbers.Count != levels.Count) throw new ArgumentException("One entry number per level is needed.", nameof(entryNumbers));
        _levels = new List<LevelData>(levels);
        this.levels = _levels;
        _entryNumbers = entryNumbers;
        _entryCount = entryCount;
    }

#pragma warning disable IDE1006 // data fields keep the names the level designers use
    public readonly IReadOnlyList<LevelData> levels;
#pragma warning restore IDE1006

    /// <summary>Puts an edited level in the place of the one at <paramref name="index"/>; the next game scene load plays it.</summary>
    public void Replace(int index, LevelData level) => _levels[index] = level ?? throw new ArgumentNullException(nameof(level));

    /// <summary>
    /// The level a stored number plays: the number counts entries round the list (so -1 is the last entry), and
    /// a skipped entry plays the next good one.
    /// </summary>
    public int LevelIndexFor(int storedNumber)
    {
        if (levels.Count == 0) throw new InvalidOperationException("The level list is empty.");
        if (_entryNumbers == null) return Wrap(storedNumber, levels.Count);
        var entry = Wrap(storedNumber, _entryCount);
        for (var i = 0; i < _entryNumbers.Count; i++)
        {
            if (_entryNumbers[i] >= entry) return i;
        }

        return 0;
    }

    private static int Wrap(int number, int count)
    {
        var index = number % count;
        return index < 0 ? index + count : index;
    }
}
