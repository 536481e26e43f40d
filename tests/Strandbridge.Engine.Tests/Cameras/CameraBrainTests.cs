/*
 * Checks how the camera brain picks, blends, projects and shakes the view, by running a headless
 * host frame by frame and reading the brain's public state. A test builds cameras through the
 * `Camera` helper, changes a priority, transform or shake, advances frames, and only then asserts,
 * because the brain's answers are read after a frame has taken the change in. The frame counts
 * rest on 60 frames to the second, and the screen figures on a view 540 wide and 960 high with its
 * centre at (270, 480).
 */
using System.Numerics;
using Strandbridge.Engine.Cameras;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Tests.Cameras;

public sealed class CameraBrainTests
{
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so cameras, time scale and
    /// shake set in one case don't reach the next.
    /// </summary>
    private readonly HeadlessHost _headless = new();
    private readonly Scene _scene;

    public CameraBrainTests() => _scene = _headless.Host.Scenes.LoadEmpty();

    private CameraBrain Brain => _headless.Host.Cameras;

    /// <summary>
    /// The order of calls matters: a camera made later counts as activated later and wins a tie on
    /// priority. The look-at target is a separate object, so moving the camera leaves it in place;
    /// without a point, `LookAt` isn't set here.
    /// </summary>
    private VirtualCamera Camera(string name, int priority, Vector3 position, Vector3? lookAtPoint = null, float fov = 60f)
    {
        var obj = _scene.CreateObject(name, position);
        var cam = obj.AddComponent<VirtualCamera>();
        cam.Priority = priority;
        cam.FieldOfView = fov;
        if (lookAtPoint.HasValue) cam.LookAt = _scene.CreateObject(name + "Target", lookAtPoint.Value).Transform;
        return cam;
    }

