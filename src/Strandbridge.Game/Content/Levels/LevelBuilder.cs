/*
 * Turns a level description into a deferred scene template: CreateLevelData wraps Build in a
 * delegate, and Build creates the whole object tree when the template is run. StageLayout supplies
 * the z positions that Build hangs floors, gates, bridges, guillotine and end stage on. Build's
 * stage loop fills per-stage arrays that share the stage index, and these go to the managers only
 * after the loop. Characters come next, because the camera setup needs the player's transform, and
 * Configure copies the level's hair and movement values onto each. The level must already be
 * checked, since required fields are read without null tests.
 */
using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Content.Characters;
using Strandbridge.Game.Content.Collectables;
using Strandbridge.Game.Content.Finish;
using Strandbridge.Game.Content.Hair;
using Strandbridge.Game.Content.Scissors;
using Strandbridge.Game.Content.Stages;
using Strandbridge.Game.Core;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Rivals;
using Strandbridge.Game.Scissors;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.Content.Levels;

/// <summary>
/// Turns a checked level file into the level's template. Stages line up along +z centred on x = 0: each next
/// stage starts where the bridges of the one before end, and the end stage follows the last stage directly.
/// </summary>
public static class LevelBuilder
{
    public const float DefaultGameFieldOfView = 50f;
    public const float DefaultBridgeFieldOfView = 50f;
    /// <summary>
    /// Added to the player's position this is 10 up and 11.5 back, as +z leads to the finish. Used
    /// when the level gives no three-number offset.
    /// </summary>
    public static readonly Vector3 DefaultGameOffset = new(0f, 10f, -11.5f);

    /// <summary>
    /// The delegate keeps a reference to the level and palette and reads them only when the
    /// template is built, so changes made to either before then show up in the scene. Name and star
    /// tables are read at once; the stars stay null when the level has no finish or lists none.
    /// </summary>
    public static LevelData CreateLevelData(LevelFile level, HairColors playerHairColor, HairColorData palette, string? sourceFile = null) =>
        new(new Template(level.Name!, (scene, parent) => Build(scene, parent, level, palette)), playerHairColor, level.Name!, sourceFile)
        {
            StarTables = level.Finish?.Stars,
        };

    /// <summary>The centre z of each stage and the z just past the last stage's far edge.</summary>
    public static (float[] Centers, float End) StageLayout(LevelFile level)
    {
        // Needs at least one stage, each with a two-number size of width then depth.
        var stages = level.Stages!;
        var centers = new float[stages.Count];
        var z = 0f;
        for (var i = 0; i < stages.Count; i++)
        {
            var depth = stages[i].Size![1];
            // Moves from the stage's near edge to its centre. The first stage skips this, so its
            // centre is z = 0 and its near edge lies at minus half its depth. Depths 20 and 30
            // with a bridge of 10 give centres 0 and 20 + 15 = 35.
            if (i > 0) z += depth * 0.5f;
            centers[i] = z;
            z += depth * 0.5f + (stages[i].BridgeLength ?? 0f);
        }

        // Worked out from the last centre rather than from z, so a bridge length on the last stage
        // cannot push the finish away. With the last centre at 35 and depth 30 the end is 50.
        var lastDepth = stages[^1].Size![1];
        return (centers, centers[^1] + lastDepth * 0.5f);
    }

