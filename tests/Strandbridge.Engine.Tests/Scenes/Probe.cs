/*
 * Writes a component's hook calls to a list as text, so that tests can compare their order; probes
 * that share one list produce a single sequence.
 */
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Tests.Scenes;

/// <summary>Records every hook call into a shared journal as "name.Hook".</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Set this in the initialiser, since Create and Activate can run during AddComponent.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "probe";

    public Action? OnFrameAction { get; set; }

    protected override void OnCreate() => Journal.Add($"{Label}.Create");

    protected override void OnBegin() => Journal.Add($"{Label}.Begin");

    protected override void OnFrame()
    {
        Journal.Add($"{Label}.Frame");
        // Runs after the entry is written, so the Frame entry stands even if the action throws.
        OnFrameAction?.Invoke();
    }

    protected override void OnActivate() => Journal.Add($"{Label}.Activate");

    protected override void OnDeactivate() => Journal.Add($"{Label}.Deactivate");

    protected override void OnRemoved() => Journal.Add($"{Label}.Removed");
}
