namespace Strandbridge.Desktop.Balance;

/// <summary>What <c>levels generate</c> was asked for.</summary>
public sealed record GenerateOptions(int Count, ulong Seed, string Folder, float From, float To, bool Validate, int Seeds, ulong FirstSeed);
