using System.Numerics;

namespace Strandbridge.Game.Autopilot;

/// <summary>
/// Walking into an opening (a bridge entry, the guillotine's gap): line up in front of it, then straight on along
/// +z, since a bridge entry locks sideways steering once inside.
/// </summary>
public static class BridgeApproach
{
    /// <summary>The bot lines up this far in front of an opening before walking straight through it.</summary>
    public const float ApproachLead = 1.8f;

    /// <summary>Sideways error allowed when walking straight in.</summary>
    public const float AlignTolerance = 0.25f;

    /// <summary>How far short of the line-up point walking straight in may begin.</summary>
    public const float StraightInSlack = 0.6f;

    /// <summary>How strongly the straight walk corrects a sideways error.</summary>
    public const float SideCorrection = 2f;

    /// <summary>Off to the side but already near the edge: line up no nearer to the opening than this.</summary>
    public const float EdgeClearance = 0.9f;

    /// <summary>Walks to a point in front of the opening at <paramref name="gate"/>, then straight along +z through it.</summary>
    public static Vector2 Funnel(Vector3 position, Vector3 gate, float alignTolerance = AlignTolerance)
    {
        var dx = gate.X - position.X;
        var lead = gate.Z - ApproachLead;
        var aligned = MathF.Abs(dx) <= alignTolerance;
        if (aligned && position.Z >= lead - StraightInSlack)
        {
            return BotMath.Normalize(new Vector2(dx * SideCorrection, 1f));
        }

        var approach = new Vector3(gate.X, position.Y, lead);
        // Already close to the edge but off to the side: line up along it instead of walking into the wall.
        if (position.Z > lead) approach.Z = MathF.Min(position.Z, gate.Z - EdgeClearance);
        return BotMath.Toward(position, approach);
    }

    /// <summary>Past the guillotine by this much, the bot walks straight for the end.</summary>
    public const float PastGuillotine = 0.2f;

    /// <summary>Lines up in front of the guillotine (it stands in the last stage's opening), then straight on to the end.</summary>
    public static Vector2 ToFinish(Vector3 position, Vector3 end, Strandbridge.Engine.Scenes.Transform? guillotine)
    {
        var gate = guillotine != null ? new Vector3(end.X, 0f, guillotine.Position.Z) : end;
        return position.Z > gate.Z + PastGuillotine ? BotMath.Toward(position, end) : Funnel(position, gate);
    }
}
