using System.Numerics;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Engine.Rendering;

/// <summary>
/// Draws a rope as a tube that tapers from root to tip: the window reads the smoothed curve, the thickness at
/// root and tip and the colour ("_BaseColor" of the block, else of the material). The thickness follows the
/// object's scale, so a piece shrinking to nothing thins away.
/// </summary>
public sealed class RopeTubeRenderer : Renderer
{
    /// <summary>The curve drawn; found on this object or below when not set.</summary>
    public RopePathSmootherComponent? Path { get; set; }

    /// <summary>Tube diameter at the root, in world units.</summary>
    public float RootThickness { get; set; } = 0.08f;

    /// <summary>Tube diameter at the tip.</summary>
    public float TipThickness { get; set; } = 0.03f;

    public Color Color => ResolveColor(Material.BaseColor);

    /// <summary>
    /// Strands sharing a bundle (one character's hair) are drawn as one head of hair, each pulled a little
    /// towards their common centre; null draws the strand on its own.
    /// </summary>
    public object? Bundle { get; set; }

    /// <summary>Scale of the tube's thickness from the object's scale.</summary>
    public float ThicknessScale
    {
        get
        {
            var s = Transform.LossyScale;
            var scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            return float.IsFinite(scale) ? scale : 0f;
        }
    }

    /// <summary>The smoothed rope from root to tip, in world space; empty before the rope exists.</summary>
    public ReadOnlySpan<Vector3> Points
    {
        get
        {
            var path = Path ??= GetComponentInChildren<RopePathSmootherComponent>(includeInactive: true);
            return path == null ? ReadOnlySpan<Vector3>.Empty : path.Samples;
        }
    }
}
