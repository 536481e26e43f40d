/*
 * Raises the game-wide camera events against a CameraManager in a bare scene and checks which of
 * its four virtual cameras holds priority, where it stands, what it looks at and how wide it sees.
 * Each test makes a GameFixture first and then a Rig, which builds the scene inside that fixture
 * and runs one frame before the test touches a camera. Events go in through EventManager, results
 * are read from the cameras, and the fixture's clock is run forward where a change takes time.
 */
using System.Numerics;
using Strandbridge.Engine.Cameras;
using Strandbridge.Game.Finish;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Finish;

public class CameraManagerTests
{
    private sealed class Rig
    {
        public Rig(GameFixture game)
        {
            game.Build(scene =>
            {
                scene.CreateObject("time").AddComponent<TimeManager>();
                Manager = scene.CreateObject("cameras").AddComponent<CameraManager>();
                Manager.gameCam = scene.CreateObject("game").AddComponent<VirtualCamera>();
                Manager.bridgeCam = scene.CreateObject("bridge").AddComponent<VirtualCamera>();
                Manager.finishCam = scene.CreateObject("finish").AddComponent<VirtualCamera>();
                Manager.princeCam = scene.CreateObject("prince").AddComponent<VirtualCamera>();
                // The guillotine test expects the bridge camera to come back to exactly this 50,
                // so changing it here breaks that assertion.
                Manager.bridgeCam.FieldOfView = 50f;
            });
            game.Frames(1);
        }

        public CameraManager Manager { get; private set; } = null!;

        /// <summary>
        /// In the order game, bridge, finish, prince. The camera in charge has 1 and the others 0,
        /// so comparing the whole tuple also catches a switch that forgets to lower the previous
        /// camera.
        /// </summary>
        public (int Game, int Bridge, int Finish, int Prince) Priorities =>
            (Manager.gameCam!.Priority, Manager.bridgeCam!.Priority, Manager.finishCam!.Priority, Manager.princeCam!.Priority);
    }

    /// <summary>
    /// Two steps from 58 would reach 61 and stop at 60; 36 less 1.5 would be 34.5 and stops at 35;
    /// 40 plus 1.5 stays inside the range at 41.5.
    /// </summary>
    [Theory]
    [InlineData(58f, 1.5f, 2, 60f)]
    [InlineData(36f, -1.5f, 1, 35f)]
    [InlineData(40f, 1.5f, 1, 41.5f)]
    public void The_game_camera_widens_and_narrows_within_35_to_60(float start, float step, int times, float expected)
    {
        using var game = new GameFixture();
        var rig = new Rig(game);
        rig.Manager.gameCam!.FieldOfView = start;

        for (var i = 0; i < times; i++)
        {
            EventManager.IncreaseGameCamFovWithHairCount.Raise(step);
            // Each step gets 0.3 seconds of game time before the next one or the final reading, so
            // a change spread over several frames has that long to arrive.
            game.RunSeconds(0.3f);
        }

        Assert.Equal(expected, rig.Manager.gameCam.FieldOfView, 3);
    }

    [Fact]
    public void Bridge_and_game_camera_requests_switch_priorities_and_place_the_bridge_camera()
    {
        using var game = new GameFixture();
        var rig = new Rig(game);
        Assert.Equal((1, 0, 0, 0), rig.Priorities);

        EventManager.ShowBridgeCamera.Raise(new Vector3(2f, 15f, 5f));
        Assert.Equal((0, 1, 0, 0), rig.Priorities);
        Assert.Equal(new Vector3(2f, 15f, 5f), rig.Manager.bridgeCam!.Transform.Position);

        EventManager.ShowGameCamera.Raise();
        Assert.Equal((1, 0, 0, 0), rig.Priorities);
    }

    [Fact]
    public void The_finish_camera_comes_once_and_the_prince_camera_two_seconds_later()
    {
        using var game = new GameFixture();
        var rig = new Rig(game);
        var table = game.Scene.CreateObject("table").Transform;
        table.Position = new Vector3(0f, 5f, 40f);
        var prince = game.Scene.CreateObject("prince figure").Transform;
        prince.Position = new Vector3(1f, 8f, 38f);
        var other = game.Scene.CreateObject("other").Transform;

        EventManager.ShowFinishCamera.Raise(table, prince);
        // The second request names other targets on purpose: had it been obeyed, the position and
        // LookAt checks below would find that object instead of the table.
        EventManager.ShowFinishCamera.Raise(other, other);
        Assert.Equal((0, 0, 1, 0), rig.Priorities);
        // The camera takes the table's X and Y and stands 16 units before it along Z: 40 - 16 =
        // 24.
        Assert.Equal(new Vector3(0f, 5f, 24f), rig.Manager.finishCam!.Transform.Position);
        Assert.Same(table, rig.Manager.finishCam.LookAt);

        game.RunSeconds(2.1f);
        Assert.Equal((0, 0, 0, 1), rig.Priorities);
        Assert.Same(prince, rig.Manager.princeCam!.Follow);
        Assert.Same(prince, rig.Manager.princeCam.LookAt);
    }

    [Theory]
    [InlineData(540, 960, 55f)]
    [InlineData(1280, 720, 31.95f)]
    public void The_finish_camera_looks_narrower_in_a_wide_window_so_the_tower_fills_it(int width, int height, float fov)
    {
        using var game = new GameFixture();
        // The size is set before the rig is built and before the event, so the manager meets this
        // window whenever it reads it.
        game.Host.Screen.Width = width;
        game.Host.Screen.Height = height;
        var rig = new Rig(game);
        rig.Manager.finishCam!.FieldOfView = 55f;
        var table = game.Scene.CreateObject("table").Transform;

        EventManager.ShowFinishCamera.Raise(table, table);

        Assert.Equal(fov, rig.Manager.finishCam.FieldOfView, 1);
    }

    [Fact]
    public void The_guillotine_zoom_slows_time_and_returns_exactly_to_the_start_field_of_view()
    {
        using var game = new GameFixture();
        var rig = new Rig(game);
        var gameCameraShown = 0;
        EventManager.ShowGameCamera.Subscribe(() => gameCameraShown++);
        EventManager.ShowBridgeCamera.Raise(new Vector3(0f, 15f, 0f));

        EventManager.ShowGulliotineCutCam.Raise();
        Assert.True(game.Host.Time.TimeScale < 0.05f);
        // Knocks the field of view off course in mid-zoom. Only a return to the remembered start
        // value gives exactly 50 afterwards; undoing the zoom by steps would carry this error
        // along.
        rig.Manager.bridgeCam!.FieldOfView = 33.3f;
        game.RunSeconds(6f);

        Assert.Equal(50f, rig.Manager.bridgeCam.FieldOfView);
        Assert.Equal(1, gameCameraShown);
        Assert.Equal((1, 0, 0, 0), rig.Priorities);
        Assert.Equal(1f, game.Host.Time.TimeScale);
    }
}
