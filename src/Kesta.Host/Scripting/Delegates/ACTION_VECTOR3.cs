/// <summary>Script callback of one three-component vector.</summary>
public delegate void ACTION_VECTOR3(System.Numerics.Vector3 value);