    private static SceneObject Build(Scene scene, Transform? parent, LevelFile level, HairColorData palette)
    {
        var root = scene.CreateObject("Level " + level.Name, parent);
        var stages = level.Stages!;
        var (centers, end) = StageLayout(level);

        var managers = scene.CreateObject("Level managers", root.Transform);
        var stagesManager = managers.AddComponent<StagesManager>();
        var bridgeManager = managers.AddComponent<BridgePathsManager>();
        var getter = managers.AddComponent<CollectableGetterManager>();
        var scissorSpawner = managers.AddComponent<ScissorSpawner>();
        scissorSpawner.scissorTemplate = ScissorTemplates.Pickup();
        // With neither delay given, the spawner keeps its own range. With only a minimum, the
        // upper end is the larger of that minimum and the spawner's default, so a minimum above
        // the default gives a fixed delay instead of a reversed range.
        if (level.Scissors.MinDelay is { } min || level.Scissors.MaxDelay is not null)
        {
            var lo = level.Scissors.MinDelay ?? scissorSpawner.spawnDelay.X;
            var hi = level.Scissors.MaxDelay ?? MathF.Max(lo, scissorSpawner.spawnDelay.Y);
            scissorSpawner.spawnDelay = new Vector2(lo, hi);
        }

        scene.Instantiate(ScissorTemplates.Slider(), root.Transform);

        var gates = new List<StageEnterTrigger>();
        var bridgeParents = new Transform[stages.Count];
        var spawners = new CollectableSpawner[stages.Count];
        var scissorParents = new Transform[stages.Count];
        var bun = HairPickupTemplates.CreateBun(palette);
        var ring = HairPickupTemplates.CreateRing(palette);
        for (var i = 0; i < stages.Count; i++)
        {
            var stage = stages[i];
            var width = stage.Size![0];
            var depth = stage.Size[1];
            var center = new Vector3(0f, 0f, centers[i]);
            var last = i == stages.Count - 1;

            // The near wall opens where the previous stage's bridges arrive. The x values carry
            // over unchanged because all stages are centred on x = 0.
            var near = i == 0 ? null : BridgeXs(stages[i - 1]);
            // The last stage has a single opening at x = 0, in line with the guillotine and the
            // end stage.
            var far = last ? new[] { 0f } : BridgeXs(stage);
            var floor = scene.Instantiate(StageFloorTemplates.Create(width, depth, near, far, $"Stage {i}"), root.Transform);
            floor.Transform.Position = center;

            // A gate's place in the list is its stage index, so stage 0 needs one too; it stands behind the
            // first stage's closed near wall, where nobody walks into it.
            var gate = scene.Instantiate(StageGateTemplates.Create(width - 0.6f, $"Stage gate {i}"), root.Transform);
            var gateZ = i == 0 ? -depth * 0.5f - StageGateTemplates.Depth : -depth * 0.5f + BridgeTemplates.NextStageGateDistance;
            gate.Transform.Position = center + new Vector3(0f, 0f, gateZ);
            gates.Add(gate.GetComponent<StageEnterTrigger>()!);

            var spawnerObj = scene.CreateObject($"Pick-ups {i}", root.Transform);
            spawnerObj.Transform.Position = center;
            var spawner = spawnerObj.AddComponent<CollectableSpawner>();
            spawner.collectableTemplate01 = bun;
            spawner.collectableTemplate02 = ring;
            // The stage's own value wins, then the level's, then 4.
            spawner.totalHairCollectableColorPerCharacter = stage.Collectables?.PerColor ?? level.TotalHairCollectableColorPerCharacter ?? 4;
            if (stage.Collectables?.Boundary is { } boundary) spawner.boundary = boundary;
            if (stage.Collectables?.Spacing is { } spacing) spawner.distanceBetweenCollectables = spacing;
            spawners[i] = spawner;

            var spots = scene.CreateObject($"Scissor spots {i}", root.Transform);
            spots.Transform.Position = center;
            foreach (var spot in stage.ScissorSpots)
            {
                // Spots are relative to the stage centre, so the same numbers fit a stage wherever
                // it falls along z.
                scene.CreateObject("Scissor spot", spots.Transform).Transform.LocalPosition = ToVector(spot);
            }

            scissorParents[i] = spots.Transform;

            var bridges = scene.CreateObject($"Bridges {i}", root.Transform);
            // The parent sits on the far edge, so each bridge needs only its x. A stage without
            // bridges still gets an empty parent, which keeps the array in step with the stage
            // index.
            bridges.Transform.Position = center + new Vector3(0f, 0f, depth * 0.5f);
            for (var b = 0; b < stage.Bridges.Count; b++)
            {
                var spec = stage.Bridges[b];
                var bridge = scene.Instantiate(BridgeTemplates.Create(spec.HairRequired!.Value, stage.BridgeLength ?? 10f, $"Bridge {i}.{b}"), bridges.Transform);
                bridge.Transform.LocalPosition = new Vector3(spec.X, 0f, 0f);
            }

            bridgeParents[i] = bridges.Transform;
        }

        stagesManager.stageEnterTriggers = gates.ToArray();
        bridgeManager.nextBridgePaths = bridgeParents;
        getter.collectablesObjects = spawners;
        scissorSpawner.scissorSpawnTransformParents = scissorParents;

        var strand = HairStrandTemplates.Strand(level.Hair.StartLength, StrandResolution.ElementLength(level.Hair.RopeCount));
        // Characters stand at the top of the scene: a character is the root of its own tree (scissors and hair tell their owner by it).
        var player = scene.Instantiate(CharacterTemplates.Create(isPlayer: true, palette, strand));
        // Start is used as a world position, which equals an offset from the first stage's centre
        // because that centre is the origin.
        player.Transform.Position = ToVector(level.Player!.Start!);
        Configure(player, level, level.Player.MoveSpeed, level.Player.RotateSpeed, isPlayer: true);

        var colorManager = managers.AddComponent<EnemiesColorManager>();
        var placeManager = managers.AddComponent<EnemiesTransformManager>();
        var rivalHair = new List<EnemyHairController>();
        var rivalMovement = new List<EnemyMovementController>();
        // Spots must hold at least as many entries as the rival count, or the lookup by r throws.
        for (var r = 0; r < level.Rivals.Count; r++)
        {
            var rival = scene.Instantiate(CharacterTemplates.Create(isPlayer: false, palette, strand));
            rival.Name = $"Rival {r + 1}";
            rival.Transform.Position = ToVector(level.Rivals.Spots[r]);
            // The null turn speed leaves rivals with their template's own.
            Configure(rival, level, level.Rivals.MoveSpeed, null, isPlayer: false);
            rivalHair.Add(rival.GetComponent<EnemyHairController>()!);
            rivalMovement.Add(rival.GetComponent<EnemyMovementController>()!);
        }

        colorManager.enemies = rivalHair.ToArray();
        placeManager.enemyMovementControllers = rivalMovement.ToArray();
        var spotsRoot = scene.CreateObject("Rival spots", root.Transform);
        // Goes through the whole list, so spots beyond the rival count also become spawn targets.
        foreach (var spot in level.Rivals.Spots)
        {
            var s = scene.CreateObject("Rival spot", spotsRoot.Transform);
            s.Transform.Position = ToVector(spot);
            placeManager.targetSpawnPositionsAndRotations.Add(s.Transform);
        }

        var guillotine = scene.Instantiate(GuillotineTemplates.Guillotine(), root.Transform);
        // Measured back from the last far edge: an end of 50 and an inset of 3 put it at z = 47.
        guillotine.Transform.Position = new Vector3(0f, 0f, end - level.Guillotine!.Inset);

        var finish = level.Finish!;
        // The position is the area's centre, half its length past the end, so its near edge meets
        // the last stage without a gap.
        FinishTemplates.BuildFinishArea(scene, root.Transform, new Vector3(0f, 0f, end + FinishTemplates.StageLength * 0.5f), finish.Tables, finish.PrinceThresholds);

        var cameras = level.Cameras;
        FinishTemplates.BuildCameras(
            scene,
            root.Transform,
            player.Transform,
            cameras.GameOffset is { Length: 3 } o ? ToVector(o) : DefaultGameOffset,
            cameras.GameFieldOfView ?? DefaultGameFieldOfView,
            cameras.BridgeFieldOfView ?? DefaultBridgeFieldOfView);
        return root;
    }

