using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.Core;

/// <summary>One level: the template of the whole level and the player's hair colour in it.</summary>
public sealed class LevelData
{
    public LevelData(Template levelTemplate, HairColors playerHairColor, string name = "")
    {
        this.levelTemplate = levelTemplate;
        this.playerHairColor = playerHairColor;
        Name = string.IsNullOrEmpty(name) ? levelTemplate.Name : name;
    }

    // data fields keep the names the level designers use
    public readonly Template levelTemplate;
    public readonly HairColors playerHairColor;

    public string Name { get; }

    public override string ToString() => Name;
}
