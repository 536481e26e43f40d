namespace Strandbridge.Engine.Ropes;

/// <summary>Receives a solver's contacts after its step, on the thread that delivers reports (the game's).</summary>
public delegate void RopeCollisionHandler(RopeSolver solver, RopeCollisionReport report);
