using Raylib_cs;

namespace Strandbridge.Desktop.Rendering;

/// <summary>How one surface is drawn, resolved from a renderer's material slot and its override block.</summary>
public readonly record struct SurfaceLook(Color Color, Texture2D Texture, float Gloss, bool Unlit, bool SeeThrough);
