/*
 * Gives the replay tests a small world whose state can be hashed and nudged. The constructor wires
 * the hash log into the host and then adds a box and a rope, so two instances start out alike and
 * can be compared second by second.
 */
using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Replays;
using Strandbridge.Engine.Ropes;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Tests.Replays;

/// <summary>A headless host with one moving object and one hanging rope, hashed each second.</summary>
internal sealed class HashedWorld
{
    public HashedWorld()
    {
        // The fixed seed makes the random state the same in each instance.
        Host = new HeadlessHost(new HostOptions { Seed = 5 });
        // Hashes already exists here, because property initializers run before the constructor
        // body.
        Host.Host.AddFrameObserver(Hashes);
        var scene = Host.Host.Scenes.LoadEmpty();
        Box = scene.CreateObject("box", new Vector3(1f, 2f, 3f));
        Solver = new RopeSolver();
        Rope = Solver.AddRope(new Vector3(0f, 3f, 0f), Vector3.UnitX, 2f);
        Host.Host.Ropes.Add(Solver);
    }

    public HeadlessHost Host { get; }

    public DeterminismLog Hashes { get; } = new();

    public SceneObject Box { get; }

    public RopeSolver Solver { get; }

    public Rope Rope { get; }
}
