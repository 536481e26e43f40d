/*
 * Hands the cameras made by FinishTemplates.BuildCameras to its caller, with every reference
 * required at creation and fixed afterwards.
 */
using Strandbridge.Engine.Cameras;
using Strandbridge.Game.Finish;

namespace Strandbridge.Game.Content.Finish;

/// <summary>The four cameras of a level and their manager.</summary>
public sealed class CameraRig
{
    public required CameraManager Manager { get; init; }

    public required VirtualCamera Game { get; init; }

    public required VirtualCamera Bridge { get; init; }

    public required VirtualCamera Finish { get; init; }

    public required VirtualCamera Prince { get; init; }

    /// <summary>
    /// Sits on the Bridge camera's own object, so it carries that camera.
    /// </summary>
    public required BridgeCameraMover Mover { get; init; }
}
