/*
 * Checks what SafeFile.NotRegularFile says about a path: null for a regular file or for nothing at
 * all, a short phrase for a folder or a pipe. The constructor makes a folder of its own for each
 * case and Dispose removes it with its contents.
 */
using Strandbridge.Engine.Files;

namespace Strandbridge.Engine.Tests.Robustness;

public sealed class NotRegularFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"strandbridge-kind-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public NotRegularFileTests() => Directory.CreateDirectory(_folder);

    [Theory]
    [InlineData("regular", null)]
    [InlineData("missing", null)]
    [InlineData("folder", "a folder")]
    [InlineData("pipe", "a pipe")]
    public void Only_what_is_not_a_regular_file_is_named(string kind, string? named)
    {
        // The pipe case is checked on Linux only; on other systems it ends here, before anything
        // is asserted.
        if (kind == "pipe" && !OperatingSystem.IsLinux()) return;
        var path = Path.Combine(_folder, kind);
        if (kind == "regular") File.WriteAllText(path, "x");
        if (kind == "folder") Directory.CreateDirectory(path);
        if (kind == "pipe") Fifo.Make(path);

        // An existing regular file (a screenshot written before, a replay) is fine to use again.
        Assert.Equal(named, SafeFile.NotRegularFile(path));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