    [Fact]
    public void Shows_the_highest_priority_and_on_ties_the_most_recently_activated()
    {
        var low = Camera("Low", 1, new Vector3(0, 5, 0));
        var high = Camera("High", 5, new Vector3(0, 6, 0));
        var mid = Camera("Mid", 3, new Vector3(0, 7, 0));
        _headless.Frame();
        Assert.Same(high, Brain.LiveCamera);
        Assert.False(Brain.IsBlending); // the first camera is cut to

        high.Priority = 0;
        _headless.Frame();
        Assert.Same(mid, Brain.LiveCamera);

        // Low now ties with Mid at 3 and was the last to have its priority changed, yet Mid stays
        // live: a tie goes by activation, not by when the priority was set.
        low.Priority = 3;
        _headless.Frame();
        Assert.Same(mid, Brain.LiveCamera); // same priority, activated later

        // Both are switched off and on, Low last, which makes Low the later activation and turns
        // the same tie the other way.
        mid.SceneObject.SetActive(false);
        mid.SceneObject.SetActive(true);
        low.SceneObject.SetActive(false);
        low.SceneObject.SetActive(true);
        _headless.Frame();
        Assert.Same(low, Brain.LiveCamera);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.02f)]
    [InlineData(0f)]
    public void Blends_to_a_new_camera_over_its_blend_time_in_real_time(float timeScale)
    {
        var a = Camera("A", 1, new Vector3(0, 10, -10), fov: 40f);
        var b = Camera("B", 0, new Vector3(20, 10, -10), fov: 60f);
        _headless.Frame();
        Assert.Equal(a.Transform.Position, Brain.Position);

        // With a scale of 0 the game clock stands still, so the blend can finish only if it runs
        // on unscaled time.
        _headless.Host.Time.TimeScale = timeScale;
        b.Priority = 2;
        _headless.Frames(24); // 0.4 s of real time
        Assert.True(Brain.IsBlending);
        Assert.Same(b, Brain.LiveCamera);
        // 0.4 s is half of the 0.8 s blend, so x should be near 10 on the way from 0 to 20 and the
        // field of view near 50 between 40 and 60. The wide ranges leave room for the easing curve
        // and a frame either way.
        Assert.InRange(Brain.Position.X, 5f, 15f);
        Assert.InRange(Brain.FieldOfView, 45f, 55f);

        // 24 + 25 = 49 frames, about 0.817 s, just past the end. The pose must then equal B's
        // exactly, with no remainder of the blend.
        _headless.Frames(25); // past 0.8 s
        Assert.False(Brain.IsBlending);
        Assert.Equal(b.Transform.Position, Brain.Position);
        Assert.Equal(60f, Brain.FieldOfView);
    }

    [Fact]
    public void A_blend_time_scale_stretches_the_blend_and_a_bad_one_is_ignored()
    {
        var a = Camera("A", 1, new Vector3(0, 10, -10));
        var b = Camera("B", 0, new Vector3(20, 10, -10));
        _headless.Frame();
        // Setting NaN must leave the earlier value of 1 in place, since a NaN duration would spoil
        // the blend arithmetic.
        Brain.BlendTimeScale = float.NaN;
        Assert.Equal(1f, Brain.BlendTimeScale);
        Brain.BlendTimeScale = 2f;
        b.Priority = 2;
        _headless.Frames(49); // past the usual 0.8 s, halfway through 1.6 s
        Assert.True(Brain.IsBlending);
        // 49 / 60 = 0.817 s, and 0.817 / 1.6 = 0.51. The 50 frames that follow bring the total to
        // 1.65 s, past the stretched end.
        Assert.InRange(Brain.BlendProgress, 0.45f, 0.55f);
        _headless.Frames(50);
        Assert.False(Brain.IsBlending);
        Assert.Equal(b.Transform.Position, Brain.Position);
    }

    [Fact]
    public void Blend_position_moves_steadily_without_jumps()
    {
        Camera("A", 1, new Vector3(0, 10, 0));
        var b = Camera("B", 0, new Vector3(10, 10, 0));
        _headless.Frame();
        b.Priority = 2;
        var last = Brain.Position.X;
        // 50 frames are about 0.83 s, enough to finish the blend. An even pace would be about 0.21
        // units a frame, so the limit of 0.5 allows for easing but not for a snap.
        for (var i = 0; i < 50; i++)
        {
            _headless.Frame();
            var x = Brain.Position.X;
            // The small tolerance keeps float rounding near the flat ends of the curve from
            // counting as backward movement.
            Assert.True(x >= last - 1e-4f, "the blend went backwards");
            Assert.True(x - last < 0.5f, $"jump of {x - last} in one frame");
            last = x;
        }

        Assert.Equal(10f, last, 4);
    }

    [Theory]
    [InlineData(0f, 10f, -10f, 0f, 0f, 0f, 60f)]
    [InlineData(3f, 4f, -8f, 1f, 1f, 2f, 35f)]
    [InlineData(-6f, 15f, 20f, 0f, 0f, 5f, 70f)]
    [InlineData(0f, 12f, 0.5f, 0f, 0f, 0f, 50f)]
    public void The_look_at_point_is_at_the_centre_of_the_screen(float px, float py, float pz, float tx, float ty, float tz, float fov)
    {
        Camera("Cam", 1, new Vector3(px, py, pz), new Vector3(tx, ty, tz), fov);
        _headless.Frame();

        Assert.True(Brain.WorldToScreen(new Vector3(tx, ty, tz), out var screen));
        Assert.Equal(270f, screen.X, 2);
        Assert.Equal(480f, screen.Y, 2);
    }

    [Fact]
    public void Screen_axes_follow_the_world()
    {
        // Facing +z from the origin: +x is to the right of the screen, +y to the top.
        Camera("Cam", 1, Vector3.Zero, new Vector3(0, 0, 10), fov: 60f);
        _headless.Frame();

        Assert.True(Brain.WorldToScreen(new Vector3(1, 0, 10), out var right));
        Assert.True(right.X > 270f);
        Assert.True(Brain.WorldToScreen(new Vector3(0, 1, 10), out var up));
        // Screen y grows downwards, so a point higher in the world has a smaller y.
        Assert.True(up.Y < 480f);

        // The top edge of a 60 degree view: a point 30 degrees above the axis.
        Assert.True(Brain.WorldToScreen(new Vector3(0, MathF.Tan(MathF.PI / 6f) * 10f, 10f), out var top));
        // At depth 10 the point is tan(30°) × 10 = 5.77 up, which is exactly on the edge of a 60
        // degree vertical view.
        Assert.Equal(0f, top.Y, 2);

        // Aspect 540:960, so the side edge is at tan(30 deg) * 540 / 960 across.
        var side = MathF.Tan(MathF.PI / 6f) * 10f * 540f / 960f;
        // 5.77 × 540 / 960 = 3.25 units to the side at the same depth.
        Assert.True(Brain.WorldToScreen(new Vector3(side, 0, 10f), out var edge));
        Assert.Equal(540f, edge.X, 2);

        // A point behind the camera is refused. One with a NaN coordinate is refused too, and its
        // screen result is NaN, so it can't pass for a real pixel.
        Assert.False(Brain.WorldToScreen(new Vector3(0, 0, -5), out _));
        Assert.False(Brain.WorldToScreen(new Vector3(float.NaN, 0, 5), out var nan));
        Assert.True(float.IsNaN(nan.X));
    }

    [Theory]
    [InlineData(10f, 20f)]
    [InlineData(270f, 480f)]
    [InlineData(500f, 900f)]
    public void Screen_ray_passes_back_through_the_projected_point(float sx, float sy)
    {
        Camera("Cam", 1, new Vector3(2, 9, -7), new Vector3(0, 0, 3), fov: 45f);
        _headless.Frame();

        Brain.ScreenToWorldRay(new Vector2(sx, sy), out var origin, out var direction);
        Assert.Equal(1f, direction.Length(), 4);
        // The distance of 12 is arbitrary: points in front of the camera along one ray project to
        // the same pixel.
        var point = origin + direction * 12f;
        Assert.True(Brain.WorldToScreen(point, out var back));
        Assert.Equal(sx, back.X, 1);
        Assert.Equal(sy, back.Y, 1);
    }

    [Fact]
    public void Follow_keeps_the_offset_and_damping_catches_up()
    {
        var player = _scene.CreateObject("Player", new Vector3(1, 0, 2));
        var cam = Camera("Game", 1, Vector3.Zero);
        cam.Follow = player.Transform;
        cam.LookAt = player.Transform;
        cam.FollowDamping = 0.2f;
        _headless.Frame();
        // The player at (1, 0, 2) plus the default offset (0, 10, -10). Damping doesn't apply
        // here, as there is no earlier position to ease from.
        Assert.Equal(new Vector3(1, 10, -8), cam.Transform.Position); // snapped on first update

        player.Transform.Position = new Vector3(1, 0, 12);
        _headless.Frame();
        var lagging = cam.Transform.Position.Z;
        // The goal moved from z -8 to z 2. After one frame the camera must have left the start
        // without reaching the goal, by at least 0.1 at both ends.
        Assert.InRange(lagging, -8f + 0.1f, 2f - 0.1f);

        // Two seconds is ten times the damping of 0.2, so what is left of the lag is below the two
        // decimals compared.
        _headless.Frames(120);
        Assert.Equal(2f, cam.Transform.Position.Z, 2);
        Assert.True(Brain.WorldToScreen(player.Transform.Position, out var screen));
        Assert.Equal(270f, screen.X, 1);
        Assert.Equal(480f, screen.Y, 1);
    }

    [Fact]
    public void Shake_moves_the_view_briefly_then_settles_exactly()
    {
        var cam = Camera("Cam", 1, new Vector3(0, 10, -10), Vector3.Zero);
        _headless.Frame();
        var still = Brain.Position;

        Brain.Shake(1f, 0.3f);
        var moved = false;
        for (var i = 0; i < 12; i++)
        {
            _headless.Frame();
            // The flag collects over the frames because a shake may pass close to its rest point
            // in any single one.
            moved |= Vector3.Distance(Brain.Position, still) > 1e-3f;
            Assert.True(Vector3.Distance(Brain.Position, still) < 0.2f);
        }

        Assert.True(moved);
        // 12 + 10 = 22 frames, about 0.37 s, is past the 0.3 s shake. The exact comparison shows
        // that no offset is left behind.
        _headless.Frames(10);
        Assert.Equal(still, Brain.Position);
        Assert.Equal(cam.Transform.Position, Brain.Position);
    }

    [Fact]
    public void A_success_pulse_shakes_longer_than_a_light_one_and_a_light_one_does_not_cut_it_short()
    {
        Camera("Cam", 1, new Vector3(0, 10, -10), Vector3.Zero);
        _headless.Frame();

        // The light shake is run to its end before the strong one starts, so the two counts don't
        // overlap.
        Brain.ShakeForPulse(0.3f);
        var light = FramesUntilStill();
        Brain.ShakeForPulse(1f);
        var success = FramesUntilStill();
        Assert.True(success > light + 5, $"light {light} frames, success {success}");

        Brain.ShakeForPulse(1f);
        _headless.Frame();
        Brain.ShakeForPulse(0.3f);
        // Had the light pulse replaced the strong one, the rest would last about `light` frames.
        Assert.True(FramesUntilStill() > light + 5);
    }

    /// <summary>
    /// Runs at least one frame, so a pulse just requested is taken up before the check. The cap of
    /// 600 frames ends the loop if a shake never settles, and 600 is then returned.
    /// </summary>
    private int FramesUntilStill()
    {
        var frames = 0;
        do
        {
            _headless.Frame();
            frames++;
        }
        while (Brain.Shaker.IsShaking && frames < 600);
        return frames;
    }

    [Fact]
    public void Without_cameras_the_default_view_is_used_and_unload_forgets_cameras()
    {
        _headless.Frame();
        Assert.Null(Brain.LiveCamera);
        Assert.Equal(CameraBrain.DefaultPose.Position, Brain.Position);

        Camera("Cam", 1, new Vector3(4, 4, 4));
        _headless.Frame();
        Assert.NotNull(Brain.LiveCamera);

        // Loading another scene takes the camera's object away, and the brain must drop its
        // reference as well as its count.
        _headless.Host.Scenes.LoadEmpty("Next");
        _headless.Frame();
        Assert.Null(Brain.LiveCamera);
        Assert.Equal(0, Brain.CameraCount);
    }
}
