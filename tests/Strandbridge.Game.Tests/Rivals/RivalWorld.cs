using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Content.Characters;
using Strandbridge.Game.Content.Collectables;
using Strandbridge.Game.Content.Hair;
using Strandbridge.Game.Content.Stages;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Rivals;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Rivals;

/// <summary>
/// A small level for rivals: stage 0 with its pick-ups and a row of bridges leading north, stage 1 beyond them
/// with its gate and pick-ups, and rivals standing at the south edge of stage 0. The level is started through
/// the level manager, so the rivals get their colours and hair the way a real level gives them.
/// </summary>
internal sealed class RivalWorld
{
    public const float Stage1GateZ = BridgeStartZ + BridgeLength + BridgeTemplates.NextStageGateDistance;
    public const float Stage1CentreZ = 39f;
    public const float Stage1FloorStartZ = Stage1CentreZ - StageSize * 0.5f;
    private const float BridgeStartZ = 13f;
    private const float StageSize = 26f;

    /// <summary>Out of reach: rivals arriving on stage 1 stay there.</summary>
    private const float Stage1BridgeRequirement = 1000f;
    private const float BridgeLength = 10f;

    public readonly List<EnemyMovementController> Rivals = new();
    public readonly List<NextBridgePath> Bridges = new();
    public readonly List<NextBridgePath> Stage1Bridges = new();
    public CollectableSpawner Stage0Spawner = null!;
    public CollectableSpawner Stage1Spawner = null!;
    public EnemiesColorManager ColorManager = null!;
    public PlayerMovementController? Player;

    private RivalWorld(GameFixture fixture) => Fixture = fixture;

    public GameFixture Fixture { get; }

    public EnemyMovementController Rival => Rivals[0];

    public sealed class Options
    {
        public int RivalCount = 1;
        public int BridgeCount = 1;
        public float BridgeRequirement = 7f;
        public int PickupsPerColour = 8;
        public HairColors PlayerColor = HairColors.Blue;

        /// <summary>Registers a bridge list for stage 1; without it stage 1 is unknown to the registry.</summary>
        public bool Stage1InBridgeRegistry = true;

        /// <summary>Puts the player's character on stage 0, south-west of the rivals.</summary>
        public bool WithPlayer;

        /// <summary>Bridges leading on from stage 1: with none, a rival that arrives there stops.</summary>
        public int Stage1BridgeCount = 1;
    }

    public static RivalWorld Start(GameFixture f, Options? options = null)
    {
        options ??= new Options();
        var world = new RivalWorld(f);
        var palette = HairPalette.Create();
        var strand = HairStrandTemplates.Strand();
        var level = new Template("Rival test level", (scene, parent) => world.BuildLevel(scene, parent, options, palette, strand));
        f.Build(scene =>
        {
            var manager = scene.CreateObject("Level manager").AddComponent<LevelManager>();
            manager.gameData = new GameData(new[] { new LevelData(level, options.PlayerColor) });
        });
        f.Frames(1);
        return world;
    }

    /// <summary>Hair length of a rival: its first strand's rest length.</summary>
    public static float HairLength(EnemyMovementController rival) => rival.HairControllerBase.HairPartControllers[0].GetRope!.RestLength;

    public static void SetHairLength(EnemyMovementController rival, float length) => rival.HairControllerBase.SetHairsRestLength(length);

    public void StartGame() => EventManager.GameStartedEvent.Raise();

    /// <summary>A stand-in for another character holding a bridge: a bare movement controller that never moves.</summary>
    public StillCharacter Occupy(NextBridgePath bridge)
    {
        StillCharacter holder = null!;
        Fixture.Build(scene => holder = scene.CreateObject("Bridge holder", new Vector3(100f, 0f, 100f)).AddComponent<StillCharacter>());
        bridge.SetCharacter(holder);
        return holder;
    }

    public bool RunUntil(Func<bool> condition, float seconds) => Fixture.RunUntil(condition, seconds);

