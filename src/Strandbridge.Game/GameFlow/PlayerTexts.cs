using System.Globalization;
using Strandbridge.Game.Text;

namespace Strandbridge.Game.GameFlow;

/// <summary>The warnings and the meter's table, in the player's language, with their numbers filled in.</summary>
public static class PlayerTexts
{
    public static string LastBridge(Language language) => GameText.Get(language, TextKey.LastBridge);

    /// <summary>The rules' count while the player's stage has no free bridge, in whole seconds left.</summary>
    public static string Countdown(Language language, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, GameText.Get(language, TextKey.NoFreeBridge), seconds);

    /// <summary>The meter past green: the pick-ups against the need, then the table that much spare hair reaches.</summary>
    public static string MeterTable(Language language, string counts, int table) =>
        string.Format(CultureInfo.InvariantCulture, GameText.Get(language, TextKey.MeterWithTable), counts, table);
}
