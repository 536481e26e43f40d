/*
 * Plays shipped levels through GameRun with extreme frame lengths and a very small time scale, and
 * checks the positions and the rope solver's step count. The hitch test gets everything moving,
 * notes positions and game time, runs the named hitch and compares. AssertOnStages then checks
 * characters and hair particles against stage rectangles worked out from the same level file the
 * game loaded. The time scale test leaves geometry aside and counts solver steps second by second.
 */
using System.Numerics;
using Strandbridge.Engine.Ropes;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Content.Levels;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Tests.Robustness;

/// <summary>
/// Long hitches in a shipped level in play: a window dragged for seconds, a machine that stalls. The hair and
/// the characters must stay on the stages, finite, moving no further than the clamped game time allows.
/// </summary>
public class LevelHitchTests
{
    /// <summary>
    /// Used both for depth below the floor at height 0 and for reach beyond the stage edges.
    /// </summary>
    private const float FloorMargin = 0.3f;

    // Faster than anything walks or is pulled back; a hitch that moves a character further has thrown it.
    private const float FastestCharacterSpeed = 25f;

    /// <summary>
    /// The number is the zero-based level index put into the preferences, and the text selects the
    /// frame pattern in Hitch.
    /// </summary>
    [Theory]
    [InlineData(0, "one five-second frame")]
    [InlineData(0, "ten five-second frames")]
    [InlineData(0, "ten seconds of dragging, then a ten-second frame")]
    [InlineData(0, "ten seconds of frames of nothing and of five seconds")]
    [InlineData(5, "one five-second frame")]
    [InlineData(5, "ten seconds of dragging, then a ten-second frame")]
    [InlineData(5, "ten seconds of frames of nothing and of five seconds")]
    public void A_hitch_leaves_hair_and_characters_on_the_stages(int levelNumber, string hitch)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(LevelManager.PlayerLevelKey, levelNumber);
        using var run = new GameRun(_ => prefs);
        Assert.True(run.StartLevel());
        var level = ShippedLevel(levelNumber);

        // Start the race and run forward for a second, so the player, the rivals and the hair are all moving.
        run.Headless.Script.Press(new Vector2(270f, 700f));
        // Frames between the press and the drag let the game see them as two separate inputs.
        run.Headless.Frames(2);
        run.Headless.Script.DragTo(new Vector2(300f, 560f));
        run.Headless.RunSeconds(1f);
        var characters = new List<CharacterMovementControllerBase>();
        run.Host.Scenes.ActiveScene!.FindComponents(characters);
        // With fewer than two there would be no rival in play, and the test would cover less than
        // it claims.
        Assert.True(characters.Count >= 2);
        var before = characters.ConvertAll(c => c.Transform.Position);
        var gameTimeBefore = run.Host.Time.TotalTime;

        Hitch(run, hitch);

        var moved = run.Host.Time.TotalTime - gameTimeBefore;
        for (var i = 0; i < characters.Count; i++)
        {
            var distance = Vector3.Distance(before[i], characters[i].Transform.Position);
            // The limit follows the game time that really passed, not the length of the frames. If
            // a five-second frame advanced the game by 0.1 s, a character could move 25 * 0.1 +
            // 0.5 = 3 units.
            Assert.True(distance <= FastestCharacterSpeed * moved + 0.5f, $"{characters[i].SceneObject.Name} moved {distance} in {moved} s of game time");
        }

