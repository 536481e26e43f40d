using System.Globalization;

namespace Strandbridge.Game.GameFlow;

/// <summary>
/// The warnings, the meter's table and the spare-hair lesson, in plain English, kept together so a language
/// table can take them over in one place.
/// </summary>
public static class PlayerTexts
{
    public const string LastBridge = "Last bridge!";

    /// <summary>The rules' count while the player's stage has no free bridge: {0} is whole seconds left.</summary>
    public const string NoFreeBridge = "No free bridge! {0}";

    /// <summary>The meter past green: the pick-ups against the need, then the table that much spare hair reaches.</summary>
    public const string MeterWithTable = "{0}  •  Table {1}";

    public const string SpareHairLesson = "Spare hair climbs higher up the tower";

    public static string Countdown(int seconds) => string.Format(CultureInfo.InvariantCulture, NoFreeBridge, seconds);

    public static string MeterTable(string counts, int table) => string.Format(CultureInfo.InvariantCulture, MeterWithTable, counts, table);
}
