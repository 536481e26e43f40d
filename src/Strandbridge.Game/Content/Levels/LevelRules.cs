/*
 * Walks a parsed level section by section and appends one problem per broken rule to a list the
 * caller hands in, so a single pass can report many mistakes. Broken rules are neither thrown nor
 * returned; the caller learns the result from the list. The helpers at the bottom both test a
 * value and report it, and those that return a bool tell the caller whether checks that index or
 * compare the value may follow. The stages are checked before the player's start spot and the
 * rivals, whose spots are measured against the first stage's size. Counts are compared with their
 * caps before lists are walked, which bounds the work a huge file can cause.
 */
using System.Globalization;

namespace Strandbridge.Game.Content.Levels;

/// <summary>The rules a parsed level must keep; each broken rule adds a problem with the field's path.</summary>
internal sealed class LevelRules
{
    /// <summary>
    /// Limit on either side of zero for each number that Vector and Finite accept; some fields get
    /// a tighter range afterwards.
    /// </summary>
    private const float MaxCoordinate = 10_000f;
    /// <summary>
    /// Shared by the start length and the hair a bridge requires, so both are held to the same
    /// upper limit.
    /// </summary>
    private const float MaxHairLength = 40f;

    // Far past anything a designer builds, low enough that the biggest accepted level still starts at once.
    public const int MaxStages = 12;
    public const int MaxBridgesPerStage = 6;
    public const int MaxScissorSpotsPerStage = 16;
    public const int MaxRivalSpots = 12;
    /// <summary>
    /// Counts grid places, not shown pick-ups: boundary 10 with spacing 1 gives 21 x 21 = 441,
    /// which just passes.
    /// </summary>
    public const int MaxPickupsPerGrid = 441;

    /// <summary>
    /// Pick-ups shown per colour on a stage, as the level-wide count allows: every shown one is a collider each
    /// strand is tested against at every step, so more would cost the hair more than all the rest of a level.
    /// </summary>
    public const int MaxPickupsPerColor = 20;

    // A spot counts as on its stage when it stands on the floor (y near 0) and within its edges.
    private const float MinSpotHeight = -0.5f;
    private const float MaxSpotHeight = 3f;

    // A stage's pick-up grid when the file gives none: the pick-up spawner's own defaults.
    private const int DefaultGridBoundary = 10;
    /// <summary>
    /// With boundary 10 this gives places at -10, -6, -2, 2, 6 and 10 on each axis, 36 in all.
    /// CheckStages writes the same two defaults as plain numbers when it works out the grid's side,
    /// so change both together.
    /// </summary>
    private const int DefaultGridSpacing = 4;
    private const int MinGridBoundary = 1;
    private const int MaxGridBoundary = 40;
    private const int MinGridSpacing = 1;
    private const int MaxGridSpacing = 20;

    /// <summary>A scissor's pick-up volume as spawned, so it touches neither a pick-up nor a wall.</summary>
    private const float ScissorReach = Scissors.ScissorTemplates.CollectRadius * Game.Scissors.ScissorSpawner.SpawnedScale;

    /// <summary>
    /// Least distance between the centres of a scissor and a pick-up: the sum of their two reaches,
    /// at which they only just touch.
    /// </summary>
    private const float ScissorPickupClearance = Collectables.HairPickupTemplates.Reach + ScissorReach;

    /// <summary>
    /// Measured inwards from the stage's edge: first the wall's thickness, then the scissor's own
    /// reach.
    /// </summary>
    private const float ScissorWallClearance = Stages.StageFloorTemplates.WallThickness + ScissorReach;

    private readonly string _file;
    private readonly List<LevelProblem> _problems;

    /// <summary>
    /// Keeps the caller's list itself, so problems show up there as they are found; the file name
    /// is only copied into each problem.
    /// </summary>
    public LevelRules(string file, List<LevelProblem> problems)
    {
        _file = file;
        _problems = problems;
    }

