using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Input;

namespace Strandbridge.Game.Autopilot;

/// <summary>
/// The bot's thumb on the scripted input: one press, then a drag from the press point in the wanted world
/// direction, and a lift. Screen x is world x; screen y grows downward while the camera looks along +z, so it is -z.
/// </summary>
public sealed class BotFinger
{
    /// <summary>A drag of this many reference pixels is full deflection (the stick's radius).</summary>
    public const float DragReferencePixels = 110f;

    /// <summary>Where the finger goes down, as fractions of the window's width and height.</summary>
    public static readonly Vector2 PressPointFraction = new(0.5f, 0.72f);

    private readonly GameHost _host;
    private readonly ScriptedInput _input;

    public BotFinger(GameHost host, ScriptedInput input)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _input = input ?? throw new ArgumentNullException(nameof(input));
    }

    public bool Holding { get; private set; }

    public int Presses { get; private set; }

    /// <summary>Where the finger went down, in window pixels.</summary>
    public Vector2 PressPoint { get; private set; }

    /// <summary>The wanted world direction (x, z) set for the next frame; zero when standing.</summary>
    public Vector2 Direction { get; private set; }

    public void Press()
    {
        PressPoint = new Vector2(_host.Screen.Width * PressPointFraction.X, _host.Screen.Height * PressPointFraction.Y);
        _input.Press(PressPoint);
        Holding = true;
        Presses++;
        Direction = Vector2.Zero;
    }

    public void Steer(Vector2 worldDirection)
    {
        Direction = worldDirection;
        var drag = DragReferencePixels * _host.Screen.UiScale;
        _input.DragTo(PressPoint + new Vector2(worldDirection.X, -worldDirection.Y) * drag);
    }

    public void Lift()
    {
        Direction = Vector2.Zero;
        if (!Holding) return;
        _input.DragTo(PressPoint);
        _input.Release();
        Holding = false;
    }
}
