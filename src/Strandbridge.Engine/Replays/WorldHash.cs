using Strandbridge.Engine.Hosting;

namespace Strandbridge.Engine.Replays;

/// <summary>
/// One hash of everything a run's future depends on that input does not give: every scene object's pose and
/// switch, every rope particle's position and velocity, and the random generator's state.
/// </summary>
public static class WorldHash
{
    public static ulong Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var hash = new HashAccumulator(0);
        var scene = host.Scenes.ActiveScene;
        if (scene != null)
        {
            hash.Add(scene.BuildIndex);
            var objects = scene.Objects;
            hash.Add(objects.Count);
            for (var i = 0; i < objects.Count; i++)
            {
                var obj = objects[i];
                var t = obj.Transform;
                hash.Add(obj.ActiveSelf);
                hash.Add(t.LocalPosition);
                hash.Add(t.LocalRotation);
                hash.Add(t.LocalScale);
            }
        }

        var ropes = host.Ropes;
        hash.Add(ropes.SolverCount);
        for (var s = 0; s < ropes.SolverCount; s++)
        {
            var solver = ropes.GetSolver(s);
            var positions = solver.Positions;
            var velocities = solver.Velocities;
            hash.Add(positions.Length);
            for (var i = 0; i < positions.Length; i++)
            {
                hash.Add(positions[i]);
                hash.Add(velocities[i]);
            }
        }

        var (s0, s1, s2, s3) = host.Random.State;
        hash.Add(s0);
        hash.Add(s1);
        hash.Add(s2);
        hash.Add(s3);
        return hash.Value;
    }
}
