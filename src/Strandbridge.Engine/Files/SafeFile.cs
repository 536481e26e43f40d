using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Strandbridge.Engine.Files;

/// <summary>
/// Reads and appends files that come from outside (levels, settings, analytics) without letting them hang,
/// flood memory or lead elsewhere: only regular files are read, never more than a cap, a pipe is refused
/// without waiting for a writer, and a link can be held to the folder it is read from.
/// </summary>
public static class SafeFile
{
    /// <summary>Far above the largest sensible level or settings file.</summary>
    public const long MaxReadBytes = 1024 * 1024;

    /// <summary>
    /// Reads a whole text file of at most <paramref name="maxBytes"/>. With <paramref name="insideFolder"/> a link
    /// is followed only when the file it leads to lies inside that folder. On failure <paramref name="problem"/>
    /// says why in words (without the path, which the caller names).
    /// </summary>
    public static bool TryReadText(string path, long maxBytes, string? insideFolder, out string text, out string problem)
    {
        text = string.Empty;
        try
        {
            if (insideFolder != null && LeadsOutside(path, insideFolder))
            {
                problem = $"it is a link to a file outside '{insideFolder}', and only links that stay inside that folder are followed";
                return false;
            }

            using var handle = OpenRegular(path, UnixFileCalls.ReadOnly, out var size);
            if (size > maxBytes)
            {
                problem = TooBig(size, maxBytes);
                return false;
            }

            // Read one byte past the cap: a file that grows while read is still caught.
            var buffer = new byte[Math.Min(size, maxBytes) + 1];
            var total = 0;
            while (total < buffer.Length)
            {
                var read = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                if (read == 0) break;
                total += read;
                if (total == buffer.Length && total <= maxBytes) Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, buffer.Length * 2L));
            }

            if (total > maxBytes)
            {
                problem = TooBig(maxBytes + 1, maxBytes);
                return false;
            }

