using System.Globalization;
using Strandbridge.Engine.Services;

namespace Strandbridge.Game.Text;

/// <summary>
/// The player's language and its texts. The tables ship inside the game (content/text/*.json); the language is
/// the "Language" setting, English when it is absent or not one the game knows. A text a table lacks is taken
/// from the English table, so a half-done translation never shows an empty button.
/// </summary>
public static class GameText
{
    public const string LanguageKey = "Language";

    public static readonly Language[] Languages = [Language.English, Language.Spanish, Language.German];

    private static readonly Lazy<TextTable[]> Tables = new(LoadTables);

    public static TextTable Table(Language language) => Tables.Value[(int)Known(language)];

    public static Language LanguageOf(IPreferences preferences) => Known((Language)preferences.GetInt(LanguageKey, (int)Language.English));

    public static string Get(IPreferences preferences, TextKey key) => Get(LanguageOf(preferences), key);

    public static string Get(Language language, TextKey key) =>
        Table(language).Find(key) ?? Table(Language.English).Find(key) ?? key.ToString();

    public static string Format(IPreferences preferences, TextKey key, object? arg) =>
        string.Format(CultureInfo.InvariantCulture, Get(preferences, key), arg);

    public static string Format(Language language, TextKey key, object? arg0, object? arg1) =>
        string.Format(CultureInfo.InvariantCulture, Get(language, key), arg0, arg1);

    /// <summary>The short code the tables are named by: "en", "es", "de".</summary>
    public static string CodeOf(Language language) => Known(language) switch
    {
        Language.Spanish => "es",
        Language.German => "de",
        _ => "en",
    };

    /// <summary>
    /// The language of a locale name such as "de_DE.UTF-8", "es-MX" or "en_GB"; null for one the game does not
    /// speak (the caller keeps English then) or for the C/POSIX locale.
    /// </summary>
    public static Language? FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var code = locale.Trim();
        var cut = code.IndexOfAny(['_', '-', '.', '@', ':']);
        if (cut >= 0) code = code[..cut];
        for (var i = 0; i < Languages.Length; i++)
        {
            if (string.Equals(code, CodeOf(Languages[i]), StringComparison.OrdinalIgnoreCase)) return Languages[i];
        }

        return null;
    }

    /// <summary>The table as shipped, for checks of its text.</summary>
    public static string TableSource(Language language)
    {
        var name = "text." + CodeOf(language) + ".json";
        using var stream = typeof(GameText).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The language table '{name}' is not built into {typeof(GameText).Assembly.GetName().Name}.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static Language Known(Language language) => (uint)language < (uint)Languages.Length ? language : Language.English;

    private static TextTable[] LoadTables()
    {
        var tables = new TextTable[Languages.Length];
        for (var i = 0; i < tables.Length; i++) tables[i] = TextTable.Parse(Languages[i], TableSource(Languages[i]));
        return tables;
    }
}