        AssertOnStages(run, level, characters, "right after the hitch");
        // A body that was given a wrong speed may still be in place right after the hitch and
        // leave the stage only later, hence the second look.
        run.Headless.RunSeconds(1f);
        AssertOnStages(run, level, characters, "a second later");
        Assert.Empty(run.Exceptions);
    }

    [Fact]
    public void At_a_time_scale_of_two_hundredths_the_hair_keeps_being_simulated()
    {
        using var run = new GameRun();
        Assert.True(run.StartLevel());
        var solver = PlayerMovementController.Instance!.GetComponent<Strandbridge.Game.Hair.CharacterHairControllerBase>()!.HairPartControllers[0].GetSolver!.Solver;
        run.Headless.RunSeconds(1f);
        run.Host.Time.TimeScale = 0.02f;
        // Taken after the second at normal speed, so only steps made at the slow scale are
        // counted.
        var steps = solver.StepCount;

        // 10 s of frames at 0.02 are 0.2 s of game time: ten fixed steps, coming about once a second.
        var counts = new List<int>();
        for (var second = 0; second < 10; second++)
        {
            run.Headless.RunSeconds(1f);
            counts.Add(solver.StepCount - steps);
        }

        // The counts are running totals, so the last one covers all ten seconds. One step either
        // way is allowed for rounding at the ends.
        Assert.InRange(counts[^1], 9, 11);
        // Compares totals two seconds apart because a step that comes about once a second can slip
        // past a boundary. Totals of 1, 1, 2 pass, while 1, 1, 1 mean the hair stood still.
        for (var i = 2; i < counts.Count; i++) Assert.True(counts[i] > counts[i - 2], $"no step in seconds {i} and {i + 1}: {string.Join(", ", counts)}");
        Assert.Empty(run.Exceptions);
    }

    /// <summary>
    /// Drives the frames that a hitch name describes. The last pattern is the default branch, so a
    /// misspelt name in the test data would run that one without an error.
    /// </summary>
    private static void Hitch(GameRun run, string hitch)
    {
        var headless = run.Headless;
        switch (hitch)
        {
            case "one five-second frame":
                headless.Frame(5f);
                break;
            case "ten five-second frames":
                for (var i = 0; i < 10; i++) headless.Frame(5f);
                break;
            case "ten seconds of dragging, then a ten-second frame":
                // Frames of zero length advance no time; 600 of them match ten seconds at 60
                // frames a second.
                for (var i = 0; i < 600; i++) headless.Frame(0f);
                headless.Frame(10f);
                break;
            default:
                // Even turns are empty and odd ones last five seconds, so ten long frames each
                // follow an empty one.
                for (var i = 0; i < 20; i++) headless.Frame(i % 2 == 0 ? 0f : 5f);
                break;
        }
    }

    /// <summary>
    /// Reads the level again from the folder GameRun uses by default, so its stage sizes match the
    /// level in play.
    /// </summary>
    private static LevelFile ShippedLevel(int number)
    {
        var folder = Path.Combine(GameRun.ShippedContent, "levels");
        var (index, _) = LevelChecker.CheckIndexJson(LevelLibrary.IndexFileName, File.ReadAllText(Path.Combine(folder, LevelLibrary.IndexFileName)));
        return LevelChecker.CheckFile(Path.Combine(folder, index!.Levels![number].File!)).Level!;
    }

    /// <summary>
    /// Checks characters first and then the active particles of each rope solver in the scene. The
    /// text in "when" tells in a failure message which of the two looks found it.
    /// </summary>
    private static void AssertOnStages(GameRun run, LevelFile level, List<CharacterMovementControllerBase> characters, string when)
    {
        var (centers, _) = LevelBuilder.StageLayout(level);
        foreach (var c in characters)
        {
            var p = c.Transform.Position;
            Assert.True(OverStage(level, centers, p), $"{when}: {c.SceneObject.Name} at {p} is off every stage");
            Assert.InRange(p.Y, -FloorMargin, 1f);
        }

        var solvers = new List<RopeSolverComponent>();
        run.Host.Scenes.ActiveScene!.FindComponents(solvers);
        var particles = 0;
        foreach (var component in solvers)
        {
            var solver = component.Solver;
            var positions = solver.Positions;
            for (var i = 0; i < positions.Length; i++)
            {
                // Positions also has slots for particles that are not active, and those say
                // nothing about visible hair.
                if (!solver.IsParticleActive(i)) continue;
                particles++;
                var x = positions[i];
                // Has to be checked on its own: an infinite height would pass the floor check, and
                // OverStage does not look at height.
                Assert.True(float.IsFinite(x.X) && float.IsFinite(x.Y) && float.IsFinite(x.Z), $"{when}: particle {i} of {component.SceneObject.Name} at {x}");
                Assert.True(x.Y >= -FloorMargin, $"{when}: particle {i} of {component.SceneObject.Name} at {x} is through the floor");
                Assert.True(OverStage(level, centers, x), $"{when}: particle {i} of {component.SceneObject.Name} at {x} is off every stage");
            }
        }

        // Without this the loops could find no particles and the test would pass having checked no
        // hair.
        Assert.True(particles > 0, "the level must have hair");
    }

    /// <summary>
    /// Looks at X and Z only; callers check the height. Stages are centred on X = 0 and placed
    /// along Z, so one of size 10 by 20 centred at Z = 30 covers X from -5.3 to 5.3 and Z from 19.7
    /// to 40.3, margin included.
    /// </summary>
    private static bool OverStage(LevelFile level, float[] centers, Vector3 p)
    {
        for (var s = 0; s < centers.Length; s++)
        {
            var size = level.Stages![s].Size!;
            if (MathF.Abs(p.X) <= size[0] * 0.5f + FloorMargin && MathF.Abs(p.Z - centers[s]) <= size[1] * 0.5f + FloorMargin) return true;
        }

        return false;
    }
}
