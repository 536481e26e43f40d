/*
 * Builds the `levels` command group and carries out its `check` subcommand. Run gathers problems
 * from the list and the level files into one shared list, prints them to standard error and a
 * one-line total to standard output. Its return value becomes the exit code: 0 without problems, 1
 * with some, 2 when the shipped list is missing. CheckIndex adds to the same list and returns the
 * parsed list, so Run can go on to the levels it names.
 */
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
        return new Command("levels", "Work with level files.") { check, Balance.LevelsBalanceCommand.Build(), Balance.LevelsGenerateCommand.Build() };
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

            // Null when the list could not be read; the loop below then has nothing to visit and
            // the read problem alone is reported.
            var index = CheckIndex(indexPath, problems);
            checkedCount++;
            foreach (var entry in index?.Levels ?? new List<LevelIndexEntry>())
            {
                if (!LevelChecker.IsUsable(entry)) continue;
                problems.AddRange(LevelChecker.CheckFile(Path.Combine(folder, entry.File!)).Problems);
                checkedCount++;
            }
        }
        else
        {
            foreach (var file in files)
            {
                // Directories and symbolic links, even ones whose target is gone, go on to the
                // checker. A path stopped here adds a problem but not to the count: one missing
                // file and one with three problems give "1 file(s) checked: 4 problem(s)."
                if (!File.Exists(file) && !Directory.Exists(file) && new FileInfo(file).LinkTarget == null)
                {
                    problems.Add(new LevelProblem(file, "$", "no such file"));
                    continue;
                }

                // The file name alone, in any case, decides whether a file is checked as a list or
                // as a level.
                var isIndex = string.Equals(Path.GetFileName(file), LevelLibrary.IndexFileName, StringComparison.OrdinalIgnoreCase);
                if (isIndex) CheckIndex(file, problems);
                else problems.AddRange(LevelChecker.CheckFile(file).Problems);
                checkedCount++;
            }
        }

        foreach (var p in problems) Console.Error.WriteLine(p);

        Console.WriteLine(problems.Count == 0
            ? $"{checkedCount} file(s) checked: all good."
            : $"{checkedCount} file(s) checked: {problems.Count} problem(s).");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Checks a level list and that every file it names is there beside it.</summary>
    private static LevelIndexFile? CheckIndex(string path, List<LevelProblem> problems)
    {
        var name = Path.GetFileName(path);
        // Made absolute first, since a bare file name has no directory part to look in.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!LevelChecker.TryRead(path, out var json, out var why))
        {
            problems.Add(new LevelProblem(name, "$", why));
            return null;
        }

        var (index, indexProblems) = LevelChecker.CheckIndexJson(name, json);
        problems.AddRange(indexProblems);
        var entries = index?.Levels ?? new List<LevelIndexEntry>();
        // Skipped entries still advance i, so the reported position matches the JSON: the second
        // entry is $.levels[1].file.
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (!LevelChecker.IsUsable(entry)) continue;
            var levelPath = Path.Combine(folder, entry!.File!);
            if (!File.Exists(levelPath) && new FileInfo(levelPath).LinkTarget == null)
            {
                problems.Add(new LevelProblem(name, $"$.levels[{i}].file", $"names \"{entry.File}\", which is not in '{folder}'"));
            }
        }

        return index;
    }
}
