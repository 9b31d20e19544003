namespace Kesta.Content.Providers;

/// <summary>The kind names a catalog uses; engine layers register decoders under the same names.</summary>
public static class AssetKindNames
{
    public const string Text = "text";
    public const string Template = "template";
    public const string Texture = "texture";
    public const string Sprite = "sprite";
    public const string Atlas = "atlas";
    public const string Material = "material";
    public const string Audio = "audio";
    public const string Font = "font";
    public const string Raw = "raw";
    public const string Skeleton = "skeleton";
}
