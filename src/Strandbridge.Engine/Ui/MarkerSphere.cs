using System.Numerics;
using Strandbridge.Engine.Rendering;

namespace Strandbridge.Engine.Ui;

/// <summary>A solid sphere drawn in the marker pass.</summary>
public readonly record struct MarkerSphere(Vector3 Center, float Radius, Color Color);
