namespace Strandbridge.Engine.Scenes;

/// <summary>
/// A component that keeps state beyond its fields' template values (a simulation, a binding made on first use):
/// told when its recycled copy is put away, to go back to how it stood before its first use, keeping what it
/// allocated for the next one.
/// </summary>
internal interface IRecycledComponent
{
    void PutAway();
}
