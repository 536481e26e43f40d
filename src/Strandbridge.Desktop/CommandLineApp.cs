/*
 * Turns the program's arguments into one run and returns its exit code. Run parses them against
 * the command tree that Build makes, and a parse error, which includes a value outside the limits
 * set through CommandLineErrors.Bound, ends the program before any action is invoked. Otherwise
 * the root action packs the values into a RunOptions, refuses combinations that contradict each
 * other, and hands over to a single runner. The order of those tests matters: replay is chosen
 * first, then monkey, then headless with a bot, plain headless, and last the window.
 */
using System.CommandLine;
using Strandbridge.Game.Autopilot;

namespace Strandbridge.Desktop;

/// <summary>The command line: play in a window (default), run headless, or check level files.</summary>
public static class CommandLineApp
{
    /// <summary>Window sizes a monitor can show; larger ones fail in the window system or the driver.</summary>
    public const int MinWindowSize = 64;
    public const int MaxWindowSize = 8192;

    /// <summary>Longest run asked for in seconds (a day): more would overflow the frame count.</summary>
    public const float MaxSeconds = 86_400f;

    /// <summary>Parses and runs; a command line that does not parse exits 2 with one line on standard error.</summary>
    public static int Run(string[] args)
    {
        var parsed = Build().Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // Only the first error is described, so a command line with two mistakes reports the
            // second after the first is corrected. Standard error keeps the message apart from the
            // JSON summary that headless runs print.
            Console.Error.WriteLine("error: " + CommandLineErrors.Describe(parsed));
            return ExitCodes.BadCommandLine;
        }

