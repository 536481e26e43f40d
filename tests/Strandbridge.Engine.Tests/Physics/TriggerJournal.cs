using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Tests.Physics;

/// <summary>Writes "receiver+other" on enter and "receiver-other" on exit into a shared journal (when given one), and counts calls.</summary>
internal sealed class TriggerJournal : Component
{
    public List<string>? Lines { get; set; }

    public int Calls { get; private set; }

    public Action<Collider>? OnEnter { get; set; }

    protected override void OnEnterTrigger(Collider other)
    {
        Calls++;
        Lines?.Add($"{SceneObject.Name}+{other.SceneObject.Name}");
        OnEnter?.Invoke(other);
    }

    protected override void OnExitTrigger(Collider other)
    {
        Calls++;
        Lines?.Add($"{SceneObject.Name}-{other.SceneObject.Name}");
    }
}
