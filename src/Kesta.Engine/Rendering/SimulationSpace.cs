namespace Kesta.Engine.Rendering;

/// <summary>Whether particles move with their object (local) or stay where they were emitted (world).</summary>
public enum SimulationSpace { Local, World }
