/// <summary>Script callback of one <c>string</c>.</summary>
public delegate void ACTION_STRING(string value);