    /// <summary>
    /// Optional fields are tested only when the file gives them, while a missing required section
    /// gets a problem of its own and the remaining sections are still checked.
    /// </summary>
    public void Check(LevelFile level)
    {
        if (string.IsNullOrWhiteSpace(level.Name)) Add("$.name", "expected the level's name");
        if (level.TimeLimitSeconds is { } limit) Range("$.timeLimitSeconds", limit, 10f, 3600f);

        if (level.Player == null) Add("$.player", "expected the player's start, e.g. { \"start\": [0, 0, 2] }");
        else CheckCharacter("$.player", level.Player);

        CheckHair(level.Hair);
        var stageCount = CheckStages(level.Stages);
        // CheckStages returns 0 for a missing, empty or overlong list, so entry 0 is read only
        // when it exists. The entry may still be null, and a null size makes OnStage accept any
        // spot, since there is nothing to measure against.
        var firstStage = stageCount > 0 ? level.Stages![0]?.Size : null;
        if (level.Player?.Start is { } start) OnStage("$.player.start", start, firstStage, 0);
        if (level.TotalHairCollectableColorPerCharacter is { } batches) Range("$.totalHairCollectableColorPerCharacter", batches, 1, 20);
        CheckRivals(level.Rivals, firstStage);
        CheckScissors(level.Scissors);

        if (level.Guillotine == null) Add("$.guillotine", "expected the guillotine, e.g. { \"inset\": 3 }");
        else Range("$.guillotine.inset", level.Guillotine.Inset, 1f, 50f);

        if (level.Finish == null)
        {
            Add("$.finish", "expected the finish, e.g. { \"tables\": 38 }");
        }
        else
        {
            if (level.Finish.Tables < LevelChecker.MinScoreTables || level.Finish.Tables > 200)
            {
                Add("$.finish.tables", $"expected at least {LevelChecker.MinScoreTables} score tables (a count can reach {LevelChecker.MinScoreTables}), found {level.Finish.Tables}");
            }

            if (level.Finish.PrinceThresholds == null || level.Finish.PrinceThresholds.Length != 5) Add("$.finish.princeThresholds", "expected five whole numbers, one per prince");
            else for (var i = 0; i < 5; i++) Range($"$.finish.princeThresholds[{i}]", level.Finish.PrinceThresholds[i], 0, 38);
            if (level.Finish.Stars is { } stars)
            {
                if (stars.Length != 3) Add("$.finish.stars", "expected three table numbers, from which one, two and three stars are given");
                else
                {
                    for (var i = 0; i < 3; i++) Range($"$.finish.stars[{i}]", stars[i], 1, 38);
                    // Equal neighbours are allowed: [10, 10, 30] passes, while [20, 10, 30] is
                    // refused.
                    if (stars[0] > stars[1] || stars[1] > stars[2]) Add("$.finish.stars", $"expected rising table numbers, found [{stars[0]}, {stars[1]}, {stars[2]}]");
                }
            }
        }

        // An explicit null replaces the defaults the builder relies on; refuse it here rather than crash there.
        if (level.Cameras == null) Add("$.cameras", "expected an object { ... } (or leave the field out)");
        else if (level.Cameras.GameOffset != null) Vector("$.cameras.gameOffset", level.Cameras.GameOffset, 3);
        if (level.Cameras?.GameFieldOfView is { } fov) Range("$.cameras.gameFieldOfView", fov, 35f, 60f);
        if (level.Cameras?.BridgeFieldOfView is { } bfov) Range("$.cameras.bridgeFieldOfView", bfov, 15f, 90f);
    }

    private void CheckCharacter(string at, CharacterData c)
    {
        Vector(at + ".start", c.Start, 3);
        if (c.MoveSpeed is { } speed) Range(at + ".moveSpeed", speed, 0.1f, 50f);
        if (c.RotateSpeed is { } turn) Range(at + ".rotateSpeed", turn, 0.1f, 100f);
    }

    private void CheckHair(HairData? hair)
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

