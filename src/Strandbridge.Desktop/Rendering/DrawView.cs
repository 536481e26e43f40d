using System.Numerics;
using Raylib_cs;

namespace Strandbridge.Desktop.Rendering;

/// <summary>The frame's view as drawable renderers need it.</summary>
public readonly record struct DrawView(Camera3D Camera, Vector3 Eye, Vector3 Forward, float FieldOfView, int ScreenHeight);
