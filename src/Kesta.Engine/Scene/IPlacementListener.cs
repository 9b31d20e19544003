namespace Kesta.Engine.Scene;

/// <summary>
/// Told when the world placement of the object it listens on may have changed: its own transform, a parent's, or
/// the hierarchy above it. Called on the main thread, possibly many times per frame; keep it to setting a flag.
/// </summary>
internal interface IPlacementListener
{
    void PlacementChanged();
}
