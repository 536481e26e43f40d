using Strandbridge.Game.Core;

namespace Strandbridge.Game.Content;

/// <summary>What the game scene is built from: the level list, the palette and a few switches.</summary>
public sealed class GameSetup
{
    public GameSetup(GameData gameData, HairColorData palette)
    {
        GameData = gameData;
        Palette = palette;
    }

    public GameData GameData { get; }

    public HairColorData Palette { get; }

    /// <summary>Puts the on-screen error overlay into the game scene.</summary>
    public bool DebugOverlay { get; set; } = true;

    /// <summary>Where the run is being recorded, for the error overlay to point a bug report at; null when it is not.</summary>
    public string? RecordingNote { get; set; }
}
