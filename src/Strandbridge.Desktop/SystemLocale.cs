using System.Runtime.InteropServices;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Text;

namespace Strandbridge.Desktop;

/// <summary>
/// The language of the system the game runs on, asked once at the first start: the locale variables on Linux and
/// macOS (LC_ALL, LC_MESSAGES, LANG, then the first of LANGUAGE), the user's locale on Windows. The game's own
/// culture is the invariant one, so the culture classes cannot tell.
/// </summary>
internal static partial class SystemLocale
{
    /// <summary>Stores the system's language as the player's when the settings have none yet.</summary>
    public static void ChooseAtFirstStart(IPreferences preferences)
    {
        if (preferences.HasKey(GameText.LanguageKey)) return;
        preferences.SetInt(GameText.LanguageKey, (int)(Detect() ?? Language.English));
        preferences.Save();
    }

    public static Language? Detect() => OperatingSystem.IsWindows() ? GameText.FromLocale(WindowsLocale()) : FromEnvironment(Environment.GetEnvironmentVariable);

    /// <summary>The first locale variable that names a language, as POSIX orders them; "C" and "POSIX" name none.</summary>
    public static Language? FromEnvironment(Func<string, string?> variable)
    {
        string?[] names = [variable("LC_ALL"), variable("LC_MESSAGES"), variable("LANG"), variable("LANGUAGE")?.Split(':')[0]];
        foreach (var name in names)
        {
            if (string.IsNullOrWhiteSpace(name)) continue;
            if (name is "C" or "POSIX" || name.StartsWith("C.", StringComparison.Ordinal)) return null;
            return GameText.FromLocale(name);
        }

        return null;
    }

    private static unsafe string? WindowsLocale()
    {
        try
        {
            // LOCALE_NAME_MAX_LENGTH
            const int maxLength = 85;
            var buffer = stackalloc char[maxLength];
            var length = GetUserDefaultLocaleName(buffer, maxLength);
            return length > 1 ? new string(buffer, 0, length - 1) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("kernel32.dll", EntryPoint = "GetUserDefaultLocaleName")]
    private static unsafe partial int GetUserDefaultLocaleName(char* buffer, int length);
}
