using Kesta.Engine.Scene;

/// <summary>Script callback of one scene object.</summary>
public delegate void ACTION_GAMEOBJECT(SceneObject? obj);
