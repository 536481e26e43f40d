namespace Strandbridge.Engine.Ropes;

// Reuse: room made ahead, and a solver emptied to serve again as a new one (a recycled copy's).
public sealed partial class RopeSolver
{
    /// <summary>
    /// Sizes the broad phase's arrays for up to <paramref name="colliders"/> usable colliders, as a step meeting
    /// that many would: a registry that grows in play (pick-ups shown stage by stage) then grows nothing.
    /// </summary>
    public void ReserveColliders(int colliders)
    {
        if (colliders <= 0) return;
        if (_colliderQuery.Length < colliders)
        {
            _colliderQuery = new int[colliders * 2];
            _colliderSeen = new int[colliders * 2];
        }

        if (_ropeCandidates.Length < colliders) _ropeCandidates = new RopeColliderCandidate[colliders * 2];
    }

    /// <summary>
    /// Makes one attachment ahead for a later <see cref="AddAttachment"/>, which then allocates nothing: for holds
    /// first switched on in play.
    /// </summary>
    public void ReserveAttachment()
    {
        _spareAttachments.Push(new ParticleAttachment(this, null, ParticleAttachmentMode.Pin));
        var needed = _attachments.Count + _spareAttachments.Count;
        if (_attachments.Capacity < needed) _attachments.Capacity = needed;
    }

    /// <summary>
    /// Takes out every rope and attachment and forgets what its steps left (contacts, counters), as a solver just
    /// made; settings and handlers stay. Its arrays, ropes and attachments are kept, so adding the same ropes
    /// again (a pooled object's) allocates nothing and lays them out exactly as in a new solver.
    /// </summary>
    public void Clear()
    {
        for (var r = 0; r < _ropes.Count; r++)
        {
            while (_spareRopes.Count <= r) _spareRopes.Add(null);
            _spareRopes[r] = _ropes[r];
        }

        for (var a = _attachments.Count - 1; a >= 0; a--) _spareAttachments.Push(_attachments[a]);
        _ropes.Clear();
        _attachments.Clear();
        _simplices.Clear();
        var used = _slotCount;
        Array.Clear(_x, 0, used);
        Array.Clear(_p, 0, used);
        Array.Clear(_v, 0, used);
        Array.Clear(_w, 0, used);
        Array.Clear(_baseW, 0, used);
        Array.Clear(_r, 0, used);
        Array.Clear(_ropeOf, 0, used);
        Array.Clear(_simplexOf, 0, used);
        Array.Clear(_snagged, 0, used);
        Array.Clear(_touching, 0, used);
        Array.Clear(_laneIndex, 0, used);
        Array.Clear(_reach);
        _slotCount = 0;
        _pairCount = 0;
        _report.Clear();
        _reportPending = false;
        _capHits = 0;
        _fastestSquared = 0f;
        LastStepSpeedCapHits = 0;
        SpeedCapHits = 0;
        LastStepFastestSpeed = 0f;
        FastestSpeed = 0f;
        StepCount = 0;
        ResetCount = 0;
        // Not back to zero: curves cached against the old number must rebuild.
        Version++;
    }

    private Rope? TakeSpareRope(int firstSlot, int capacity, float elementLength, float radius)
    {
        var index = _ropes.Count;
        if (index >= _spareRopes.Count || _spareRopes[index] is not { } spare) return null;
        _spareRopes[index] = null;
        if (spare.FirstSlot != firstSlot || spare.Capacity != capacity || spare.ElementLength != elementLength) return null;
        spare.Renew(radius);
        return spare;
    }
}
