namespace Kesta.Engine.UI;

/// <summary>How a grid decides its number of columns or rows.</summary>
public enum GridConstraint
{
    /// <summary>As many cells across as fit the group's width (or down its height, filling vertically).</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}