        // Invoke runs the action of the command that matched, so a subcommand goes its own way
        // without passing through the checks in the root action below.
        return parsed.Invoke();
    }

    /// <summary>
    /// The option objects are both the parser's definitions and the keys its results are read with,
    /// so the action captures these same instances. A new option has to be declared, added to the
    /// root and read in the action.
    /// </summary>
    public static RootCommand Build()
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window and print a JSON summary as the last line." };
        // A nullable type keeps "not given" apart from a real value: --frames 0 is accepted and
        // arrives as 0, while leaving the option out gives null.
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames." };
        var seconds = new Option<float?>("--seconds") { Description = "Stop after this many seconds of game frames (60 frames a second headless)." };
        var seed = new Option<ulong>("--seed") { Description = "Seed of the game's random generator; the same seed repeats a headless run.", DefaultValueFactory = _ => 1UL };
        var level = new Option<int?>("--level") { Description = "Play this level number for this run (the stored level number is left alone)." };
        var markers = new Option<bool>("--markers") { Description = "Draw the level designer's markers." };
        var autopilot = new Option<bool>("--autoplay") { Description = "Let the bot steer the player (watch it in the window, or with --headless get a JSON summary)." };
        // Width and height have defaults, so their values alone can't tell whether the user asked
        // for a size; SizeGiven is worked out for that below.
        var width = new Option<int>("--width") { Description = "Window width in pixels.", DefaultValueFactory = _ => 540 };
        var height = new Option<int>("--height") { Description = "Window height in pixels.", DefaultValueFactory = _ => 960 };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the last frame to this file, then quit (use with --frames or --seconds)." };
        var settings = new Option<string?>("--settings") { Description = "Settings file to use instead of the one in the user's config folder." };
        var noAnalytics = new Option<bool>("--no-analytics") { Description = "Do not write the analytics file." };
        var content = new Option<string?>("--content") { Description = "Folder holding levels/ (default: the one shipped beside the program)." };
        var monkey = new Option<bool>("--monkey") { Description = "With --headless: a monkey plays levels with random input and a JSON summary is printed." };
        var mute = new Option<bool>("--mute") { Description = "Play without sound effects." };
        var reportFps = new Option<bool>("--report-fps") { Description = "Draw uncapped and print the median and 95th percentile frame time at exit." };
        var record = new Option<string?>("--record") { Description = "Record the run (seed, level, every frame's input) to this file; --replay plays it back." };
        var replay = new Option<string?>("--replay") { Description = "Play a recorded run back (in the window, or with --headless) and check it against its recording." };
        var watch = new Option<bool>("--watch") { Description = "In the window: reload the level being played whenever its file changes." };
        var screenshotEvery = new Option<int?>("--screenshot-every") { Description = "With --screenshot: also save a PNG every this many frames, the frame number added to the file name." };
        var bot = new Option<string?>("--bot") { Description = "Let a bot steer the player: idle (one tap, then nothing), novice or expert (the same as --autoplay)." };
        // Any other word becomes a parse error, which CommandLineErrors.Describe words as a list
        // of the accepted names. The names here have to agree with those BotNames.Parse
        // understands.
        bot.AcceptOnlyFromAmong("idle", "novice", "expert");
        var pauseAt = new Option<int?>("--pause-at") { Description = "Open the pause panel at this frame (in the window)." };
        var settingsAt = new Option<int?>("--settings-at") { Description = "Open the settings panel at this frame (in the window)." };
        var runs = new Option<int>("--runs") { Description = "With --monkey: how many levels to play.", DefaultValueFactory = _ => 10 };

        // Each call adds a validator and also stores the wording of the limits, so --width 63 and
        // --width abc are both answered with "a whole number from 64 to 8192". Both ends are
        // accepted, and an optional value that was left out passes.
        CommandLineErrors.Bound(frames, 0, int.MaxValue);
        CommandLineErrors.Bound(seconds, 0f, MaxSeconds);
        CommandLineErrors.Bound(width, MinWindowSize, MaxWindowSize);
        CommandLineErrors.Bound(height, MinWindowSize, MaxWindowSize);
        CommandLineErrors.Bound(runs, 1, 1_000_000);
        CommandLineErrors.Bound(screenshotEvery, 1, int.MaxValue);

        var root = new RootCommand("Strandbridge: race over the stages, grow your hair, cross the bridges.")
        {
            headless, frames, seconds, seed, level, markers, autopilot, width, height, screenshot, settings, noAnalytics, content, monkey, runs, reportFps,
            LevelsCheckCommand.Build(),
        };
        root.Options.Add(mute);
        root.Options.Add(record);
        root.Options.Add(replay);
        root.Options.Add(watch);
        root.Options.Add(screenshotEvery);
        root.Options.Add(bot);
        root.Options.Add(pauseAt);
        root.Options.Add(settingsAt);

        root.SetAction(result =>
        {
            // A bot named with --bot wins over --autoplay: "--bot novice --autoplay" plays the
            // novice, --autoplay alone the expert, and neither leaves Bot null. SizeGiven looks at
            // whether either option was typed, not at its value, so --width 540 counts as given
            // although it equals the default.
            var options = new RunOptions
            {
                Headless = result.GetValue(headless),
                Frames = result.GetValue(frames),
                Seconds = result.GetValue(seconds),
                Seed = result.GetValue(seed),
                Level = result.GetValue(level),
                Markers = result.GetValue(markers),
                Bot = BotNames.Parse(result.GetValue(bot)) ?? (result.GetValue(autopilot) ? BotSkill.Expert : null),
                Width = result.GetValue(width),
                Height = result.GetValue(height),
                SizeGiven = result.GetResult(width) is { Implicit: false } || result.GetResult(height) is { Implicit: false },
                Screenshot = result.GetValue(screenshot),
                ScreenshotEvery = result.GetValue(screenshotEvery),
                SettingsPath = result.GetValue(settings),
                NoAnalytics = result.GetValue(noAnalytics),
                ContentPath = result.GetValue(content),
                Mute = result.GetValue(mute),
                ReportFps = result.GetValue(reportFps),
                RecordPath = result.GetValue(record),
                ReplayPath = result.GetValue(replay),
                Watch = result.GetValue(watch),
                PauseAtFrame = result.GetValue(pauseAt),
                SettingsAtFrame = result.GetValue(settingsAt),
            };
            if (options.Screenshot != null)
            {
                // Headless is tested first, so the target path is only examined when a window will
                // exist to take the picture. A null problem means the run may go on.
                var problem = options.Headless ? "a screenshot needs the window, so it cannot be taken with --headless" : ScreenshotTarget.Problem(options.Screenshot);
                if (problem != null)
                {
                    Console.Error.WriteLine($"error: --screenshot: {problem}");
                    return ExitCodes.BadCommandLine;
                }
            }

            // Tried before the run like a screenshot: a folder, a pipe or a device is refused, not found out at the end.
            if (options.RecordPath != null && ScreenshotTarget.Problem(options.RecordPath) is { } recordProblem)
            {
                Console.Error.WriteLine($"error: --record: {recordProblem}");
                return ExitCodes.BadCommandLine;
            }

            // The monkey switch is read from the parse result because RunOptions does not carry
            // it.
            if (options.ReplayPath != null && (options.Autopilot || options.RecordPath != null || options.Watch || result.GetValue(monkey)))
            {
                Console.Error.WriteLine("error: --replay plays a recorded run as it was; it does not go with --autoplay, --bot, --monkey, --record or --watch.");
                return ExitCodes.BadCommandLine;
            }

            // The recording fixes these; taking them silently would play something else than asked.
            if (options.ReplayPath != null && GivenOf(result, frames, seconds, seed, level, width, height, pauseAt, runs) is { } fixedByRecording)
            {
                // Typing the option is enough to be refused, even with its default value: --replay
                // with --seed 1 stops here and names --seed.
                Console.Error.WriteLine($"error: --replay plays the recorded run as it was (its seed, level, window size and length come from the recording); it does not go with {fixedByRecording}.");
                return ExitCodes.BadCommandLine;
            }

            if (options.Watch && options.Headless)
            {
                Console.Error.WriteLine("error: --watch reloads levels in the window; it does not go with --headless.");
                return ExitCodes.BadCommandLine;
            }

            // Has to stay below the checks above, which are what keep conflicting options from
            // reaching the replay.
            if (options.ReplayPath != null) return ReplayRunner.Run(options);

            if (result.GetValue(monkey))
            {
                // Tested before the headless requirement, so --monkey with --record gets this
                // message whether or not --headless was given.
                if (options.RecordPath != null)
                {
                    Console.Error.WriteLine("error: --record records one run; it does not go with --monkey.");
                    return ExitCodes.BadCommandLine;
                }

                if (!options.Headless)
                {
                    Console.Error.WriteLine("error: --monkey needs --headless.");
                    return ExitCodes.BadCommandLine;
                }

                // The number of levels travels as its own argument, since RunOptions has no place
                // for it.
                return SoakRunner.Run(options, result.GetValue(runs));
            }

            // Only a headless bot run has its own runner; in the window the bot reaches
            // WindowRunner through the options.
            if (options.Headless && options.Autopilot) return AutoplayRunner.Run(options);
            return options.Headless ? HeadlessRunner.Run(options) : WindowRunner.Run(options);
        });
        return root;
    }

    /// <summary>The names of those options written on the command line, joined with commas; null for none.</summary>
    private static string? GivenOf(ParseResult result, params Option[] options)
    {
        var given = new List<string>();
        foreach (var option in options)
        {
            // GetResult is null for an absent option without a default, and Implicit is true where
            // the parser filled in a default, so only typed options pass. Names come out in the
            // caller's order: "--seed 7 --frames 100" gives "--frames, --seed".
            if (result.GetResult(option) is { Implicit: false }) given.Add(option.Name);
        }

        return given.Count == 0 ? null : string.Join(", ", given);
    }
}
