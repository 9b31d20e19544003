namespace Kesta.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Only a fraction of the rectangle is drawn, grown by the fill method.</summary>
    Filled,
}
