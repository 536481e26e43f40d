using Strandbridge.Desktop.Rendering;
using Strandbridge.Engine.Rendering;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Content;
using Strandbridge.Game.Hair;
using Xunit.Abstractions;

namespace Strandbridge.Desktop.Tests.Rendering;

/// <summary>
/// The player's long hair on the last shipped level, played by the expert, shaped as the window draws it: one
/// mane, smooth, and drawn where the simulated hair is.
/// </summary>
public class LongHairShapeTests(ITestOutputHelper output)
{
    private const int LastLevel = 11;

    [Fact]
    public void Twelve_to_sixteen_units_of_hair_on_the_floor_are_drawn_as_one_smooth_mane_where_the_hair_is()
    {
        var setup = DefaultContent.CreateSetup(Path.Combine(AppContext.BaseDirectory, "content"), new Engine.Services.GameLog());
        using var session = new AutoplaySession(setup, new AutoplayOptions { Level = LastLevel, Seed = 11, Bot = BotSkill.Expert });
        var shaper = new HairLockShaper(8, 160, 1024);
        var lengths = new List<float>();
        foreach (var frame in new[] { 3000, 3600 })
        {
            while (session.Frames < frame) session.Frame();
            var hair = PlayerMovementController.Instance!.GetComponent<CharacterHairControllerBase>()!;
            lengths.Add(hair.HairLength);
            shaper.Begin();
            foreach (var strand in hair.HairPartControllers) Assert.True(shaper.Add(((RopeTubeRenderer)strand.Renderer!).Points));
            shaper.Shape(0.07f);

            var spread = HairShape.Spread(shaper, drawn: true);
            var simulatedSpread = HairShape.Spread(shaper, drawn: false);
            var offset = HairShape.MaxOffset(shaper);
            var (degrees, length) = HairShape.Turn(shaper);
            output.WriteLine($"frame {frame}: hair {hair.HairLength:F1} u, drawn spread {spread:F2} u (simulated {simulatedSpread:F2}), " +
                $"farthest from its strand {offset:F2} u, turning {degrees / length:F1} degrees a unit");
            Assert.True(spread <= 0.6f, $"frame {frame}: the drawn strands lie {spread} u RMS from their centre");
            Assert.True(offset <= 1f, $"frame {frame}: a drawn point sits {offset} u from its simulated strand");
            Assert.True(degrees / length < 40f, $"frame {frame}: the drawn hair turns {degrees / length} degrees a unit");
        }
        // the case is long hair: if the level or the bot changes so it is not, the test proves nothing
        Assert.All(lengths, l => Assert.InRange(l, 10f, 20f));
    }
}
