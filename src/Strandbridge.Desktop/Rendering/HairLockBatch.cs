using Strandbridge.Engine.Rendering;
using Color = Raylib_cs.Color;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// Collects a frame's strands that belong to a head of hair (<see cref="RopeTubeRenderer.Bundle"/>) and hands
/// them to the tube mesh bundle by bundle, shaped into locks by a <see cref="HairLockShaper"/>. The strand
/// list is reserved up front; a frame allocates nothing.
/// </summary>
public sealed class HairLockBatch
{
    // a smoothed strand of 40 units has 161 particles and four curve samples between each two
    private const int MaxInputPoints = 1024;

    private readonly RopeTubeRenderer?[] _strands;
    private readonly Color[] _colors;
    private readonly bool[] _done;
    private readonly int[] _members;
    private readonly HairLockShaper _shaper;
    private int _count;

    public HairLockBatch(int maxStrands, int maxPointsPerStrand)
    {
        _strands = new RopeTubeRenderer?[maxStrands];
        _colors = new Color[maxStrands];
        _done = new bool[maxStrands];
        _members = new int[maxStrands];
        _shaper = new HairLockShaper(maxStrands, maxPointsPerStrand, MaxInputPoints);
    }

    /// <summary>Keeps a bundled strand for <see cref="Flush"/>; false when the frame is full.</summary>
    public bool Add(RopeTubeRenderer strand, Color color)
    {
        if (_count >= _strands.Length) return false;
        _strands[_count] = strand;
        _colors[_count] = color;
        _done[_count] = false;
        _count++;
        return true;
    }

    /// <summary>Shapes each bundle kept since the last flush and adds its locks to <paramref name="mesh"/>.</summary>
    public void Flush(HairTubeMesh mesh)
    {
        for (var first = 0; first < _count; first++)
        {
            if (_done[first]) continue;
            var bundle = _strands[first]!.Bundle;
            var members = 0;
            _shaper.Begin();
            for (var i = first; i < _count; i++)
            {
                if (_done[i] || !ReferenceEquals(_strands[i]!.Bundle, bundle)) continue;
                _done[i] = true;
                if (_shaper.Add(_strands[i]!.Points)) _members[members++] = i;
            }

            var head = _strands[first]!;
            var scale = head.ThicknessScale;
            var rootRadius = head.RootThickness * scale * 0.5f;
            _shaper.Shape(rootRadius);
            for (var m = 0; m < members; m++)
            {
                var strand = _strands[_members[m]]!;
                var s = strand.ThicknessScale;
                mesh.AddStrand(_shaper.Drawn(m), strand.RootThickness * s * 0.5f, strand.TipThickness * s * 0.5f, _colors[_members[m]], _shaper.Shade(m));
            }
        }

        for (var i = 0; i < _count; i++) _strands[i] = null;
        _count = 0;
    }
}
