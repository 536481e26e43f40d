namespace Strandbridge.Engine.Rendering;

/// <summary>The colour slots of a material, by the names the content uses for them.</summary>
public enum ColorSlot
{
    /// <summary>"_BaseColor".</summary>
    Base,

    /// <summary>"_MainColor".</summary>
    Main,
}
