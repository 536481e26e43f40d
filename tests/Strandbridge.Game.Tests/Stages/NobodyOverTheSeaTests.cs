/*
 * Plays one shipped level to its end through an autoplay session and checks each character's
 * position after every frame. A position passes when it is at or beyond the finish line, inside a
 * stage's rectangle, or on a bridge that is still at its resting height. The floor and finish come
 * from the level file's layout, the bridges from the live scene. Each frame notes the heights of
 * new bridges before any character is checked, because the bridge check reads those heights.
 */
using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Content.Levels;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Tests.Autopilot;

namespace Strandbridge.Game.Tests.Stages;

/// <summary>Whole races in which every character ends every frame on a stage's floor, a standing bridge or the finish.</summary>
public sealed class NobodyOverTheSeaTests
{
    private const float Margin = 0.05f;

    [Theory]
    [InlineData(11, 11UL)]
    public void Every_character_stands_on_a_floor_or_a_standing_bridge_in_every_frame_of_the_race(int level, ulong seed)
    {
        var file = ShippedContent.Files[level];
        var (centers, end) = LevelBuilder.StageLayout(file);
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = level, Seed = seed });
        var characters = new List<CharacterMovementControllerBase>();
        var entries = new List<StartAttachTrigger>();
        var restHeights = new Dictionary<NextBridgePath, float>();
        // The cap is the level's time at 60 frames a second, so a race that never finishes leaves
        // the loop and fails on the assertion below instead of hanging.
        for (var frame = 0; frame < 60 * (int)ShippedContent.LevelSeconds && !session.Ended; frame++)
        {
            session.Frame();
            var scene = session.Host.Scenes.ActiveScene;
            if (scene == null || !LevelManager.IsLevelInitialized) continue;
            characters.Clear();
            scene.FindComponents(characters);
            entries.Clear();
            scene.FindComponents(entries);
            for (var i = 0; i < entries.Count; i++)
            {
                var path = entries[i].NextBridgePath;
                // TryAdd keeps the first height seen. Overwriting it each frame would let the
                // reference sink along with the bridge.
                if (path.Exists()) restHeights.TryAdd(path, path.Transform.Position.Y);
            }

            for (var c = 0; c < characters.Count; c++)
            {
                var p = characters[c].Transform.Position;
                if (p.Z >= end - Margin || OnFloor(file, centers, p) || OnStandingBridge(entries, restHeights, characters[c])) continue;
                Assert.Fail($"frame {frame}: {characters[c].SceneObject.Name} is over the sea at {p}, in {characters[c].currentState?.GetType().Name}");
            }
        }

        Assert.True(session.Ended, "the race did not end");
    }

    private static bool OnFloor(LevelFile file, float[] centers, Vector3 p)
    {
        for (var i = 0; i < centers.Length; i++)
        {
            // Size holds the full extent along X, then along Z, so a 200 by 400 stage reaches
            // 100.05 to each side of X = 0 with the margin. Height is not compared.
            var size = file.Stages![i].Size!;
            if (MathF.Abs(p.X) <= size[0] * 0.5f + Margin && MathF.Abs(p.Z - centers[i]) <= size[1] * 0.5f + Margin) return true;
        }

        return false;
    }

    // A bridge that has begun to sink carries nobody.
    private static bool OnStandingBridge(List<StartAttachTrigger> entries, Dictionary<NextBridgePath, float> restHeights, CharacterMovementControllerBase character)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var path = entries[i].NextBridgePath;
            // The lookup cannot miss: the caller has just recorded every existing path from this
            // same list.
            if (!path.Exists() || path.Transform.Position.Y < restHeights[path] - 0.01f) continue;
            if (entries[i].Carries(character)) return true;
        }

        return false;
    }
}
