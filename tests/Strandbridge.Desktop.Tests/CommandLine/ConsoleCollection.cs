namespace Strandbridge.Desktop.Tests.CommandLine;

/// <summary>Tests that capture standard output and error run alone, so no other test writes into the capture.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "Console";
}
