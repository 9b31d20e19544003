/// <summary>Script callback of a <c>string</c> and a <c>float</c>.</summary>
public delegate void ACTION_STRING_FLOAT(string text, float value);
