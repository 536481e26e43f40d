using System.Runtime.InteropServices;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// The one piece of GL state raylib does not expose: multisampling can be switched off for a pass that
/// needs no smoothed edges (the sea behind everything), which llvmpipe then rasterises once per pixel
/// instead of once per sample. Safe to call where libGL is missing: it then does nothing.
/// </summary>
public static partial class GlState
{
    private const uint GlMultisample = 0x809D;
    private static bool _unavailable;

    public static void SetMultisample(bool enabled)
    {
        if (_unavailable) return;
        try
        {
            if (enabled) GlEnable(GlMultisample);
            else GlDisable(GlMultisample);
        }
        catch (DllNotFoundException)
        {
            _unavailable = true;
        }
        catch (EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glEnable")]
    private static partial void GlEnable(uint cap);

    [LibraryImport("libGL.so.1", EntryPoint = "glDisable")]
    private static partial void GlDisable(uint cap);
}