            using var reader = new StreamReader(new MemoryStream(buffer, 0, total), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
            problem = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Adds <paramref name="bytes"/> to the end of a regular file (made when missing) in one write; if the write
    /// fails the file is cut back to its old length, so no half line stays behind. Throws <see cref="IOException"/>.
    /// </summary>
    public static void Append(string path, ReadOnlySpan<byte> bytes)
    {
        using var handle = OpenRegular(path, UnixFileCalls.WriteOnly | UnixFileCalls.Create, out _);
        using var stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
        AppendAtEnd(stream, bytes);
    }

    /// <summary>
    /// Opens a regular file to write from its start, made when missing and emptied when not; a pipe or a device is
    /// refused at once, never waited on. With <paramref name="mustBeNew"/> any existing name fails the open, a
    /// planted link too, so nothing is ever written through one. Throws <see cref="IOException"/>.
    /// </summary>
    public static FileStream CreateForWriting(string path, bool mustBeNew)
    {
        if (!UnixFileCalls.Available)
        {
            return new FileStream(path, mustBeNew ? FileMode.CreateNew : FileMode.Create, FileAccess.Write, FileShare.Read);
        }

        var handle = OpenRegular(path, UnixFileCalls.WriteOnly | UnixFileCalls.Create | (mustBeNew ? UnixFileCalls.Exclusive : 0), out var size);
        var stream = new FileStream(handle, FileAccess.Write);
        try
        {
            if (size > 0) stream.SetLength(0);
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>Why an existing path is not a regular file ("a pipe", "a folder"...), or null when it is one or is missing.</summary>
    public static string? NotRegularFile(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!File.Exists(path) || !UnixFileCalls.Available) return null;
        var fd = UnixFileCalls.Open(path, UnixFileCalls.ReadOnly | UnixFileCalls.NonBlocking | UnixFileCalls.CloseOnExec, 0);
        if (fd < 0) return null;
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        return UnixFileCalls.Describe(fd, out var type, out _) && type != UnixFileCalls.RegularFile ? KindOf(type) : null;
    }

    internal static void AppendAtEnd(Stream stream, ReadOnlySpan<byte> bytes)
    {
        var start = stream.Seek(0, SeekOrigin.End);
        try
        {
            stream.Write(bytes);
            stream.Flush();
        }
        catch (IOException)
        {
            try
            {
                stream.SetLength(start);
            }
            catch (IOException)
            {
                // The write's own failure is the one worth reporting.
            }

            throw;
        }
    }

    private static SafeFileHandle OpenRegular(string path, int flags, out long size)
    {
        if (!UnixFileCalls.Available)
        {
            if (Directory.Exists(path)) throw new IOException("it is a folder, not a file");
            var mode = (flags & UnixFileCalls.Create) != 0 ? FileMode.OpenOrCreate : FileMode.Open;
            var access = (flags & UnixFileCalls.WriteOnly) != 0 ? FileAccess.Write : FileAccess.Read;
            var plain = File.OpenHandle(path, mode, access, FileShare.ReadWrite);
            size = RandomAccess.GetLength(plain);
            return plain;
        }

        // Non-blocking: opening a pipe must not wait for the other end; the type check below refuses it anyway.
        var fd = UnixFileCalls.Open(path, flags | UnixFileCalls.NonBlocking | UnixFileCalls.CloseOnExec, 0b110_100_100);
        if (fd < 0)
        {
            var error = UnixFileCalls.LastError();
            // A pipe with nobody reading refuses a non-blocking write open; say what it is instead.
            if (NotRegularFile(path) is { } kind) throw new IOException($"it is {kind}, not a regular file");
            throw error == 13 ? new UnauthorizedAccessException(UnixFileCalls.ErrorText(error)) : new IOException(UnixFileCalls.ErrorText(error));
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!UnixFileCalls.Describe(fd, out var type, out size))
        {
            var error = UnixFileCalls.LastError();
            handle.Dispose();
            throw new IOException(UnixFileCalls.ErrorText(error));
        }

        if (type != UnixFileCalls.RegularFile)
        {
            handle.Dispose();
            throw new IOException($"it is {KindOf(type)}, not a regular file");
        }

        return handle;
    }

    private static bool LeadsOutside(string path, string folder)
    {
        string? realFile, realFolder;
        if (!OperatingSystem.IsWindows())
        {
            realFolder = UnixFileCalls.RealPath(folder);
            realFile = UnixFileCalls.RealPath(path);
            // A missing file or a dangling link: reading it fails with its own message.
            if (realFile == null || realFolder == null) return false;
        }
        else
        {
            realFolder = Path.GetFullPath(folder);
            var info = new FileInfo(path);
            realFile = info.LinkTarget == null ? info.FullName : info.ResolveLinkTarget(returnFinalTarget: true)?.FullName;
            if (realFile == null) return false;
        }

        var inside = Path.TrimEndingDirectorySeparator(realFolder) + Path.DirectorySeparatorChar;
        return !realFile.StartsWith(inside, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    private static string KindOf(int type) => type switch
    {
        UnixFileCalls.RegularFile => "a regular file",
        UnixFileCalls.Folder => "a folder",
        UnixFileCalls.Pipe => "a pipe",
        UnixFileCalls.CharacterDevice or UnixFileCalls.BlockDevice => "a device",
        UnixFileCalls.Socket => "a socket",
        _ => "not a regular file",
    };

    // Sizes said exactly: a file just over the cap is not "1 MiB".
    private static string TooBig(long size, long maxBytes) => size > maxBytes + 1
        ? $"it is {Size(size)}, and files up to {Limit(maxBytes)} are read"
        : $"it is more than {Limit(maxBytes)}, and files up to {Limit(maxBytes)} are read";

    private static string Limit(long bytes) => bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0
        ? string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024 * 1024)} MiB ({bytes:N0} bytes)")
        : Size(bytes);

    private static string Size(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes:N0} bytes");
}
