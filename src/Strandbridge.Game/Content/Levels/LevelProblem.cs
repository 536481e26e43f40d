namespace Strandbridge.Game.Content.Levels;

/// <summary>One thing wrong with a level file: which file, which field (a JSON path) and what was expected.</summary>
public sealed record LevelProblem(string File, string Path, string Message)
{
    public override string ToString() => $"{File}: {Path}: {Message}";
}
