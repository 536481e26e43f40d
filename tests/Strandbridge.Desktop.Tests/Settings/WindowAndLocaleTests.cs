using System.Numerics;
using System.Xml.Linq;
using Strandbridge.Game.Text;

namespace Strandbridge.Desktop.Tests.Settings;

public sealed class WindowAndLocaleTests
{
    private static readonly (Vector2, Vector2)[] TwoMonitors = [(Vector2.Zero, new(1920f, 1080f)), (new(1920f, 0f), new(1280f, 1024f))];

    public static TheoryData<float?, float?, float, float, float?, float?, float, float> Places => new()
    {
        // stored x, y, size w, h -> position x, y, size w, h
        { 100f, 50f, 540f, 960f, 100f, 50f, 540f, 960f },
        // on the second monitor: stays there
        { 2200f, 20f, 540f, 960f, 2200f, 20f, 540f, 960f },
        // half off the right edge of the second: pulled in
        { 2900f, 20f, 540f, 960f, 2660f, 20f, 540f, 960f },
        // on a monitor that is gone: the middle of the first
        { 5000f, 3000f, 540f, 960f, 690f, 60f, 540f, 960f },
        // taller than the monitor it lands on: shrunk to it
        { 2000f, 0f, 700f, 2000f, 2000f, 0f, 700f, 1024f },
        // nothing stored: where the window opened, shrunk if needed
        { null, null, 540f, 1200f, null, null, 540f, 1080f },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_remembered_window_comes_back_on_a_monitor_that_exists(float? x, float? y, float w, float h, float? px, float? py, float pw, float ph)
    {
        var stored = x is { } sx && y is { } sy ? new Vector2(sx, sy) : (Vector2?)null;
        var (position, size) = WindowPlacement.Clamp(stored, new Vector2(w, h), TwoMonitors);
        Assert.Equal(px is { } ex && py is { } ey ? new Vector2(ex, ey) : null, position);
        Assert.Equal(new Vector2(pw, ph), size);
    }

    [Theory]
    [InlineData(null, null, "de_DE.UTF-8", null, Language.German)]
    [InlineData(null, "es_MX.UTF-8", "de_DE.UTF-8", null, Language.Spanish)]
    [InlineData("C", null, "de_DE.UTF-8", null, null)]
    [InlineData("C.UTF-8", null, null, null, null)]
    [InlineData(null, null, null, "es:en", Language.Spanish)]
    [InlineData(null, null, "fr_FR.UTF-8", "de", null)]
    [InlineData(null, null, "en_GB", null, Language.English)]
    [InlineData(null, null, null, null, null)]
    public void The_first_start_takes_the_language_of_the_first_locale_variable_set(string? all, string? messages, string? lang, string? language, Language? expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang, ["LANGUAGE"] = language };
        Assert.Equal(expected, SystemLocale.FromEnvironment(name => env[name]));
    }

    [Fact]
    public void Version_prints_the_one_version_the_build_sets()
    {
        var props = XDocument.Load(Path.Combine(RepoRoot(), "Directory.Build.props"));
        var version = props.Descendants("Version").Single().Value;
        Assert.Equal(version, ReplayFiles.ProgramVersion);
        // The option reads the program's own assembly, so it is asked of the program itself.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "strandbridge.dll"));
        start.ArgumentList.Add("--version");
        using var program = System.Diagnostics.Process.Start(start)!;
        var output = program.StandardOutput.ReadToEnd();
        Assert.True(program.WaitForExit(60_000));
        Assert.Equal(0, program.ExitCode);
        Assert.Equal(version, output.Trim());
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) return dir.FullName;
        }

        throw new InvalidOperationException("Directory.Build.props not found above the test's folder.");
    }
}
