using Kesta.Engine.Scene;

/// <summary>Script callback of one engine object.</summary>
public delegate void ACTION_VANTOOBJECT(EngineObject? obj);
