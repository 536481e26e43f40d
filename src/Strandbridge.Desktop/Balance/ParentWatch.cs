namespace Strandbridge.Desktop.Balance;

/// <summary>
/// A worker ends with the report that started it. Its standard input is a pipe from the parent that nothing is
/// ever written to: when the parent goes (ended, stopped with SIGTERM or SIGINT, or killed outright) the pipe
/// closes, the read here comes back empty, and the worker exits too instead of running on adopted by init.
/// </summary>
public static class ParentWatch
{
    /// <summary>The exit code of a worker whose parent went away.</summary>
    public const int ParentGoneExitCode = 143;

    public static void Start(Stream parentPipe)
    {
        var thread = new Thread(() => Watch(parentPipe)) { IsBackground = true, Name = "parent watch" };
        thread.Start();
    }

    private static void Watch(Stream parentPipe)
    {
        var buffer = new byte[64];
        try
        {
            while (parentPipe.Read(buffer, 0, buffer.Length) > 0)
            {
            }
        }
        catch (IOException)
        {
            // A broken pipe says the same as an empty read.
        }

        Environment.Exit(ParentGoneExitCode);
    }
}