    private static void Configure(SceneObject character, LevelFile level, float? speed, float? turn, bool isPlayer)
    {
        // Looked up by base class, so one method serves both the player and the rivals.
        var hair = character.GetComponent<CharacterHairControllerBase>()!;
        hair.ropeCount = level.Hair.RopeCount;
        hair.hairIncreaseValue = level.Hair.HairIncreaseValue;
        if (level.Hair.DistanceBetweenHairs is { } spacing) hair.distanceBetweenHairs = spacing;

        var movement = character.GetComponent<CharacterMovementControllerBase>()!;
        // A null speed keeps the template's value. For the player, dividing by the fixed step
        // cancels the step in the velocity formula, so 6 in the level still means 6 units per
        // second.
        if (speed is { } unitsPerSecond)
        {
            // The player's velocity is direction x fixed step x speed; the rivals move by speed x frame time.
            movement.moveSpeed = isPlayer ? unitsPerSecond / Engine.Timing.GameTime.DefaultFixedDeltaTime : unitsPerSecond;
        }

        if (turn is { } rotate) movement.rotateSpeed = rotate;
    }

    private static float[] BridgeXs(StageData stage)
    {
        var xs = new float[stage.Bridges.Count];
        for (var i = 0; i < xs.Length; i++) xs[i] = stage.Bridges[i].X;
        return xs;
    }

    /// <summary>
    /// Needs three numbers: a shorter array throws, and further entries are ignored.
    /// </summary>
    private static Vector3 ToVector(float[] v) => new(v[0], v[1], v[2]);
}
