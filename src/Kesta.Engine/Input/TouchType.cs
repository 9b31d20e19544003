namespace Kesta.Engine.Input;

/// <summary>What made a touch.</summary>
public enum TouchType
{
    /// <summary>A finger on the screen; on the desktop, the mouse stands in for one.</summary>
    Direct,

    /// <summary>A remote touch surface.</summary>
    Indirect,

    Stylus,
}
