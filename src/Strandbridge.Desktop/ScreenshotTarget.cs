using Strandbridge.Engine.Files;

namespace Strandbridge.Desktop;

/// <summary>Checks a screenshot path before the run, so a run never ends in a failed save nobody sees.</summary>
public static class ScreenshotTarget
{
    /// <summary>Why a PNG cannot be written to <paramref name="path"/>, or null when it can (the folder is made if missing).</summary>
    public static string? Problem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "expected a file name";
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.EndsInDirectorySeparator(path) || Directory.Exists(full)) return $"'{full}' is a folder";
            var folder = Path.GetDirectoryName(full)!;
            for (var up = folder; up != null; up = Path.GetDirectoryName(up))
            {
                if (File.Exists(up)) return $"'{up}' is a file, not a folder";
            }

            if (SafeFile.NotRegularFile(full) is { } kind) return $"'{full}' is {kind}";
            Directory.CreateDirectory(folder);
            // Try the folder for real: under /proc or a read-only mount only a write tells.
            var probe = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.probe");
            try
            {
                using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                {
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"'{full}' cannot be written: no new file can be made in '{folder}'";
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"'{path}' cannot be written: {e.Message}";
        }
    }
}
