using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Game.Hair;

// Cohesion: a character's strands drawn together along the hair, so long hair lies as one lock.
public abstract partial class CharacterHairControllerBase
{
    /// <summary>
    /// How fast, per second, a strand's particle closes on the mean of the character's strands at the same
    /// place along the hair, beyond <see cref="CohesionReach"/>: long hair dragged through turns lies as one
    /// trail instead of each strand where its own path left it.
    /// </summary>
    public const float CohesionRate = 6f;

    /// <summary>Strands this close to the bundle's centre are left alone, so the lock keeps its width.</summary>
    public const float CohesionReach = 0.15f;

    /// <summary>The pull grows from nothing at this distance along the hair (the root zone is the head's)...</summary>
    public const float CohesionStartLength = 0.5f;

    /// <summary>...to its full rate at this one.</summary>
    public const float CohesionFullLength = 2f;

    /// <summary>Most a particle is moved towards the centre in one step, so a stray strand comes back smoothly.</summary>
    public const float CohesionMaxShift = 0.05f;

    private Rope?[] _cohesionRopes = Array.Empty<Rope?>();
    private Vector3[] _cohesionCentre = Array.Empty<Vector3>();
    private int[] _cohesionCount = Array.Empty<int>();
    private float[] _cohesionRamp = Array.Empty<float>();

    /// <summary>
    /// Pulls each strand's particles towards the mean of all strands' particles at the same place from the root,
    /// more from <see cref="CohesionStartLength"/> to <see cref="CohesionFullLength"/>. Positions and previous
    /// positions move alike, so the pull gives no speed; particles held in place are left alone.
    /// </summary>
    public void KeepStrandsTogether(float dt)
    {
        var strands = _hairPartControllers;
        if (strands.Length < 2 || !(dt > 0f)) return;
        if (_cohesionRopes.Length < strands.Length) _cohesionRopes = new Rope?[strands.Length];
        var ropes = _cohesionRopes;
        var longest = 0;
        for (var s = 0; s < strands.Length; s++)
        {
            ropes[s] = strands[s].GetRope?.Rope;
            longest = Math.Max(longest, ropes[s]?.ParticleCount ?? 0);
        }

        if (_cohesionCentre.Length < longest)
        {
            _cohesionCentre = new Vector3[longest * 2];
            _cohesionCount = new int[longest * 2];
            _cohesionRamp = new float[longest * 2];
        }

        // Strand by strand along its own particles (each particle is read and moved once, so the sums and
        // shifts come out as a walk place by place would make them).
        var centres = _cohesionCentre.AsSpan(0, longest);
        var counts = _cohesionCount.AsSpan(0, longest);
        var ramps = _cohesionRamp.AsSpan(0, longest);
        centres.Clear();
        counts.Clear();
        ramps.Clear();
        for (var s = 0; s < strands.Length; s++)
        {
            if (ropes[s] is not { } rope) continue;
            var order = rope.ParticleOrder;
            var x = rope.Solver.Positions;
            var element = rope.ElementLength;
            for (var k = 2; k < order.Length; k++)
            {
                centres[k] += x[order[k]];
                counts[k]++;
                // the last strand reaching a place gives the length along the hair there
                ramps[k] = element;
            }
        }

        for (var k = 2; k < longest; k++)
        {
            if (counts[k] < 2) continue;
            centres[k] /= counts[k];
            ramps[k] = SmoothStep(CohesionStartLength, CohesionFullLength, k * ramps[k]);
        }

        // the share closed per step, in plain arithmetic so every CPU gets the same bits
        var share = CohesionRate * dt / (1f + CohesionRate * dt);
        for (var s = 0; s < strands.Length; s++)
        {
            if (ropes[s] is not { } rope) continue;
            var solver = rope.Solver;
            var order = rope.ParticleOrder;
            for (var k = 2; k < order.Length; k++)
            {
                if (counts[k] < 2 || ramps[k] <= 0f) continue;
                var particle = order[k];
                if (!(solver.InverseMasses[particle] > 0f)) continue;
                var offset = centres[k] - solver.Positions[particle];
                var distance = offset.Length();
                if (!(distance > CohesionReach)) continue;
                var shift = (distance - CohesionReach) * share * ramps[k];
                solver.ShiftParticle(particle, offset * (MathF.Min(shift, CohesionMaxShift) / distance));
            }
        }

        Array.Clear(ropes);
    }

    // The buffers sized for the strands at their longest when they are made, not grown as the hair grows in play.
    private void ReserveCohesion()
    {
        _cohesionRopes = new Rope?[_hairPartControllers.Length];
        var most = 0;
        for (var i = 0; i < _hairPartControllers.Length; i++)
        {
            if (_hairPartControllers[i].GetRope is { HasRope: true } rope) most = Math.Max(most, rope.Rope.Capacity);
        }

        if (_cohesionCentre.Length < most)
        {
            _cohesionCentre = new Vector3[most];
            _cohesionCount = new int[most];
            _cohesionRamp = new float[most];
        }
    }

    private static float SmoothStep(float from, float to, float value)
    {
        var t = MathUtil.Clamp01((value - from) / (to - from));
        return t * t * (3f - 2f * t);
    }
}
