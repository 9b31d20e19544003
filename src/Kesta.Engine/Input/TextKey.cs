namespace Kesta.Engine.Input;

/// <summary>The editing keys a text field understands.</summary>
public enum TextKey { None, Backspace, Delete, Left, Right, Home, End, Enter, Escape, SelectAll }
