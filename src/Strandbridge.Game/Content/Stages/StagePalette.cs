/*
 * Keeps the stage and bridge colours in one place as red, green and blue bytes from 0 to 255.
 * StageFloorTemplates reads Sand, Rim, SandSide and WallPastel once, when its static materials are
 * created, so those four decide how each stage floor and its walls look.
 */
using Strandbridge.Engine.Rendering;

namespace Strandbridge.Game.Content.Stages;

/// <summary>Colours of the stages and bridges: sand floors, white rims, soft pastel walls, pale wood walkways.</summary>
public static class StagePalette
{
    public static readonly Color Sand = Color.FromBytes(246, 226, 186);
    public static readonly Color Rim = Color.FromBytes(255, 253, 248);
    public static readonly Color SandSide = Color.FromBytes(214, 178, 128);
    public static readonly Color WallPastel = Color.FromBytes(180, 214, 250);
    public static readonly Color Walkway = Color.FromBytes(236, 222, 200);
    public static readonly Color WalkwayTrim = Color.FromBytes(250, 246, 238);
    public static readonly Color GateFrame = Color.FromBytes(255, 255, 255);
    public static readonly Color GateDoor = Color.FromBytes(255, 216, 150);
    public static readonly Color StageGatePost = Color.FromBytes(200, 226, 255);
}
