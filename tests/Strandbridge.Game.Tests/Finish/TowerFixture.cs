/*
 * Builds a complete tower for the finish tests: a manager with its tables as children, the point
 * the prince moves to, and five princes with their animation states. Everything is wired up inside
 * one scene build, and one frame runs after it, so a test can raise events as soon as the
 * constructor returns. Manager and Princes give access to the result, with prince n at index n -
 * 1.
 */
using System.Numerics;
using Strandbridge.Engine.Animation;
using Strandbridge.Engine.Rendering;
using Strandbridge.Game.Finish;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Finish;

/// <summary>A tower of tables with five princes and their target, built as one template.</summary>
internal sealed class TowerFixture
{
    /// <summary>
    /// Thresholds are taken only when exactly five are given; with any other number the manager
    /// keeps its own values.
    /// </summary>
    public TowerFixture(GameFixture game, int tables = 38, params int[] thresholds)
    {
        game.Build(scene =>
        {
            var root = scene.CreateObject("Tower");
            Manager = root.AddComponent<ScoreTableManager>();
            // One material object for all tables, which lets a test see whether tinting one table
            // affects the others.
            var material = new Material("table", new Color(0.9f, 0.9f, 1f));
            for (var i = 0; i < tables; i++)
            {
                var table = scene.CreateObject($"Table {i}", root.Transform);
                // Tables are 0.5 apart along local z, so table i starts at i * 0.5.
                table.Transform.LocalPosition = new Vector3(0f, 0f, i * 0.5f);
                table.AddComponent<MeshRenderer>().Material = material;
            }

            var target = scene.CreateObject("PrinceTarget");
            target.Transform.Position = new Vector3(0f, 2f, -3f);
            target.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
            Manager.princeTargetMovePos = target.Transform;
            for (var i = 0; i < 5; i++)
            {
                var prince = scene.CreateObject($"Prince {i + 1}");
                // Princes start side by side at height 20, well above the target at height 2, so a
                // chosen prince has a way to come down.
                prince.Transform.Position = new Vector3(i, 20f, 0f);
                var anim = prince.AddComponent<AnimationController>();
                anim.AddState("Idle", new AnimationClip("Idle", 1f), loop: true);
                anim.AddState("StartClimbing", new AnimationClip("StartClimbing", 1f), loop: true);
                // The only state that does not loop: it plays for its one second and ends, while
                // the other two go on until another state is played.
                anim.AddState("HangToCrouch", new AnimationClip("HangToCrouch", 1f), loop: false);
                Princes.Add(anim);
            }

            Manager.level1Prince = Princes[0];
            Manager.level2Prince = Princes[1];
            Manager.level3Prince = Princes[2];
            Manager.level4Prince = Princes[3];
            Manager.level5Prince = Princes[4];
            if (thresholds.Length == 5)
            {
                Manager.level1PrinceIndex = thresholds[0];
                Manager.level2PrinceIndex = thresholds[1];
                Manager.level3PrinceIndex = thresholds[2];
                Manager.level4PrinceIndex = thresholds[3];
                Manager.level5PrinceIndex = thresholds[4];
            }
        });
        game.Frames(1);
    }

    public ScoreTableManager Manager { get; private set; } = null!;

    public List<AnimationController> Princes { get; } = new();
}
