using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Services;

namespace Strandbridge.Engine.Tests.Services;

public sealed class CountingSoundCuesTests
{
    [Fact]
    public void Each_cue_passes_at_most_once_a_frame_and_cues_do_not_hold_each_other_back()
    {
        var headless = new HeadlessHost();
        var sounds = Assert.IsType<CountingSoundCues>(headless.Host.Sounds);
        var heard = new List<SoundCue>();
        sounds.Played += heard.Add;

        // Before the first frame, too: a cue raised while a scene is built still plays.
        sounds.Play(SoundCue.Pop);
        sounds.Play(SoundCue.Pop);
        sounds.Play(SoundCue.Snip);
        headless.Frame();
        sounds.Play(SoundCue.Pop);
        sounds.Play(SoundCue.Pop);
        headless.Frames(2);
        sounds.Play(SoundCue.Pop);
        sounds.Play((SoundCue)99);

        Assert.Equal(new[] { SoundCue.Pop, SoundCue.Snip, SoundCue.Pop, SoundCue.Pop }, heard);
        Assert.Equal(3, sounds.Count(SoundCue.Pop));
        Assert.Equal(1, sounds.Count(SoundCue.Snip));
        Assert.Equal(0, sounds.Count(SoundCue.Win));
        Assert.Equal(0, sounds.Count((SoundCue)99));
    }
}
