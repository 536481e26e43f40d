/*
 * Builds the scene that the bridge and gate tests share and gives short ways to the parts they act
 * on. Create makes everything in one build, so the managers have their arrays before OnCreate
 * runs, then steps a frame and returns the bridges, gates and groups. The static helpers start
 * from a bridge and reach its entry trigger, its blocker, its gate animator or a point on its
 * walkway.
 */
using System.Numerics;
using Strandbridge.Engine.Animation;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Content.Stages;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Stages;

/// <summary>
/// Stage 0's bridges (real templates, side by side along x, walkways along +z from z = 0), an empty bridge group
/// for stage 1, the two stage gates (stage 1's just past the walkways' end) and an empty pick-up registry.
/// </summary>
public sealed class BridgeRig
{
    /// <summary>
    /// Passed to the bridge template and also used to place gate 1, so the gate keeps its distance
    /// from the walkways' end when this changes.
    /// </summary>
    public const float Length = 10f;
    public const float Spacing = 6f;

    private BridgeRig(NextBridgePath[] bridges, StageEnterTrigger[] gates, Transform[] groups)
    {
        Bridges = bridges;
        Gates = gates;
        Groups = groups;
    }

    public NextBridgePath[] Bridges { get; }

    public StageEnterTrigger[] Gates { get; }

    public Transform[] Groups { get; }

    public static BridgeRig Create(GameFixture f, int bridgeCount = 1, float totalHairLength = 5f)
    {
        var bridges = new NextBridgePath[bridgeCount];
        var gates = new StageEnterTrigger[2];
        // The array index is the stage number. Group 1 stays empty but is registered, which gives
        // tests a stage that is known and has no bridges.
        var groups = new Transform[2];
        f.Build(scene =>
        {
            scene.CreateObject("Collectables").AddComponent<CollectableGetterManager>();
            groups[0] = scene.CreateObject("Bridges of stage 0").Transform;
            groups[1] = scene.CreateObject("Bridges of stage 1").Transform;
            for (var i = 0; i < bridgeCount; i++)
            {
                var o = scene.Instantiate(BridgeTemplates.Create(totalHairLength, Length, "Bridge " + (char)('A' + i)), groups[0]);
                // Bridges stand 6 units apart in list order: A at x = 0, B at 6, C at 12.
                o.Transform.Position = new Vector3(i * Spacing, 0f, 0f);
                bridges[i] = o.GetComponent<NextBridgePath>()!;
            }

            // Gate 0 lies 30 units before the walkways, away from characters that a test places
            // near the bridges.
            gates[0] = scene.Instantiate(StageGateTemplates.Create(40f, "Gate 0"), new Vector3(0f, 0f, -30f), null).GetComponent<StageEnterTrigger>()!;
            gates[1] = scene.Instantiate(StageGateTemplates.Create(40f, "Gate 1"), new Vector3(0f, 0f, Length + BridgeTemplates.NextStageGateDistance), null)
                .GetComponent<StageEnterTrigger>()!;
            scene.CreateObject("Stages").AddComponent<StagesManager>().stageEnterTriggers = gates;
            scene.CreateObject("Bridge registry").AddComponent<BridgePathsManager>().nextBridgePaths = groups;
        });
        // One frame runs before the rig is handed out, so tests begin with a scene that has
        // already been stepped.
        f.Frames(1);
        return new BridgeRig(bridges, gates, groups);
    }

    /// <summary>
    /// The null-forgiving operators in these helpers rely on the template having set the parts. A
    /// bridge built without them would give null here.
    /// </summary>
    public static StartAttachTrigger Entry(NextBridgePath bridge) => bridge.BridgeEnterTrigger!;

    public static Collider Blocker(NextBridgePath bridge) => bridge.enterCloseCollider!;

    public static AnimationController Gate(NextBridgePath bridge) => Entry(bridge).bridgeGateAnimator!;

    /// <summary>A point on the walkway of the bridge, <paramref name="along"/> units from its entrance.</summary>
    public static Vector3 On(NextBridgePath bridge, float along, float sideways = 0f) =>
        bridge.Transform.Position + new Vector3(sideways, 0f, along);
}
