namespace Strandbridge.Tests.Support;

/// <summary>
/// Makes a path unreadable for this process. Permission bits stop a normal user; root reads through them
/// (as in CI), so there a folder takes the file's place, which no file read gets through either.
/// </summary>
internal static class UnreadableFile
{
    /// <summary>Returns how it was done: "chmod" or "folder".</summary>
    public static string Make(string path, string content)
    {
        File.WriteAllText(path, content);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.None);
            if (!CanRead(path)) return "chmod";
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        File.Delete(path);
        Directory.CreateDirectory(path);
        return "folder";
    }

    /// <summary>Makes a folder refuse new files: permission bits for a normal user, a plain file in its place for root.</summary>
    public static string MakeFolderUnwritable(string folder)
    {
        Directory.CreateDirectory(folder);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            if (!CanWriteIn(folder)) return "chmod";
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "a file where the folder should be");
        return "file";
    }

    /// <summary>Gives the owner full rights back so the test folder can be deleted.</summary>
    public static void Restore(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        if (File.Exists(path) || Directory.Exists(path))
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private static bool CanRead(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool CanWriteIn(string folder)
    {
        var probe = Path.Combine(folder, ".probe");
        try
        {
            File.WriteAllText(probe, "x");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
