using System.Globalization;

namespace Strandbridge.Game.Content.Levels;

/// <summary>The rules a parsed level must keep; each broken rule adds a problem with the field's path.</summary>
internal sealed class LevelRules
{
    private const float MaxCoordinate = 10_000f;
    private const float MaxHairLength = 40f;

    private readonly string _file;
    private readonly List<LevelProblem> _problems;

    public LevelRules(string file, List<LevelProblem> problems)
    {
        _file = file;
        _problems = problems;
    }

    public void Check(LevelFile level)
    {
        if (string.IsNullOrWhiteSpace(level.Name)) Add("$.name", "expected the level's name");
        Range("$.timeLimitSeconds", level.TimeLimitSeconds, 10f, 3600f);

        if (level.Player == null) Add("$.player", "expected the player's start, e.g. { \"start\": [0, 0, 2] }");
        else CheckCharacter("$.player", level.Player);

        CheckHair(level.Hair);
        var stageCount = CheckStages(level.Stages);
        if (level.TotalHairCollectableColorPerCharacter is { } batches) Range("$.totalHairCollectableColorPerCharacter", batches, 1, 20);
        CheckRivals(level.Rivals);
        CheckScissors(level.Scissors);

        if (level.Guillotine == null) Add("$.guillotine", "expected the guillotine, e.g. { \"position\": [0, 0, 80] }");
        else Vector("$.guillotine.position", level.Guillotine.Position, 3);

        if (level.Finish == null)
        {
            Add("$.finish", "expected the finish, e.g. { \"position\": [0, 0, 100] }");
        }
        else
        {
            Vector("$.finish.position", level.Finish.Position, 3);
            if (level.Finish.Tables < LevelChecker.MinScoreTables || level.Finish.Tables > 200)
            {
                Add("$.finish.tables", $"expected at least {LevelChecker.MinScoreTables} score tables (a count can reach {LevelChecker.MinScoreTables}), found {level.Finish.Tables}");
            }

            if (level.Finish.PrinceThresholds == null || level.Finish.PrinceThresholds.Length != 5) Add("$.finish.princeThresholds", "expected five whole numbers, one per prince");
            else for (var i = 0; i < 5; i++) Range($"$.finish.princeThresholds[{i}]", level.Finish.PrinceThresholds[i], 0, 38);
        }

        if (level.Cameras.GameOffset != null) Vector("$.cameras.gameOffset", level.Cameras.GameOffset, 3);
        if (level.Cameras.GameFieldOfView is { } fov) Range("$.cameras.gameFieldOfView", fov, 35f, 60f);
        if (level.Cameras.BridgeFieldOfView is { } bfov) Range("$.cameras.bridgeFieldOfView", bfov, 15f, 90f);
        _ = stageCount;
    }

    private void CheckCharacter(string at, CharacterSpec c)
    {
        Vector(at + ".start", c.Start, 3);
        if (c.MoveSpeed is { } speed) Range(at + ".moveSpeed", speed, 0.1f, 50f);
        if (c.RotateSpeed is { } turn) Range(at + ".rotateSpeed", turn, 0.1f, 100f);
    }

    private void CheckHair(HairSpec? hair)
    {
        if (hair == null)
        {
            Add("$.hair", "expected an object { ... }");
            return;
        }

        Range("$.hair.startLength", hair.StartLength, 0.3f, MaxHairLength);
        Range("$.hair.ropeCount", hair.RopeCount, 1, 15);
        Range("$.hair.hairIncreaseValue", hair.HairIncreaseValue, 0.05f, 10f);
        if (hair.DistanceBetweenHairs is { } d) Range("$.hair.distanceBetweenHairs", d, 0f, 1f);
    }

