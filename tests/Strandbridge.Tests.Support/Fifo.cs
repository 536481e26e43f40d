using System.Runtime.InteropServices;

namespace Strandbridge.Tests.Support;

/// <summary>
/// Makes a named pipe (Linux and other Unix systems). Called directly rather than through the mkfifo program:
/// starting a child process from a test disturbs the allocation counts other tests take at the same time.
/// </summary>
internal static class Fifo
{
    public static void Make(string path)
    {
        if (MakeCall(path, 0b110_100_100) != 0) throw new IOException($"mkfifo '{path}' failed: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeCall(string path, uint mode);
}
