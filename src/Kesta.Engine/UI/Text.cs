namespace Kesta.Engine.UI;

/// <summary>Plain user-interface text in the graphic's colour.</summary>
public sealed class Text : TextGraphic
{
}
