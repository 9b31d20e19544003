using Kesta.Content.Providers;

namespace Kesta.Content.Build;

/// <summary>The kind a file gets from its name when the manifest does not say.</summary>
public static class AssetKindRules
{
    // Longest suffix first, so that "Box.prefab.json" is a template and not a text table.
    private static readonly (string Suffix, string Kind)[] rules =
    [
        (".prefab.json", AssetKindNames.Template),
        (".mat.json", AssetKindNames.Material),
        (".atlas.json", AssetKindNames.Atlas),
        (".sprite.json", AssetKindNames.Sprite),
        (".skel.json", AssetKindNames.Skeleton),
        (".prefab", AssetKindNames.Template),
        (".mat", AssetKindNames.Material),
        (".lua", AssetKindNames.Text),
        (".json", AssetKindNames.Text),
        (".txt", AssetKindNames.Text),
        (".bytes", AssetKindNames.Text),
        (".csv", AssetKindNames.Text),
        (".xml", AssetKindNames.Text),
        (".png", AssetKindNames.Texture),
        (".jpg", AssetKindNames.Texture),
        (".jpeg", AssetKindNames.Texture),
        (".mp3", AssetKindNames.Audio),
        (".wav", AssetKindNames.Audio),
        (".ogg", AssetKindNames.Audio),
        (".ttf", AssetKindNames.Font),
        (".otf", AssetKindNames.Font),
    ];

    public static string KindOf(string address)
    {
        foreach (var (suffix, kind) in rules)
        {
            if (address.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
                return kind;
        }
        return AssetKindNames.Raw;
    }

    /// <summary>Kinds whose JSON names other assets by address: the build records those as dependencies.</summary>
    public static bool RefersByAddress(string kind) =>
        kind is AssetKindNames.Template or AssetKindNames.Material or AssetKindNames.Atlas or AssetKindNames.Sprite
            or AssetKindNames.Skeleton;
}