    /// <summary>
    /// Returns the number of stages, or 0 when the list is missing, empty or too long to be walked.
    /// Broken or null entries still count, so a caller must not take the result as a sign that the
    /// stages are sound.
    /// </summary>
    private int CheckStages(List<StageData>? stages)
    {
        if (stages == null || stages.Count == 0)
        {
            Add("$.stages", "expected a list of at least one stage");
            return 0;
        }

        if (stages.Count > MaxStages)
        {
            Add("$.stages", $"expected at most {MaxStages} stages, found {stages.Count}");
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

            // The index must repeat the entry's place in the list, so a swapped or forgotten stage
            // shows up: indexes 0, 2 give "expected 1, found 2" at the second entry.
            if (stage.Index == null) Add(at + ".index", $"missing stage index: expected {i}");
            else if (stage.Index != i) Add(at + ".index", $"expected {i} (stages are numbered from 0 in course order), found {stage.Index}");
            // The tighter limits are tested only once Vector has found two usable numbers, so a
            // missing or short size is not indexed and a wild number is not reported twice.
            if (Vector(at + ".size", stage.Size, 2))
            {
                Range(at + ".size[0]", stage.Size![0], 4f, 200f);
                Range(at + ".size[1]", stage.Size[1], 4f, 400f);
            }

            if (stage.Collectables is { } grid)
            {
                if (grid.Boundary is { } boundary) Range(at + ".collectables.boundary", boundary, MinGridBoundary, MaxGridBoundary);
                if (grid.Spacing is { } spacing) Range(at + ".collectables.spacing", spacing, MinGridSpacing, MaxGridSpacing);
                if (grid.PerColor is { } perColor) Range(at + ".collectables.perColor", perColor, 0, MaxPickupsPerColor);
                // The grid spans twice the boundary and needs one unit more than that: boundary 10
                // asks for a stage of at least 21 x 21. The 2L widens the sum to 64 bits, so a
                // huge boundary cannot wrap round to a small number.
                if (grid.Boundary is { } b && stage.Size is { Length: 2 } size && (b * 2L + 1 > size[0] || b * 2L + 1 > size[1]))
                {
                    Add(at + ".collectables.boundary", $"expected the grid (from -{b} to {b}) to fit on the stage of {Num(size[0])} x {Num(size[1])}");
                }

                // Every grid point holds a pick-up, shown or not. In 64 bits: the values may be anything.
                var side = (grid.Boundary ?? 10) * 2L / Math.Max(1, grid.Spacing ?? 4) + 1;
                // A negative boundary can give a negative side whose square is large; Range has
                // already reported it, so the test for a positive side keeps it from also being
                // called too big. In the same way, raising the spacing to at least 1 avoids a
                // division by zero after Range has refused it.
                if (side > 0 && side * side > MaxPickupsPerGrid)
                {
                    Add(at + ".collectables", $"expected a grid of at most {MaxPickupsPerGrid} pick-ups, found {side} x {side} = {side * side} (raise spacing or lower boundary)");
                }
            }

            if (stage.ScissorSpots == null) Add(at + ".scissorSpots", "expected a list of spots");
            else if (stage.ScissorSpots.Count > MaxScissorSpotsPerStage) Add(at + ".scissorSpots", $"expected at most {MaxScissorSpotsPerStage} spots, found {stage.ScissorSpots.Count}");
            else
            {
                for (var s = 0; s < stage.ScissorSpots.Count; s++)
                {
                    var spotAt = $"{at}.scissorSpots[{s}]";
                    // OnStage and CheckScissorSpot read all three numbers, so a spot that fails
                    // Vector goes no further.
                    if (!Vector(spotAt, stage.ScissorSpots[s], 3)) continue;
                    // Off the stage says it all; the wall and pick-up checks would only repeat it.
                    if (OnStage(spotAt, stage.ScissorSpots[s], stage.Size, i)) CheckScissorSpot(spotAt, stage, stage.ScissorSpots[s]);
                }
            }

            var bridges = stage.Bridges;
            if (bridges == null)
            {
                Add(at + ".bridges", "expected a list of bridges");
                continue;
            }

            var last = i == stages.Count - 1;
            if (bridges.Count > MaxBridgesPerStage)
            {
                Add(at + ".bridges", $"expected at most {MaxBridgesPerStage} bridges, found {bridges.Count}");
                // Leaves the rest of this stage's checks, its bridge length included, and goes on
                // with the next stage.
                continue;
            }

            if (!last && bridges.Count == 0) Add(at + ".bridges", $"expected at least one bridge to stage {i + 1}");
            // Only a stage with another one after it must give a length; on the last stage it may
            // be left out, but a given one is still held to the range.
            if (!last && stage.BridgeLength == null) Add(at + ".bridgeLength", $"expected the length of the bridges to stage {i + 1}");
            else if (stage.BridgeLength is { } length) Range(at + ".bridgeLength", length, 2f, 200f);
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
                // Finite comes first so that a NaN or huge x gets one problem, not two. The limit
                // keeps x 1.5 units inside either side edge: a stage 10 wide allows |x| up to 3.5.
                if (Finite(bat + ".x", bridge.X) && stage.Size is { Length: 2 } size && MathF.Abs(bridge.X) > size[0] * 0.5f - 1.5f)
                {
                    Add(bat + ".x", $"expected the bridge to leave from the stage's far edge (|x| up to {Num(size[0] * 0.5f - 1.5f)}), found {Num(bridge.X)}");
                }

                // A missing value is reported rather than read as 0, because 0 is itself an
                // accepted requirement.
                if (bridge.HairRequired == null) Add(bat + ".hairRequired", "expected the hair length needed to cross");
                else Range(bat + ".hairRequired", bridge.HairRequired.Value, 0f, MaxHairLength);
            }
        }

