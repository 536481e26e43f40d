using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.GameFlow;

/// <summary>The start overlay: the first press starts the race and hides it.</summary>
public sealed class TutorialController : Component
{
    protected override void OnFrame()
    {
        if (!Input.PointerPressed) return;
        EventManager.GameStartedEvent.Raise();
        SceneObject.SetActive(false);
    }
}
