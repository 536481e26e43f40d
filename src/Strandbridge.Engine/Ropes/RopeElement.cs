namespace Strandbridge.Engine.Ropes;

/// <summary>One structural segment of a rope: two particle solver indices and the rest length between them.</summary>
public readonly record struct RopeElement(int Particle1, int Particle2, float RestLength);
