using Kesta.Engine.Scene;

/// <summary>Script callback of two scene objects.</summary>
public delegate void ACTION_GAMEOBJECT2(SceneObject? first, SceneObject? second);