    private int CheckStages(List<StageSpec>? stages)
    {
        if (stages == null || stages.Count == 0)
        {
            Add("$.stages", "expected a list of at least one stage");
            return 0;
        }

        for (var i = 0; i < stages.Count; i++)
        {
            var stage = stages[i];
            var at = $"$.stages[{i}]";
            if (stage == null)
            {
                Add(at, "expected a stage object");
                continue;
            }

            if (stage.Index == null) Add(at + ".index", $"missing stage index: expected {i}");
            else if (stage.Index != i) Add(at + ".index", $"expected {i} (stages are numbered from 0 in course order), found {stage.Index}");
            Vector(at + ".position", stage.Position, 3);
            if (Vector(at + ".size", stage.Size, 2))
            {
                Range(at + ".size[0]", stage.Size![0], 4f, 200f);
                Range(at + ".size[1]", stage.Size[1], 4f, 400f);
            }

            if (stage.Collectables is { } grid)
            {
                if (grid.Rows is { } rows) Range(at + ".collectables.rows", rows, 1, 20);
                if (grid.Columns is { } columns) Range(at + ".collectables.columns", columns, 1, 20);
                if (grid.Spacing is { } spacing) Range(at + ".collectables.spacing", spacing, 0.5f, 10f);
            }

            for (var s = 0; s < (stage.ScissorSpots?.Count ?? 0); s++) Vector($"{at}.scissorSpots[{s}]", stage.ScissorSpots![s], 3);
            if (stage.ScissorSpots == null) Add(at + ".scissorSpots", "expected a list of spots");

            var bridges = stage.Bridges;
            if (bridges == null)
            {
                Add(at + ".bridges", "expected a list of bridges");
                continue;
            }

            var last = i == stages.Count - 1;
            if (!last && bridges.Count == 0) Add(at + ".bridges", $"expected at least one bridge to stage {i + 1}");
            for (var b = 0; b < bridges.Count; b++)
            {
                var bat = $"{at}.bridges[{b}]";
                var bridge = bridges[b];
                if (bridge == null)
                {
                    Add(bat, "expected a bridge object");
                    continue;
                }

                if (last) Add(bat, $"this bridge leads to stage {i + 1}, which does not exist (stage {i} is the last stage)");
                Finite(bat + ".x", bridge.X);
                if (bridge.Length == null) Add(bat + ".length", "expected the bridge's length");
                else Range(bat + ".length", bridge.Length.Value, 2f, 200f);
                if (bridge.HairRequired == null) Add(bat + ".hairRequired", "expected the hair length needed to cross");
                else Range(bat + ".hairRequired", bridge.HairRequired.Value, 0f, MaxHairLength);
            }
        }

        return stages.Count;
    }

    private void CheckRivals(RivalsSpec? rivals)
    {
        if (rivals == null)
        {
            Add("$.rivals", "expected an object { \"count\": ..., \"spots\": [...] }");
            return;
        }

        if (rivals.Count < 0 || rivals.Count > LevelChecker.MaxRivals)
        {
            Add("$.rivals.count", $"expected 0 to {LevelChecker.MaxRivals} rivals (each needs a hair colour of its own), found {rivals.Count}");
        }

        var spots = rivals.Spots?.Count ?? 0;
        if (spots < rivals.Count) Add("$.rivals.spots", $"expected at least one start spot per rival: {rivals.Count} rivals but {spots} spots");
        for (var i = 0; i < spots; i++) Vector($"$.rivals.spots[{i}]", rivals.Spots![i], 3);
        if (rivals.MoveSpeed is { } speed) Range("$.rivals.moveSpeed", speed, 0.1f, 50f);
    }

    private void CheckScissors(ScissorsSpec? scissors)
    {
        if (scissors == null) return;
        if (scissors.MinDelay is { } min) Range("$.scissors.minDelay", min, 0f, 600f);
        if (scissors.MaxDelay is { } max) Range("$.scissors.maxDelay", max, 0f, 600f);
        if (scissors is { MinDelay: { } a, MaxDelay: { } b } && a > b) Add("$.scissors", $"expected minDelay ({Num(a)}) to be no more than maxDelay ({Num(b)})");
    }

    private bool Vector(string at, float[]? values, int length)
    {
        if (values == null)
        {
            Add(at, length == 3 ? "expected a position [x, y, z]" : "expected a size [width, length]");
            return false;
        }

        if (values.Length != length)
        {
            Add(at, $"expected {length} numbers, found {values.Length}");
            return false;
        }

        var ok = true;
        for (var i = 0; i < values.Length; i++) ok &= Range($"{at}[{i}]", values[i], -MaxCoordinate, MaxCoordinate);
        return ok;
    }

    private bool Finite(string at, float value)
    {
        if (float.IsFinite(value) && MathF.Abs(value) <= MaxCoordinate) return true;
        Add(at, $"expected a number between {Num(-MaxCoordinate)} and {Num(MaxCoordinate)}, found {Num(value)}");
        return false;
    }

    private bool Range(string at, float value, float min, float max)
    {
        if (float.IsFinite(value) && value >= min && value <= max) return true;
        Add(at, value < 0 && min >= 0
            ? $"expected a number of {Num(min)} or more (up to {Num(max)}), found a negative number {Num(value)}"
            : $"expected a number from {Num(min)} to {Num(max)}, found {Num(value)}");
        return false;
    }

    private void Range(string at, int value, int min, int max)
    {
        if (value >= min && value <= max) return;
        Add(at, $"expected a whole number from {min} to {max}, found {value}");
    }

    private static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private void Add(string path, string message) => _problems.Add(new LevelProblem(_file, path, message));
}
