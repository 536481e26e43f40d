namespace Strandbridge.Desktop.Rendering;

/// <summary>Where in the frame a drawable renderer draws.</summary>
public enum DrawStage
{
    /// <summary>Nothing of its own: what it collects goes into the scene renderer's mesh and hair passes.</summary>
    ScenePasses,

    /// <summary>In the 3D pass after everything opaque and see-through, blended (effects).</summary>
    World,

    /// <summary>After the 3D pass, in screen space, before the interface (labels).</summary>
    Screen,
}
