namespace Strandbridge.Tests.Support;

/// <summary>A test of named pipes, /proc or /dev: skipped, with the reason, where those are not Linux's.</summary>
internal sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux: named pipes, /proc and /dev/zero as this test uses them";
    }
}
