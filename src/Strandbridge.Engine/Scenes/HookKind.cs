/*
 * Selects which parameterless hook Component.Dispatch calls; trigger hooks bypass it.
 */
namespace Strandbridge.Engine.Scenes;

internal enum HookKind
{
    Create,
    Begin,
    Frame,
    PhysicsStep,
    Removed,
    Activate,
    Deactivate,
    DrawGui,
    DrawEditorMarkers,
}
