using System.Numerics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Rendering;

/// <summary>
/// Text in the 3D world (distance labels on the score tower, names over heads): drawn at the object's
/// position plus <see cref="Offset"/>, <see cref="Size"/> world units tall, turned to face the camera unless
/// <see cref="FacesCamera"/> is off (then it faces along the object's forward). Data only; the window draws it.
/// </summary>
public sealed class WorldLabel : Component, IDrawable
{
    public string Text { get; set; } = string.Empty;

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line of text in world units.</summary>
    public float Size { get; set; } = 0.6f;

    /// <summary>World offset from the object's position.</summary>
    public Vector3 Offset { get; set; }

    public bool FacesCamera { get; set; } = true;

    /// <summary>When labels crowd each other, higher ones keep their place and lower ones move or hide.</summary>
    public int Priority { get; set; }

    /// <summary>A label whose place is its meaning (a height on the tower) is shrunk or hidden when crowded, never moved.</summary>
    public bool KeepsPlace { get; set; }

    public bool Outline { get; set; } = true;

    public Color OutlineColor { get; set; } = new(0.12f, 0.14f, 0.25f, 0.85f);

    /// <summary>Where the text's centre is in the world.</summary>
    public Vector3 WorldPosition => Transform.Position + Offset;

    /// <summary>Its centre in window pixels through the main camera; false when behind the camera.</summary>
    public bool TryGetScreenPosition(out Vector2 screenPixels) => Host.Cameras.WorldToScreen(WorldPosition, out screenPixels);
}
