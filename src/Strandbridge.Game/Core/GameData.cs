namespace Strandbridge.Game.Core;

/// <summary>The ordered level list; the position in it is the level index.</summary>
public sealed class GameData
{
    private readonly List<LevelData> _levels;

    public GameData(IReadOnlyList<LevelData> levels)
    {
        _levels = new List<LevelData>(levels);
        this.levels = _levels;
    }

#pragma warning disable IDE1006 // data fields keep the names the level designers use
    public readonly IReadOnlyList<LevelData> levels;
#pragma warning restore IDE1006

    /// <summary>Puts an edited level in the place of the one at <paramref name="index"/>; the next game scene load plays it.</summary>
    public void Replace(int index, LevelData level) => _levels[index] = level ?? throw new ArgumentNullException(nameof(level));
}
