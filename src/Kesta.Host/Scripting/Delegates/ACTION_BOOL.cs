/// <summary>Script callback of one <c>bool</c>.</summary>
public delegate void ACTION_BOOL(bool value);
