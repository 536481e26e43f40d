using System.Numerics;
using Strandbridge.Engine.Rendering;

namespace Strandbridge.Engine.Ui;

/// <summary>
/// The editor's marker pass: components call it from <c>OnDrawEditorMarkers</c>, and the window draws what was
/// asked for in the same pass when markers are on (<c>--markers</c>).
/// </summary>
public sealed class EditorMarkers
{
    private readonly List<MarkerSphere> _spheres = new();

    public IReadOnlyList<MarkerSphere> Spheres => _spheres;

    public void Sphere(Vector3 center, float radius, Color color) => _spheres.Add(new MarkerSphere(center, radius, color));

    internal void BeginPass() => _spheres.Clear();
}
