using System.Runtime.InteropServices;

namespace Strandbridge.Engine.Files;

/// <summary>
/// The few libc calls .NET does not offer: opening without blocking (a pipe with no writer would hang an
/// ordinary open), asking an open file what kind it is, and resolving every link in a path.
/// </summary>
internal static partial class UnixFileCalls
{
    public const int ReadOnly = 0x0;
    public const int WriteOnly = 0x1;
    public const int Create = 0x40;
    public const int Exclusive = 0x80;
    public const int NonBlocking = 0x800;
    public const int CloseOnExec = 0x80000;

    public const int TypeMask = 0xF000;
    public const int RegularFile = 0x8000;
    public const int Folder = 0x4000;
    public const int Pipe = 0x1000;
    public const int CharacterDevice = 0x2000;
    public const int BlockDevice = 0x6000;
    public const int Socket = 0xC000;

    private const int EmptyPath = 0x1000;
    private const uint WantType = 0x1;
    private const uint WantSize = 0x200;

    /// <summary>The open flags above are Linux's; elsewhere the plain .NET calls are used.</summary>
    public static bool Available => OperatingSystem.IsLinux();

    public static int Open(string path, int flags, int mode) => OpenCall(path, flags, mode);

    /// <summary>The file type bits and the size of an open file, or false with errno set.</summary>
    public static bool Describe(int fd, out int type, out long size)
    {
        Span<byte> buffer = stackalloc byte[256];
        buffer.Clear();
        if (StatxCall(fd, string.Empty, EmptyPath, WantType | WantSize, ref MemoryMarshal.GetReference(buffer)) != 0)
        {
            type = 0;
            size = 0;
            return false;
        }

        // The extended stat record has one layout on every architecture: mode at byte 28, size at byte 40.
        type = BitConverter.ToUInt16(buffer[28..30]) & TypeMask;
        size = BitConverter.ToInt64(buffer[40..48]);
        return true;
    }

    /// <summary>The path with every link and "..", resolved; null when some part of it does not exist.</summary>
    public static string? RealPath(string path)
    {
        var result = RealPathCall(path, 0);
        if (result == 0) return null;
        try
        {
            return Marshal.PtrToStringUTF8(result);
        }
        finally
        {
            FreeCall(result);
        }
    }

    public static int LastError() => Marshal.GetLastPInvokeError();

    public static string ErrorText(int error) => Marshal.GetPInvokeErrorMessage(error);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenCall(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatxCall(int fd, string path, int flags, uint mask, ref byte buffer);

    [LibraryImport("libc", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint RealPathCall(string path, nint resolved);

    [LibraryImport("libc", EntryPoint = "free")]
    private static partial void FreeCall(nint pointer);
}
