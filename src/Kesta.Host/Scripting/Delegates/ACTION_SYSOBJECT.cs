/// <summary>Script callback of one host object.</summary>
public delegate void ACTION_SYSOBJECT(object? value);
