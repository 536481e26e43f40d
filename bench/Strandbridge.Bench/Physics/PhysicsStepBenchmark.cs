/*
 * Measures the physics world directly, stepping it and delivering its notifications without
 * running whole host frames. Setup builds a row of identical stages along z, adds the runners and
 * warms the scene up through the same Step method that is measured. Both share the step counter,
 * which decides when the runners reverse, so measurement continues the warm-up's motion.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Strandbridge.Engine;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Bench.Physics;

/// <summary>
/// One fixed physics step of a level-sized scene: 400 static triggers (ten stages of 36 pick-ups, plus
/// walkway blocks, gates and bridge entries), 40 solid walls, and four characters running through the
/// pick-ups, along and into the walls, entering and leaving volumes as they go.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const int Stages = 10;
    private const float StageLength = 20f;
    private const float StageHalfWidth = 6f;

    private HeadlessHost _headless = null!;
    private PhysicsWorld _world = null!;
    private readonly Rigidbody[] _runners = new Rigidbody[4];
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _headless = new HeadlessHost(frameDelta: 0.02f);
        var scene = _headless.Host.Scenes.LoadEmpty();
        _world = _headless.Host.Physics;
        var triggers = 0;
        var walls = 0;
        for (var s = 0; s < Stages; s++)
        {
            var z0 = s * StageLength;
            for (var i = 0; i < 36; i++)
            {
                // Six columns by six rows, 1.5 apart: i = 7 is column 1, row 1, at x = -2.25 and z
                // = z0 + 3.5.
                var pickup = scene.CreateObject("pickup", new Vector3(-3.75f + (i % 6) * 1.5f, 0.5f, z0 + 2f + (i / 6) * 1.5f));
                var sphere = pickup.AddComponent<SphereCollider>();
                sphere.Radius = 0.4f;
                sphere.IsTrigger = true;
                pickup.AddComponent<Counter>();
                triggers++;
            }

            for (var k = 0; k < 4; k++)
            {
                var block = scene.CreateObject("volume", new Vector3(-4.5f + k * 3f, 1f, z0 + 14f));
                var box = block.AddComponent<BoxCollider>();
                box.Size = new Vector3(2.5f, 2f, 2f);
                box.IsTrigger = true;
                block.AddComponent<Counter>();
                triggers++;
            }

            walls += Wall(scene, new Vector3(-StageHalfWidth, 1f, z0 + StageLength * 0.5f), new Vector3(0.5f, 2f, StageLength), 0f);
            walls += Wall(scene, new Vector3(StageHalfWidth, 1f, z0 + StageLength * 0.5f), new Vector3(0.5f, 2f, StageLength), 0f);
            // These two short walls are yawed 20 degrees in opposite directions, so runners also
            // meet surfaces that are not axis-aligned.
            walls += Wall(scene, new Vector3(-3f, 1f, z0 + 17f), new Vector3(4f, 2f, 0.5f), 20f);
            walls += Wall(scene, new Vector3(3f, 1f, z0 + 17f), new Vector3(4f, 2f, 0.5f), -20f);
        }

        // Each stage adds 36 + 4 triggers and 4 walls, so ten stages give 400 and 40. A change to
        // the layout must update these numbers too, or set-up throws.
        if (triggers != 400 || walls != 40) throw new InvalidOperationException($"scene has {triggers} triggers and {walls} walls");

        for (var r = 0; r < _runners.Length; r++)
        {
            var character = scene.CreateObject("runner", new Vector3(-3f + r * 2f, 0f, 1f + r * 5f));
            var capsule = character.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0f, 1f, 0f);
            capsule.Radius = 0.5f;
            capsule.Height = 2f;
            character.AddComponent<Counter>();
            _runners[r] = character.AddComponent<Rigidbody>();
        }

        // Step sets velocities only on every hundredth call, so the first stretch needs them set
        // here. The 500 warm-up steps then end on a reversal, with the runners heading back.
        SetVelocities();
        for (var i = 0; i < 500; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        // Runners sweep diagonally over their stage and turn back every 2 s, so pairs keep forming and ending.
        if (++_step % 100 == 0) SetVelocities();
        _world.Step(0.02f);
        // Delivery is part of the measured work, along with the step that precedes it.
        _world.DeliverNotifications();
    }

    private void SetVelocities()
    {
        // Integer division flips the sign every 100 steps: 0 to 99 give 1, 100 to 199 give -1.
        var turn = (_step / 100) % 2 == 0 ? 1f : -1f;
        for (var r = 0; r < _runners.Length; r++)
        {
            // Even and odd runners move to opposite sides, so their paths cross.
            var sideways = (r % 2 == 0 ? 4f : -4f) * turn;
            _runners[r].Velocity = new Vector3(sideways, 0f, 6f * turn);
        }
    }

    /// <summary>
    /// Returns 1 so the caller can add up the walls for its count check.
    /// </summary>
    private static int Wall(Scene scene, Vector3 center, Vector3 size, float yaw)
    {
        var wall = scene.CreateObject("wall", center);
        wall.Transform.Rotation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
        wall.AddComponent<BoxCollider>().Size = size;
        return 1;
    }

    private sealed class Counter : Component
    {
        public int Enters;
        public int Exits;

        protected override void OnEnterTrigger(Collider other) => Enters++;

        protected override void OnExitTrigger(Collider other) => Exits++;
    }
}
