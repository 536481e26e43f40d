/*
 * Checks that a sound cue raised several times in one frame plays once, while different cues do
 * not block each other. Played events are gathered in order and compared with the counts, with
 * frames run between the calls.
 */
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Services;

namespace Strandbridge.Engine.Tests.Services;

public sealed class CountingSoundCuesTests
{
    private const int Pop = 0;
    private const int Snip = 1;
    private const int Win = 3;

    [Fact]
    public void Each_cue_passes_at_most_once_a_frame_and_cues_do_not_hold_each_other_back()
    {
        var headless = new HeadlessHost();
        var sounds = Assert.IsType<CountingSoundCues>(headless.Host.Sounds);
        var heard = new List<int>();
        sounds.Played += heard.Add;

        // Before the first frame, too: a cue raised while a scene is built still plays.
        sounds.Play(Pop);
        sounds.Play(Pop);
        sounds.Play(Snip);
        headless.Frame();
        sounds.Play(Pop);
        sounds.Play(Pop);
        headless.Frames(2);
        sounds.Play(Pop);
        sounds.Play(99);
        sounds.Play(-1);

        // One Pop and one Snip pass before the first frame, then one Pop after each wait. The
        // unknown numbers 99 and -1 are ignored without throwing.
        Assert.Equal(new[] { Pop, Snip, Pop, Pop }, heard);
        Assert.Equal(3, sounds.Count(Pop));
        Assert.Equal(1, sounds.Count(Snip));
        Assert.Equal(0, sounds.Count(Win));
        Assert.Equal(0, sounds.Count(99));
    }
}
