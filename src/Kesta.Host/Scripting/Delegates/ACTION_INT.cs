/// <summary>Script callback of one <c>int</c>.</summary>
public delegate void ACTION_INT(int value);
