namespace Strandbridge.Game.Core;

/// <summary>The ordered level list; the position in it is the level index.</summary>
public sealed class GameData
{
    public GameData(IReadOnlyList<LevelData> levels) => this.levels = levels;

#pragma warning disable IDE1006 // data fields keep the names the level designers use
    public readonly IReadOnlyList<LevelData> levels;
#pragma warning restore IDE1006
}
