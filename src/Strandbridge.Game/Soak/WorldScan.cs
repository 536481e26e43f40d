using System.Numerics;
using Strandbridge.Engine.Ropes;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.Soak;

/// <summary>
/// Looks over a scene for things that should never happen: a transform or rope particle at a NaN or infinite
/// position. Also keeps the largest rope particle speed seen. The lists are reused, so a scan allocates nothing
/// once they have grown.
/// </summary>
public sealed class WorldScan
{
    private const int SolverRefreshInterval = 30;

    private readonly List<RopeSolverComponent> _solvers = new();
    private Scene? _scene;
    private int _solverRefresh;

    public float MaxParticleSpeed { get; private set; }

    public int NonFiniteTransforms { get; private set; }

    public int NonFiniteParticles { get; private set; }

    public int NonFiniteVelocities { get; private set; }

    /// <summary>The first few places a non-finite value was found, for the report.</summary>
    public List<string> Findings { get; } = new();

    public int MaxFindings { get; set; } = 10;

    public void ScanParticles(Scene scene)
    {
        // Solvers come and go with characters; the list is looked up again now and then, not every frame.
        if (scene != _scene || --_solverRefresh <= 0)
        {
            _scene = scene;
            _solverRefresh = SolverRefreshInterval;
            _solvers.Clear();
            scene.FindComponents(_solvers, includeInactive: true);
        }

        for (var s = 0; s < _solvers.Count; s++)
        {
            if (_solvers[s].SceneObject.IsDestroyed) continue;
            var solver = _solvers[s].Solver;
            var positions = solver.Positions;
            var velocities = solver.Velocities;
            for (var i = 0; i < positions.Length; i++)
            {
                if (!solver.IsParticleActive(i)) continue;
                if (!IsFinite(positions[i]))
                {
                    NonFiniteParticles++;
                    Note($"rope particle {i} of '{_solvers[s].SceneObject.Name}' at {positions[i]}");
                }

                var v = velocities[i];
                if (!IsFinite(v))
                {
                    NonFiniteVelocities++;
                    Note($"rope particle {i} of '{_solvers[s].SceneObject.Name}' moving at {v}");
                    continue;
                }

                var speed = v.Length();
                if (speed > MaxParticleSpeed) MaxParticleSpeed = speed;
            }
        }
    }

    public void ScanTransforms(Scene scene)
    {
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed) continue;
            var t = obj.Transform;
            if (IsFinite(t.Position) && IsFinite(t.Rotation) && IsFinite(t.LossyScale)) continue;
            NonFiniteTransforms++;
            Note($"object '{obj.Name}' at {t.Position}, rotation {t.Rotation}");
        }
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private void Note(string finding)
    {
        if (Findings.Count < MaxFindings) Findings.Add(finding);
    }
}
