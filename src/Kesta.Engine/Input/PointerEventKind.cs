namespace Kesta.Engine.Input;

/// <summary>What a pointer did: went down, came up, or moved (while down or hovering).</summary>
public enum PointerEventKind { Press, Release, Move }