    /// <summary>The position the registry will hand out next for this stage and colour, as a rival on its own height would walk to it.</summary>
    public static Vector3 NextPickupTarget(EnemyMovementController rival, int stage)
    {
        var colour = rival.HairControllerBase.hairColorType;
        var list = CollectableGetterManager.HairCollectables[new HairColorAndStageIndexPair(stage, colour)];
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].ColorOfHair != colour) continue;
            var p = list[i].Transform.Position;
            return new Vector3(p.X, rival.Transform.Position.Y, p.Z);
        }

        throw new InvalidOperationException($"No pick-up of {colour} is listed for stage {stage}.");
    }

    /// <summary>The shown pick-up lying at a point, if any.</summary>
    public HairCollectable? PickupAt(Vector3 point)
    {
        var spawners = new[] { Stage0Spawner, Stage1Spawner };
        for (var s = 0; s < spawners.Length; s++)
        {
            var children = spawners[s].Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var p = children[i].Position;
                if (MathF.Abs(p.X - point.X) < 1e-3f && MathF.Abs(p.Z - point.Z) < 1e-3f) return children[i].SceneObject.GetComponent<HairCollectable>();
            }
        }

        return null;
    }

    private static float BridgeX(int i, int count) => (i - (count - 1) * 0.5f) * 6f;

    private SceneObject BuildLevel(Scene scene, Transform? parent, Options options, HairColorData palette, Template strand)
    {
        var level = scene.CreateObject("Level", parent);

        // Open floors without walls: the rivals walk straight lines, and these tests are about where they go.
        var floor0 = scene.CreateObject("Stage 0 floor", level.Transform);
        HairSurfaces.AddBox(scene, floor0.Transform, new Vector3(0f, -0.2f, 0f), new Vector3(StageSize, 0.4f, StageSize));
        var floor1 = scene.CreateObject("Stage 1 floor", level.Transform);
        floor1.Transform.Position = new Vector3(0f, 0f, Stage1CentreZ);
        HairSurfaces.AddBox(scene, floor1.Transform, new Vector3(0f, -0.2f, 0f), new Vector3(StageSize, 0.4f, StageSize));

        Stage0Spawner = scene.Instantiate(CollectableSpawnerTemplates.Create(palette, options.PickupsPerColour, name: "Stage 0 pick-ups"), level.Transform).GetComponent<CollectableSpawner>()!;
        Stage0Spawner.Transform.Position = new Vector3(0f, HairPickupTemplates.HoverHeight, 0f);
        Stage1Spawner = scene.Instantiate(CollectableSpawnerTemplates.Create(palette, options.PickupsPerColour, name: "Stage 1 pick-ups"), level.Transform).GetComponent<CollectableSpawner>()!;
        Stage1Spawner.Transform.Position = new Vector3(0f, HairPickupTemplates.HoverHeight, Stage1CentreZ);
        var registry = scene.CreateObject("Pick-up registry", level.Transform).AddComponent<CollectableGetterManager>();
        registry.collectablesObjects = new[] { Stage0Spawner, Stage1Spawner };

        var bridges0 = scene.CreateObject("Bridges from stage 0", level.Transform);
        for (var i = 0; i < options.BridgeCount; i++)
        {
            var bridge = scene.Instantiate(BridgeTemplates.Create(options.BridgeRequirement, BridgeLength, $"Bridge {i}"), bridges0.Transform);
            bridge.Transform.Position = new Vector3(BridgeX(i, options.BridgeCount), 0f, BridgeStartZ);
            Bridges.Add(bridge.GetComponent<NextBridgePath>()!);
        }

        var bridges1 = scene.CreateObject("Bridges from stage 1", level.Transform);
        for (var i = 0; i < options.Stage1BridgeCount; i++)
        {
            var bridge = scene.Instantiate(BridgeTemplates.Create(Stage1BridgeRequirement, BridgeLength, $"Stage 1 bridge {i}"), bridges1.Transform);
            bridge.Transform.Position = new Vector3(i * 6f, 0f, Stage1CentreZ + 13f);
            Stage1Bridges.Add(bridge.GetComponent<NextBridgePath>()!);
        }

        var bridgesManager = scene.CreateObject("Bridge registry", level.Transform).AddComponent<BridgePathsManager>();
        bridgesManager.nextBridgePaths = options.Stage1InBridgeRegistry ? new[] { bridges0.Transform, bridges1.Transform } : new[] { bridges0.Transform };

        var gate0 = scene.Instantiate(StageGateTemplates.Create(30f, "Stage 0 gate"), level.Transform);
        gate0.Transform.Position = new Vector3(0f, 0f, -40f);
        var gate1 = scene.Instantiate(StageGateTemplates.Create(40f, "Stage 1 gate"), level.Transform);
        gate1.Transform.Position = new Vector3(0f, 0f, Stage1GateZ);
        scene.CreateObject("Stages", level.Transform).AddComponent<StagesManager>().stageEnterTriggers =
            new[] { gate0.GetComponent<StageEnterTrigger>()!, gate1.GetComponent<StageEnterTrigger>()! };

        var hair = new List<EnemyHairController>();
        for (var i = 0; i < options.RivalCount; i++)
        {
            // Characters stand at the top of the scene: a scissor and a strand tell their owner by the root.
            var rival = scene.Instantiate(CharacterTemplates.Create(isPlayer: false, palette, strand));
            rival.Transform.Position = new Vector3((i - (options.RivalCount - 1) * 0.5f) * 4f, 0f, -8f);
            Rivals.Add(rival.GetComponent<EnemyMovementController>()!);
            hair.Add(rival.GetComponent<EnemyHairController>()!);
        }

        if (options.WithPlayer)
        {
            var player = scene.Instantiate(CharacterTemplates.Create(isPlayer: true, palette, strand));
            player.Transform.Position = new Vector3(-10f, 0f, -11f);
            Player = player.GetComponent<PlayerMovementController>();
        }

        ColorManager = scene.CreateObject("Rival colours", level.Transform).AddComponent<EnemiesColorManager>();
        ColorManager.enemies = hair.ToArray();
        return level;
    }
}
