/*
 * Parses the command line and returns the invoked command's exit code.
 */
using System.CommandLine;

namespace Strandbridge.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandLineApp.Build().Parse(args).Invoke();
}
