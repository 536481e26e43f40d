/*
 * Checks routines and scheduled calls on a component, driven frame by frame by a headless host.
 * With frames of 0.1 s, a test can state the exact frame on which something resumes. The
 * constructor puts a Runner on an object in an empty scene; routines write to the shared journal,
 * and scheduled calls are counted on the Runner itself. The tests also cover the ways such work
 * ends early: a stop, a destroyed object or an exception.
 */
using System.Collections;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Timing;

namespace Strandbridge.Engine.Tests.Timing;

public class RoutineTests
{
    private readonly HeadlessHost _headless = new(frameDelta: 0.1f);
    private readonly Runner _runner;
    private readonly List<string> _journal = new();

    public RoutineTests() => _runner = _headless.Host.Scenes.LoadEmpty().CreateObject("r").AddComponent<Runner>();

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_the_next_after_the_next_frame()
    {
        _runner.StartRoutine(Steps());
        Assert.Equal(new[] { "step 1" }, _journal);

        _headless.Frame();
        Assert.Equal(new[] { "step 1", "step 2" }, _journal);
        _headless.Frame();
        Assert.Equal(new[] { "step 1", "step 2", "step 3" }, _journal);

        IEnumerator Steps()
        {
            _journal.Add("step 1");
            yield return null;
            _journal.Add("step 2");
            yield return null;
            _journal.Add("step 3");
        }
    }

    /// <summary>
    /// The frame count is 1 s / (0.1 s x scale): at scale 0.5 a frame adds 0.05 s, so the wait
    /// takes 20 frames. One frame less must not be enough.
    /// </summary>
    [Theory]
    [InlineData(1f, 10)]
    [InlineData(0.5f, 20)]
    [InlineData(2f, 5)]
    public void A_wait_counts_scaled_seconds(float timeScale, int framesToResume)
    {
        _headless.Host.Time.TimeScale = timeScale;
        var done = false;
        _runner.StartRoutine(Wait());

        _headless.Frames(framesToResume - 1);
        Assert.False(done);
        _headless.Frame();
        Assert.True(done);

        IEnumerator Wait()
        {
            yield return new WaitSeconds(1f);
            done = true;
        }
    }

    [Fact]
    public void A_stopped_routine_never_resumes_and_stopping_an_ended_one_does_nothing()
    {
        var handle = _runner.StartRoutine(Forever());
        _headless.Frames(3);
        // Four ticks by now: one inside StartRoutine and one for each of the three frames.
        var ticks = _journal.Count;
        _runner.StopRoutine(handle);
        _headless.Frames(3);
        Assert.Equal(ticks, _journal.Count);
        Assert.False(handle.IsRunning);

        var ended = _runner.StartRoutine(Empty());
        // The routine has no yield to wait at, so it has already ended when StartRoutine returns.
        // Stopping it, or stopping null, must not throw.
        Assert.False(ended.IsRunning);
        _runner.StopRoutine(ended);
        _runner.StopRoutine(null);

        IEnumerator Forever()
        {
            while (true)
            {
                _journal.Add("tick");
                yield return null;
            }
        }

        static IEnumerator Empty()
        {
            yield break;
        }
    }

    [Fact]
    public void A_routine_ends_with_its_object()
    {
        var handle = _runner.StartRoutine(Forever());
        _runner.Scene.Destroy(_runner.SceneObject);
        _headless.Frames(3);
        Assert.False(handle.IsRunning);
        // The single tick is the one written inside StartRoutine; after the destroy, no frame may
        // add a second.
        Assert.Single(_journal);

        IEnumerator Forever()
        {
            while (true)
            {
                _journal.Add("tick");
                yield return null;
            }
        }
    }

    [Fact]
    public void An_exception_in_a_routine_ends_that_routine_and_is_logged()
    {
        var handle = _runner.StartRoutine(Throws());
        _headless.Frames(2);
        Assert.False(handle.IsRunning);
        Assert.Equal(1, _headless.Host.Log.ExceptionCount);

        static IEnumerator Throws()
        {
            // The yield puts the throw into a later frame, so it is raised while the host resumes
            // routines and not inside the StartRoutine call.
            yield return null;
            throw new InvalidOperationException("broken step");
        }
    }

    [Fact]
    public void A_scheduled_call_runs_the_named_method_once_after_its_delay()
    {
        _runner.Schedule(nameof(Runner.Ping), 0.3f);
        // Two frames make 0.2 s, short of the 0.3 s delay; the third reaches it. The five frames
        // after that show that the call does not repeat.
        _headless.Frames(2);
        Assert.Equal(0, _runner.Pings);
        _headless.Frames(1);
        Assert.Equal(1, _runner.Pings);
        _headless.Frames(5);
        Assert.Equal(1, _runner.Pings);
    }

    [Fact]
    public void A_scheduled_call_of_a_destroyed_object_is_dropped_and_an_unknown_name_is_refused()
    {
        _runner.Schedule(nameof(Runner.Ping), 0.1f);
        _runner.Scene.Destroy(_runner.SceneObject);
        _headless.Frames(3);
        Assert.Equal(0, _runner.Pings);
        // The name is checked when Schedule is called, not when the call falls due, so a misspelt
        // name fails at its source.
        Assert.Throws<MissingMethodException>(() => _runner.Schedule("NoSuchMethod", 1f));
    }

    internal sealed class Runner : Component
    {
        public int Pings { get; private set; }

        public int Agains { get; private set; }

        public void Ping() => Pings++;

        /// <summary>
        /// Schedules itself from inside its own scheduled call, so once started it runs again after
        /// each 0.2 s, which is every second frame at 0.1 s.
        /// </summary>
        public void Again()
        {
            Agains++;
            Schedule(nameof(Again), 0.2f);
        }
    }
}