        return stages.Count;
    }

    /// <summary>
    /// The first stage's size may be null when the stages were refused; the spots are then checked
    /// for their form only.
    /// </summary>
    private void CheckRivals(RivalsData? rivals, float[]? firstStage)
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

        if (rivals.Spots == null) Add("$.rivals.spots", "expected a list of start spots [x, y, z]");
        var spots = rivals.Spots?.Count ?? 0;
        // A missing list counts as 0 spots, so it also falls short of any positive count. A
        // negative count cannot trigger this test and is reported only by the range above.
        if (spots < rivals.Count) Add("$.rivals.spots", $"expected at least one start spot per rival: {rivals.Count} rivals but {spots} spots");
        if (spots > MaxRivalSpots) Add("$.rivals.spots", $"expected at most {MaxRivalSpots} start spots, found {spots}");
        else
        {
            for (var i = 0; i < spots; i++)
            {
                if (Vector($"$.rivals.spots[{i}]", rivals.Spots![i], 3)) OnStage($"$.rivals.spots[{i}]", rivals.Spots[i], firstStage, 0);
            }
        }
        if (rivals.MoveSpeed is { } speed) Range("$.rivals.moveSpeed", speed, 0.1f, 50f);
    }

    /// <summary>
    /// A scissor lying there must be free to pick up: on the floor, clear of the low walls, and clear of every
    /// place of the stage's pick-up grid, or it would lie inside a pick-up.
    /// </summary>
    private void CheckScissorSpot(string at, StageData stage, float[] spot)
    {
        if (stage.Size is { Length: 2 } size)
        {
            // Half the size, because spots are relative to the stage's centre, less the room that
            // the wall and the scissor take up.
            var reachX = size[0] * 0.5f - ScissorWallClearance;
            var reachZ = size[1] * 0.5f - ScissorWallClearance;
            if (MathF.Abs(spot[0]) > reachX || MathF.Abs(spot[2]) > reachZ)
            {
                Add(at, $"expected the spot at least {Num(ScissorWallClearance)} inside the stage's edges (|x| up to {Num(reachX)}, |z| up to {Num(reachZ)}), found [{Num(spot[0])}, {Num(spot[1])}, {Num(spot[2])}]: a scissor there lies in the wall");
            }
        }

        // A stage that gives no grid, or only half of one, is measured against the default places.
        var boundary = stage.Collectables?.Boundary ?? DefaultGridBoundary;
        var spacing = stage.Collectables?.Spacing ?? DefaultGridSpacing;
        // A grid out of range or over the cap is refused on its own; its places say nothing about the spot, and
        // walking them could take for ever.
        if (boundary < MinGridBoundary || boundary > MaxGridBoundary || spacing < MinGridSpacing || spacing > MaxGridSpacing) return;
        // Plain int is enough here, as the ranges tested above hold the side to at most 40 * 2 / 1
        // + 1 = 81. The division rounds down just as the loops do: boundary 10 with spacing 6
        // gives 4 places, at -10, -4, 2 and 8.
        var side = boundary * 2 / spacing + 1;
        if (side * side > MaxPickupsPerGrid) return;
        for (var x = -boundary; x <= boundary; x += spacing)
        {
            for (var z = -boundary; z <= boundary; z += spacing)
            {
                var dx = spot[0] - x;
                var dz = spot[2] - z;
                // Compares squared distances on the floor plane, leaving height out; a spot at
                // exactly the clearance passes.
                if (dx * dx + dz * dz >= ScissorPickupClearance * ScissorPickupClearance) continue;
                Add(at, $"expected the spot at least {Num(ScissorPickupClearance)} from every pick-up place, found [{Num(spot[0])}, {Num(spot[1])}, {Num(spot[2])}] next to the pick-up at [{x}, 0, {z}]");
                // One pick-up in the way is enough to refuse the spot, so the walk stops at the
                // first.
                return;
            }
        }
    }

    private void CheckScissors(ScissorsData? scissors)
    {
        if (scissors == null)
        {
            Add("$.scissors", "expected an object { \"minDelay\": ..., \"maxDelay\": ... } (or leave the field out)");
            return;
        }

        if (scissors.MinDelay is { } min) Range("$.scissors.minDelay", min, 0f, 600f);
        if (scissors.MaxDelay is { } max) Range("$.scissors.maxDelay", max, 0f, 600f);
        // The order can be compared only when the file gives both delays; equal ones pass.
        if (scissors is { MinDelay: { } a, MaxDelay: { } b } && a > b) Add("$.scissors", $"expected minDelay ({Num(a)}) to be no more than maxDelay ({Num(b)})");
    }

    /// <summary>A spot relative to its stage's centre must stand on that stage, or nobody can reach it.</summary>
    /// <summary>False (with a problem added) only for a spot that is plainly off its stage.</summary>
    private bool OnStage(string at, float[] spot, float[]? stageSize, int stage)
    {
        // Malformed input counts as on the stage, because its own check reports it and a second
        // message would mislead. The length test must also come before the spot is indexed.
        if (spot.Length != 3 || stageSize is not { Length: 2 } size) return true;
        // Without this, a NaN would fail each comparison below and be reported as a spot off the
        // stage.
        for (var i = 0; i < 3; i++) if (!float.IsFinite(spot[i])) return true;
        if (!float.IsFinite(size[0]) || !float.IsFinite(size[1])) return true;
        var halfWidth = size[0] * 0.5f;
        var halfLength = size[1] * 0.5f;
        // The edges themselves count as on the stage: for a size of [10, 20], x may run from -5 to
        // 5 and z from -10 to 10.
        if (MathF.Abs(spot[0]) <= halfWidth && MathF.Abs(spot[2]) <= halfLength && spot[1] >= MinSpotHeight && spot[1] <= MaxSpotHeight) return true;
        Add(at, $"expected a spot on stage {stage} (x within ±{Num(halfWidth)}, z within ±{Num(halfLength)} of its centre, y from {Num(MinSpotHeight)} to {Num(MaxSpotHeight)}), found [{Num(spot[0])}, {Num(spot[1])}, {Num(spot[2])}]");
        return false;
    }

    /// <summary>
    /// True only when the array exists, has the wanted length and holds numbers within the
    /// coordinate limit; callers rely on that before they index it. The length also picks the
    /// wording for a missing array: 3 means a position, anything else a size.
    /// </summary>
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
        // The &= operator runs Range even after an earlier failure, so each bad number gets a
        // problem with its own index.
        for (var i = 0; i < values.Length; i++) ok &= Range($"{at}[{i}]", values[i], -MaxCoordinate, MaxCoordinate);
        return ok;
    }

    private bool Finite(string at, float value)
    {
        if (float.IsFinite(value) && MathF.Abs(value) <= MaxCoordinate) return true;
        Add(at, $"expected a number between {Num(-MaxCoordinate)} and {Num(MaxCoordinate)}, found {Num(value)}");
        return false;
    }

    /// <summary>
    /// Both ends are allowed, and NaN and infinities are refused. A negative value gets its own
    /// wording only where the range starts at 0 or above, as with -3 for a delay of 0 to 600.
    /// </summary>
    private bool Range(string at, float value, float min, float max)
    {
        if (float.IsFinite(value) && value >= min && value <= max) return true;
        Add(at, value < 0 && min >= 0
            ? $"expected a number of {Num(min)} or more (up to {Num(max)}), found a negative number {Num(value)}"
            : $"expected a number from {Num(min)} to {Num(max)}, found {Num(value)}");
        return false;
    }

    /// <summary>
    /// The compiler picks this overload when the value and both limits are whole numbers; unlike
    /// the float one, it gives no result to act on.
    /// </summary>
    private void Range(string at, int value, int min, int max)
    {
        if (value >= min && value <= max) return;
        Add(at, $"expected a whole number from {min} to {max}, found {value}");
    }

    /// <summary>
    /// At most three decimals, with a point whatever the machine's culture, so messages match how
    /// numbers are written in JSON: 3.50 becomes 3.5.
    /// </summary>
    private static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private void Add(string path, string message) => _problems.Add(new LevelProblem(_file, path, message));
}
