/// <summary>Script callback of one <c>float</c>.</summary>
public delegate void ACTION_FLOAT(float value);
