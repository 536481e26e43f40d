namespace Strandbridge.Engine.Rendering;

/// <summary>The texture slots of a material, by the names the content uses for them.</summary>
public enum TextureSlot
{
    /// <summary>"_BaseMap".</summary>
    Base,

    /// <summary>"_MainTex".</summary>
    Main,
}
