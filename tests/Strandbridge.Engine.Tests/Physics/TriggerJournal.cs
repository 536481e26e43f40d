using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Tests.Physics;

/// <summary>Writes "receiver+other" on enter and "receiver-other" on exit into a shared journal.</summary>
internal sealed class TriggerJournal : Component
{
    public List<string> Lines { get; set; } = new();

    public Action<Collider>? OnEnter { get; set; }

    protected override void OnEnterTrigger(Collider other)
    {
        Lines.Add($"{SceneObject.Name}+{other.SceneObject.Name}");
        OnEnter?.Invoke(other);
    }

    protected override void OnExitTrigger(Collider other) => Lines.Add($"{SceneObject.Name}-{other.SceneObject.Name}");
}
