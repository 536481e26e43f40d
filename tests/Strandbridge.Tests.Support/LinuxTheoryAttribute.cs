/*
 * Sets Skip in the constructor, so that off Linux a theory is reported as skipped instead of run.
 */
namespace Strandbridge.Tests.Support;

/// <inheritdoc cref="LinuxFactAttribute"/>
internal sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux: named pipes, /proc and /dev/zero as this test uses them";
    }
}
