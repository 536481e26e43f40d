namespace Strandbridge.Engine.Ropes;

/// <summary>A list of particle solver indices that an attachment acts on.</summary>
public sealed class ParticleGroup
{
    public ParticleGroup()
    {
    }

    public ParticleGroup(params ReadOnlySpan<int> particleIndices)
    {
        ParticleIndices.AddRange(particleIndices);
    }

    /// <summary>Solver indices; edit in place or assign a new group to the attachment.</summary>
    public List<int> ParticleIndices { get; } = new();
}
