namespace Strandbridge.Game.Content.Levels;

/// <summary>A checked level: the level when it passed, and every problem found otherwise.</summary>
public sealed class LevelCheckResult
{
    public LevelCheckResult(LevelFile? level, IReadOnlyList<LevelProblem> problems)
    {
        Level = problems.Count == 0 ? level : null;
        Problems = problems;
    }

    public LevelFile? Level { get; }

    public IReadOnlyList<LevelProblem> Problems { get; }

    public bool IsValid => Problems.Count == 0 && Level != null;
}
