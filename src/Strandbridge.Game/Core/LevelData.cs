using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.Core;

/// <summary>One level: the template of the whole level and the player's hair colour in it.</summary>
public sealed class LevelData
{
    public LevelData(Template levelTemplate, HairColors playerHairColor, string name = "", string? sourceFile = null)
    {
        this.levelTemplate = levelTemplate;
        this.playerHairColor = playerHairColor;
        Name = string.IsNullOrEmpty(name) ? levelTemplate.Name : name;
        SourceFile = sourceFile;
    }

#pragma warning disable SA1307, IDE1006 // data fields keep the names the level designers use
    public readonly Template levelTemplate;
    public readonly HairColors playerHairColor;
#pragma warning restore SA1307, IDE1006

    public string Name { get; }

    /// <summary>The level file this level was built from, when it came from one.</summary>
    public string? SourceFile { get; }

    /// <summary>The score tables from which one, two and three stars are given; null for the game's defaults.</summary>
    public IReadOnlyList<int>? StarTables { get; init; }

    public override string ToString() => Name;
}
