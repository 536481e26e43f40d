namespace Strandbridge.Engine.Scenes;

/// <summary>
/// A component that allocates on first use (buffers, caches): told when a copy of its template is prepared ahead
/// (<see cref="Scene.Prepare"/>), to allocate then; no hook has run yet, so it must change nothing else.
/// </summary>
internal interface IPreparedComponent
{
    void Prepare();
}
