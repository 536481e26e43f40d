/*
 * Builds a level with no bot and checks that MeterLabels returns the same strings HairMeter.Format
 * and PlayerTexts.MeterTable would build, without the thread allocating. The test runs in three
 * passes that must stay apart: it gathers the readings, fetches a label for each between two
 * allocation counts, and only then compares. Formatting and assertions allocate, so doing either
 * inside the measured loop would spoil the count. Prepare has to come first, with the same start
 * length and step that the readings use.
 */
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Characters;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Tests.Autopilot;
using Strandbridge.Game.Tests.Support;
using Strandbridge.Game.Text;

namespace Strandbridge.Game.Tests.GameFlow;

/// <summary>The meter's labels made with the level: the words a fresh label would have, and none made in play.</summary>
[Collection(AllocationCollection.Name)]
public sealed class MeterLabelsTests
{
    [Theory]
    [InlineData(0, Language.English)]
    [InlineData(15, Language.English)]
    [InlineData(5, Language.Spanish)]
    public void Hair_growing_past_every_bridge_of_a_level_reads_the_made_labels_without_allocating(int level, Language language)
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = level, Seed = 5, Bot = null });
        // The player's hair and the bridge paths are read further down, so both the player and the
        // initialised level must be there first.
        Assert.True(session.RunUntil(() => PlayerMovementController.Instance.Exists() && LevelManager.IsLevelInitialized, 5f));
        var hair = PlayerMovementController.Instance!.hairControllerBase!;
        var start = HudController.StartLength(hair);
        var step = hair.hairIncreaseValue;
        var labels = new MeterLabels();
        labels.Prepare(session.Host, language, start, step);

        // Every bridge's requirement, read from the start length up well past its top table in small steps, as the
        // HUD reads it: count, need and table.
        var readings = new List<(HairReading Reading, int Table)>();
        foreach (var stage in BridgePathsManager.PathsOf(session.Host).Values)
        {
            foreach (var bridge in stage)
            {
                for (var length = start; length < bridge.TotalHairLengthToPass + 2f; length += step * 0.25f)
                {
                    var reading = HairMeter.Read(length, bridge.TotalHairLengthToPass, start, step);
                    readings.Add((reading, HudController.TableFor(reading)));
                }
            }
        }

        Assert.NotEmpty(readings);
        var made = labels.Count;
        // The result array is created before the first allocation count, so its own memory stays
        // out of the measurement.
        var shown = new (string Counts, string Label)[readings.Count];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < readings.Count; i++) shown[i] = labels.Get(language, readings[i].Reading, readings[i].Table);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        for (var i = 0; i < readings.Count; i++)
        {
            var (reading, table) = readings[i];
            var counts = HairMeter.Format(reading);
            Assert.Equal(counts, shown[i].Counts);
            Assert.Equal(table > 0 ? PlayerTexts.MeterTable(language, counts, table) : counts, shown[i].Label);
        }

        // An unchanged count shows that Get found every reading among the prepared labels; one
        // added on demand would raise it.
        Assert.Equal(made, labels.Count);
        Assert.Equal(0L, allocated);
    }
}
