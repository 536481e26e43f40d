using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Strandbridge.Desktop.Audio;

/// <summary>
/// ALSA prints dozens of lines to stderr while it looks for a sound card that is not there (a server, a CI
/// machine). While the sound device opens, its messages go to a handler that drops them.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    /// <summary>Drops ALSA's messages until <see cref="Restore"/>; false where there is no ALSA.</summary>
    public static bool Silence() => SetHandler(&Drop);

    /// <summary>Back to ALSA's own handler, so problems while playing are still reported.</summary>
    public static void Restore() => SetHandler(null);

    private static bool SetHandler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            snd_lib_error_set_handler(handler);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    // ALSA's handler is variadic; one that takes only the fixed arguments and ignores them is safe to call so.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Drop(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);
}
