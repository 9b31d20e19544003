namespace Kesta.Engine.Input;

/// <summary>One typed character (<see cref="Key"/> is None) or one editing key, with whether Shift was held.</summary>
public readonly record struct KeyStroke(char Character, TextKey Key, bool Shift);
