using System.CommandLine;
using Strandbridge.Game.Content.Levels;

namespace Strandbridge.Desktop;

/// <summary><c>levels check [FILES]</c>: checks level files (or the shipped list and all its levels) and says what is wrong.</summary>
public static class LevelsCheckCommand
{
    public static Command Build()
    {
        var files = new Argument<string[]>("files") { Description = "Level files to check; without any, the shipped level list and every level it names.", Arity = ArgumentArity.ZeroOrMore };
        var check = new Command("check", "Check level files and report every problem with the file, the field and what was expected.") { files };
        check.SetAction(result => Run(result.GetValue(files) ?? Array.Empty<string>()));
        return new Command("levels", "Work with level files.") { check, Balance.LevelsBalanceCommand.Build() };
    }

    public static int Run(string[] files)
    {
        var problems = new List<LevelProblem>();
        var checkedCount = 0;
        if (files.Length == 0)
        {
            var folder = Path.Combine(AppContext.BaseDirectory, "content", "levels");
            var indexPath = Path.Combine(folder, LevelLibrary.IndexFileName);
            if (!File.Exists(indexPath))
            {
                Console.Error.WriteLine($"error: no level list at '{indexPath}'.");
                return 2;
            }

            var (index, indexProblems) = LevelChecker.CheckIndexJson(LevelLibrary.IndexFileName, File.ReadAllText(indexPath));
            problems.AddRange(indexProblems);
            checkedCount++;
            if (index?.Levels != null)
            {
                foreach (var entry in index.Levels)
                {
                    problems.AddRange(LevelChecker.CheckFile(Path.Combine(folder, entry.File!)).Problems);
                    checkedCount++;
                }
            }
        }
        else
        {
            foreach (var file in files)
            {
                if (!File.Exists(file))
                {
                    problems.Add(new LevelProblem(file, "$", "no such file"));
                    continue;
                }

                var isIndex = string.Equals(Path.GetFileName(file), LevelLibrary.IndexFileName, StringComparison.OrdinalIgnoreCase);
                problems.AddRange(isIndex
                    ? LevelChecker.CheckIndexJson(Path.GetFileName(file), File.ReadAllText(file)).Problems
                    : LevelChecker.CheckFile(file).Problems);
                checkedCount++;
            }
        }

        foreach (var p in problems) Console.Error.WriteLine(p);
        Console.WriteLine(problems.Count == 0
            ? $"{checkedCount} file(s) checked: all good."
            : $"{checkedCount} file(s) checked: {problems.Count} problem(s).");
        return problems.Count == 0 ? 0 : 1;
    }
}
