namespace Kesta.Content.Catalog;

/// <summary>How the assets of several keys combine.</summary>
public enum MergeMode
{
    /// <summary>An asset matches when it carries any of the keys.</summary>
    Union,

    /// <summary>An asset matches only when it carries every key.</summary>
    Intersection,
}
