using Strandbridge.Engine.Input;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.GameFlow;

/// <summary>The start overlay: the first steering input of any kind (a press, or a steering key) starts the race and hides it.</summary>
public sealed class TutorialController : Component
{
    private static readonly Key[] SteeringKeys = { Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D };

    protected override void OnFrame()
    {
        if (!Input.PointerPressed && !AnySteeringKeyPressed()) return;
        EventManager.GameStartedEvent.Raise();
        SceneObject.SetActive(false);
    }

    private bool AnySteeringKeyPressed()
    {
        for (var i = 0; i < SteeringKeys.Length; i++)
        {
            if (Input.WasKeyPressed(SteeringKeys[i])) return true;
        }

        return false;
    }
}
