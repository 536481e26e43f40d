using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Input;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.Autopilot;

/// <summary>
/// A bot that plays through the scripted finger only, as a person would: one press starts the race, then a drag
/// from the press point steers. Call <see cref="Update"/> once per frame before the host's step: it reads the scene
/// as the last frame left it and sets the finger for the next one. Each bot draws from its own generator, seeded
/// from the run's seed, so a run repeats exactly and the game's own draws are untouched.
/// </summary>
public abstract class PlayerBot
{
    private int _lastStage;

    protected PlayerBot(GameHost host, ScriptedInput input, ulong seed)
    {
        Host = host ?? throw new ArgumentNullException(nameof(host));
        Finger = new BotFinger(host, input);
        Random = new GameRandom(seed ^ SeedSalt);
    }

    public abstract BotSkill Skill { get; }

    public AutopilotPhase Phase { get; protected set; }

    /// <summary>The world point the bot is heading for (meaningful while collecting, bridging or finishing).</summary>
    public Vector3 Target { get; protected set; }

    /// <summary>The wanted world direction (x, z) set for the next frame; zero when standing.</summary>
    public Vector2 Direction => Finger.Direction;

    /// <summary>The pick-up being walked to, if any.</summary>
    public HairCollectable? TargetPickup { get; protected set; }

    /// <summary>The bridge being walked to or crossed, if any.</summary>
    public NextBridgePath? TargetBridge { get; protected set; }

    /// <summary>Presses of the finger so far (one per level when nothing goes wrong).</summary>
    public int Presses => Finger.Presses;

    /// <summary>Times the bot found itself stuck and picked another target.</summary>
    public int StuckCount { get; protected set; }

    /// <summary>Bridges crossed so far (stage gates passed by the player while the bot drove).</summary>
    public int BridgesCrossed { get; private set; }

    /// <summary>Times the bot stepped back out of a bridge entry.</summary>
    public int TurnBacks { get; protected set; }

    /// <summary>Where the finger goes down, in window pixels.</summary>
    public Vector2 PressPoint => Finger.PressPoint;

    protected GameHost Host { get; }

    protected BotFinger Finger { get; }

    protected GameRandom Random { get; }

    protected BotLevelView View { get; } = new();

    /// <summary>Game time of this frame.</summary>
    protected double Now { get; private set; }

    // Keeps a bot's draws apart from the game's own generator seeded with the same number.
    private const ulong SeedSalt = 0xB07B07B07UL;

    public static PlayerBot Create(BotSkill skill, GameHost host, ScriptedInput input, ulong seed) => skill switch
    {
        BotSkill.Idle => new IdleBot(host, input, seed),
        BotSkill.Novice => new NoviceBot(host, input, seed),
        _ => new ExpertBot(host, input, seed),
    };

    /// <summary>Reads the scene and sets the finger for the next frame.</summary>
    public void Update()
    {
        Now = Host.Time.TotalTime;
        var player = BotLevelView.FindPlayer(Host);
        if (player == null)
        {
            Phase = AutopilotPhase.Waiting;
            Finger.Lift();
            return;
        }

        if (!View.IsFor(player))
        {
            View.Begin(player);
            _lastStage = player.currentStageIndex;
            TargetPickup = null;
            TargetBridge = null;
            OnLevelBegun();
            // A finger still down from the last level comes up first; the press that starts this one follows next frame.
            if (Finger.Holding)
            {
                Finger.Lift();
                Phase = AutopilotPhase.Waiting;
                return;
            }
        }

        if (View.HasEnded())
        {
            Phase = AutopilotPhase.Ended;
            Finger.Lift();
            return;
        }

        if (BotLevelView.IsFinishing(player))
        {
            Phase = AutopilotPhase.Finishing;
            Finger.Lift();
            return;
        }

        if (player.currentStageIndex > _lastStage) BridgesCrossed++;
        _lastStage = player.currentStageIndex;
        Play(player);
    }

    /// <summary>A new level is in play; the view has been rebuilt.</summary>
    protected virtual void OnLevelBegun()
    {
    }

    /// <summary>This frame's move: by default the first press starts the race, later frames steer.</summary>
    protected virtual void Play(PlayerMovementController player)
    {
        if (!Finger.Holding)
        {
            // Steering starts with the frame after the press.
            Finger.Press();
            return;
        }

        Finger.Steer(Decide(player));
    }

    /// <summary>The world direction (x, z) to steer this frame.</summary>
    protected abstract Vector2 Decide(PlayerMovementController player);
}
