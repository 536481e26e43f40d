/*
 * Runs the real finish of the first shipped level without a bot and checks that its parts agree
 * with each other. A test waits for the level and its labels, gives the player the hair excess
 * that yields the wanted table count, starts the end stage by hand and waits for the tower to be
 * activated. From then on the tables, labels, prince, panel and finish camera are compared with
 * one another. The order matters: the excess has to be set before the end stage starts, since the
 * count comes from it.
 */
using System.Numerics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Finish;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Tests.Autopilot;
using Xunit;

namespace Strandbridge.Game.Tests.Finish;

/// <summary>The finish of the first shipped level for a range of counts: lift, labels, prince and panel agree.</summary>
public sealed class FinishOnShippedLevelTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(20)]
    [InlineData(38)]
    public void The_lift_stops_at_the_table_the_panel_names_and_the_prince_stands_beside_the_player(int count)
    {
        // With no bot nobody plays the level, so the end stage begins only when the test starts
        // it.
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = 0, Bot = null });
        Assert.True(session.RunUntil(() => LevelManager.IsLevelInitialized, 5f));
        // the labels are written a while after the level begins
        var labels = session.Host.Scenes.ActiveScene!.FindComponent<ScoreTextGenerator>()!.Labels;
        Assert.True(session.RunUntil(() => labels.Count > 0, 15f));
        var player = PlayerMovementController.Instance!;
        player.GetComponent<CharacterHairControllerBase>()!.ExcessLengthOfHair = ExcessFor(count);
        // Stays at -1 until the win event brings the count, which is how the wait further down
        // knows of the win.
        var won = -1;
        EventManager.WinGame.Subscribe(c => won = c);

        player.PlayEndStageAnimWithDelay();
        var tower = ScoreTableManager.Instance!;
        Assert.True(session.RunUntil(() => tower.IsActivated, 5f));
        Assert.Equal(count, tower.ScoreTableCount);

        // the rider stands on the top of the reached table
        var table = (MeshRenderer)tower.ScoreTables[count - 1];
        // The table's z size is its vertical one here, so half of it above the centre is the top
        // surface.
        var tableTop = table.Transform.Position.Y + table.Size.Z * 0.5f;
        Assert.True(MathF.Abs(tableTop - player.Transform.Position.Y) < 0.02f, $"the rider stands at {player.Transform.Position.Y}, the table top is at {tableTop}");

        // that table's label names what the panel will show
        Assert.Equal(tower.ScoreTables.Count, labels.Count);
        // Finds the label nearest in height to the reached table, instead of trusting that labels
        // and tables share an index.
        var onTable = labels[0];
        foreach (var label in labels)
        {
            if (MathF.Abs(label.WorldPosition.Y - table.Transform.Position.Y) < MathF.Abs(onTable.WorldPosition.Y - table.Transform.Position.Y)) onTable = label;
        }

        Assert.True(session.RunUntil(() => won > 0, 15f), "the level was not won");
        Assert.Equal(count, won);
        // The search includes inactive objects, so the panel's text is found whether or not the
        // canvas object is active.
        var panel = session.Host.Scenes.ActiveScene!.FindComponent<CanvasController>(includeInactive: true)!.txtHairMeter!.Text;
        Assert.Equal($"Hair: {onTable.Text}", panel);

        // the prince came down to the same table, upright, a step from the player
        var prince = tower.ChoosePrince(count).Transform;
        Assert.Equal(tableTop, prince.Position.Y, 0.02f);
        // The orientation is read from the first child, not from the root that moves; a dot
        // product above 0.99 allows a lean of about 8 degrees.
        var upright = prince.GetChild(0).Up;
        Assert.True(Vector3.Dot(upright, Vector3.UnitY) > 0.99f, $"the prince leans: up is {upright}");
        var apart = new Vector2(prince.Position.X - player.Transform.Position.X, prince.Position.Z - player.Transform.Position.Z).Length();
        // Two capsule radii plus 0.2 keep the two bodies from overlapping, and 3 units still count
        // as beside each other. Height is left out of the distance.
        Assert.InRange(apart, 2f * Content.Characters.CharacterTemplates.CapsuleRadius + 0.2f, 3f);
    }

    [Fact]
    public void Every_table_carries_its_own_label_inside_the_finish_view()
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = 0, Bot = null });
        Assert.True(session.RunUntil(() => LevelManager.IsLevelInitialized, 5f));
        // the labels are written a while after the level begins
        var labels = session.Host.Scenes.ActiveScene!.FindComponent<ScoreTextGenerator>()!.Labels;
        Assert.True(session.RunUntil(() => labels.Count > 0, 15f));
        var player = PlayerMovementController.Instance!;
        player.GetComponent<CharacterHairControllerBase>()!.ExcessLengthOfHair = ExcessFor(20);
        player.PlayEndStageAnimWithDelay();
        var tower = ScoreTableManager.Instance!;
        Assert.True(session.RunUntil(() => tower.IsActivated, 5f));
        // Gives the view 60 frames to change over before the camera and its pose are read.
        session.RunFrames(60);
        Assert.Equal("Finish camera", session.Host.Cameras.LiveCamera!.SceneObject.Name);

        var pose = session.Host.Cameras.Pose;
        // Pixels covered by one unit at depth 1. The field of view is in degrees, and PI / 360
        // both halves it and turns it into radians: 60 degrees on a 960 pixel screen gives 480 /
        // 0.577, about 831. Dividing by a label's depth gives its scale there.
        var pixelsPerUnitAtOne = session.Host.Screen.Height * 0.5f / MathF.Tan(pose.FieldOfView * MathF.PI / 360f);
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            var table = tower.ScoreTables[i].Transform;
            // Labels and tables are in the same order; index 0 is table 1, hence i + 1.
            Assert.Equal($"{ScoreTableManager.MetresAt(i + 1)}m", label.Text);
            Assert.True(MathF.Abs(label.WorldPosition.Y - table.Position.Y) < 0.05f, $"{label.Text} is not on table {i + 1}");
            // Labels that cannot be projected, or whose middle is above or below the screen, are
            // skipped; the tower need not fit the view as a whole.
            if (!session.Host.Cameras.WorldToScreen(label.WorldPosition, out var screen)) continue;
            if (screen.Y < 0f || screen.Y > session.Host.Screen.Height) continue;
            // a label seen on screen is whole: about 0.65 em a character each side of its middle
            var depth = Vector3.Dot(label.WorldPosition - pose.Position, pose.Forward);
            // For "75m" this is 0.65 * 3 * 0.5 = 0.975 of the label's size on screen to each side.
            var halfWidth = label.Size * pixelsPerUnitAtOne / depth * 0.65f * label.Text.Length * 0.5f;
            Assert.InRange(screen.X - halfWidth, 0f, session.Host.Screen.Width);
            Assert.InRange(screen.X + halfWidth, 0f, session.Host.Screen.Width);
            Assert.True(label.Size * pixelsPerUnitAtOne / depth >= 12f, $"{label.Text} is too small to read");
        }
    }

    /// <summary>
    /// Inverts GetScoreTableCount by trying excess values from 0 up to 20 in steps of 0.01 and
    /// returning the first that gives the count. A count that no step gives throws, so a test
    /// cannot go on with a wrong excess.
    /// </summary>
    private static float ExcessFor(int count)
    {
        for (var e = 0f; e < 20f; e += 0.01f)
        {
            if (CharacterMovementControllerBase.GetScoreTableCount(e) == count) return e;
        }

        throw new InvalidOperationException($"no excess gives {count}");
    }
}
