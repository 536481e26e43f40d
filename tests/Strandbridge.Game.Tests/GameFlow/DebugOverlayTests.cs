/*
 * Checks which log messages the on-screen overlay collects and where it draws them. The tests add
 * a DEB component, write to the host's log and then read its output text or, after a frame has
 * drawn the interface, the text areas. Collecting needs no frame, but drawing does.
 */
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.GameFlow;

public class DebugOverlayTests
{
    [Fact]
    public void Only_errors_and_exceptions_reach_the_overlay_each_on_a_new_line()
    {
        using var f = new GameFixture();
        var overlay = f.Scene.CreateObject("deb").AddComponent<DEB>();
        var log = f.Host.Log;

        log.Info("plain");
        log.Warning("careful");
        log.Error("A");
        log.Exception(new InvalidOperationException("B"));
        f.Frames(1);

        // A line break comes before each entry, the first one included, and an exception appears
        // as its type name and message.
        Assert.Equal("\nA\nInvalidOperationException: B", overlay.output);
        var area = Assert.Single(f.Host.Gui.TextAreas);
        // 50 units are left free on each side, hence the screen width less 100.
        Assert.Equal((50f, 10f, f.Host.Screen.Width - 100f, 150f), (area.X, area.Y, area.Width, area.Height));
        Assert.Equal(overlay.output, area.Text);
    }

    [Fact]
    public void Messages_logged_while_inactive_are_never_shown()
    {
        using var f = new GameFixture();
        var overlay = f.Scene.CreateObject("deb").AddComponent<DEB>();
        overlay.Enabled = false;
        // Logged while the overlay is disabled, so it is dropped and not held back until it is
        // enabled again.
        f.Host.Log.Error("missed");
        overlay.Enabled = true;
        f.Host.Log.Error("seen");

        Assert.Equal("\nseen", overlay.output);
    }

    [Fact]
    public void Once_an_error_shows_the_overlay_says_where_the_run_is_recorded()
    {
        using var f = new GameFixture();
        var overlay = f.Scene.CreateObject("deb").AddComponent<DEB>();
        overlay.recordingNote = "This run is recorded in /somewhere/last-run.sbreplay";
        f.Frames(1);
        // The note is already set, but without an error no text may appear.
        Assert.DoesNotContain(f.Host.Gui.TextAreas, a => a.Text.Length > 0);

        f.Host.Log.Error("broken");
        f.Frames(1);

        var areas = f.Host.Gui.TextAreas;
        Assert.Equal(2, areas.Count);
        Assert.Equal("\nbroken", areas[0].Text);
        Assert.Equal(overlay.recordingNote, areas[1].Text);
        // The note has to start at or below the lower edge of the error area.
        Assert.True(areas[1].Y >= areas[0].Y + areas[0].Height, "the note covers the errors");
    }
}
