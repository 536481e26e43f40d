/*
 * Replaces the base class's press-then-steer Play with one press per level, lifted on the next
 * call and never followed by steering.
 */
using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Input;
using Strandbridge.Game.Characters;

namespace Strandbridge.Game.Autopilot;

/// <summary>A player who taps once to start the race and never touches the screen again.</summary>
public sealed class IdleBot : PlayerBot
{
    private bool _tapped;

    public IdleBot(GameHost host, ScriptedInput input, ulong seed)
        : base(host, input, seed)
    {
    }

    public override BotSkill Skill => BotSkill.Idle;

    /// <summary>
    /// Without this reset the next level would get no starting press.
    /// </summary>
    protected override void OnLevelBegun() => _tapped = false;

    protected override void Play(PlayerMovementController player)
    {
        Phase = AutopilotPhase.Collecting;
        if (_tapped)
        {
            Finger.Lift();
            return;
        }

        Finger.Press();
        _tapped = true;
    }

    /// <summary>
    /// Only the base Play calls this, and the override above replaces it, so the zero never reaches
    /// the finger.
    /// </summary>
    protected override Vector2 Decide(PlayerMovementController player) => Vector2.Zero;
}
