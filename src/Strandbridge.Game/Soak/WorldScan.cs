using System.Numerics;
using Strandbridge.Engine.Ropes;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.Soak;

/// <summary>
/// Looks over a scene for things that should never happen: a transform or rope particle at a NaN or infinite
/// position. Also keeps the largest rope particle speed seen, and how often the solvers had to cut a particle
/// to their speed cap (a hitch, not a normal step) with the fastest speed measured before the cap. The lists
/// are reused, so a scan allocates nothing once they have grown.
/// </summary>
public sealed class WorldScan
{
    private const int SolverRefreshInterval = 30;

    private List<RopeSolverComponent> _solvers = new();
    private List<RopeSolverComponent> _previousSolvers = new();
    private List<long> _capHitsCounted = new();
    private List<long> _previousCapHitsCounted = new();
    private Scene? _scene;
    private int _solverRefresh;

    public float MaxParticleSpeed { get; private set; }

    /// <summary>Particles cut to the speed cap, counted per particle and substep, over all solvers scanned.</summary>
    public long SpeedCapHits { get; private set; }

    /// <summary>Scans (one per strand and frame) in which a strand's solver cut any particle to its speed cap.</summary>
    public long SpeedCapSteps { get; private set; }

    /// <summary>The fastest particle speed any solver measured before its cap.</summary>
    public float FastestSpeedBeforeCap { get; private set; }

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
            RefreshSolvers(scene);
        }

        for (var s = 0; s < _solvers.Count; s++)
        {
            TallySpeedCap(s);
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

    // Each solver counts its cap hits since it was made; a solver kept from the last list keeps what was
    // already counted of it, so no hit is counted twice and none is lost when strands come and go.
    private void RefreshSolvers(Scene scene)
    {
        (_previousSolvers, _solvers) = (_solvers, _previousSolvers);
        (_previousCapHitsCounted, _capHitsCounted) = (_capHitsCounted, _previousCapHitsCounted);
        _solvers.Clear();
        _capHitsCounted.Clear();
        scene.FindComponents(_solvers, includeInactive: true);
        for (var i = 0; i < _solvers.Count; i++)
        {
            var index = _previousSolvers.IndexOf(_solvers[i]);
            _capHitsCounted.Add(index >= 0 ? _previousCapHitsCounted[index] : 0L);
        }
    }

    private void TallySpeedCap(int s)
    {
        var solver = _solvers[s].Solver;
        var hits = solver.SpeedCapHits;
        var fresh = hits - _capHitsCounted[s];
        if (fresh > 0)
        {
            SpeedCapHits += fresh;
            SpeedCapSteps++;
            _capHitsCounted[s] = hits;
        }

        if (solver.FastestSpeed > FastestSpeedBeforeCap && float.IsFinite(solver.FastestSpeed)) FastestSpeedBeforeCap = solver.FastestSpeed;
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
