using System.Diagnostics;
using System.Text.Json;

namespace Strandbridge.Desktop.Tests.Replays;

/// <summary>The program itself, started as its own process from the test's output folder.</summary>
internal sealed record ProgramRun(int ExitCode, string Output, string Errors)
{
    /// <summary>The last line of output read as the JSON summary.</summary>
    public JsonElement Summary
    {
        get
        {
            var lines = Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.True(lines.Length > 0, $"no output; errors: {Errors}");
            using var doc = JsonDocument.Parse(lines[^1]);
            return doc.RootElement.Clone();
        }
    }

    public static ProgramRun Start(params string[] args) => Wait(Launch(args));

    public static Process Launch(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "strandbridge.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // Headless runs only: no window, whatever the test machine has.
        start.Environment.Remove("DISPLAY");
        return Process.Start(start)!;
    }

    public static ProgramRun Wait(Process process)
    {
        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            // A guard against a hung child, not a measure of speed.
            if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("the program did not end");
            }

            return new ProgramRun(process.ExitCode, output.Result, errors.Result);
        }
    }
}
