/*
 * Decodes a skeleton in two parses of the same text. AtlasAddress first picks out the atlas
 * address, Decode resolves it, and SkeletonJson.Read then builds the result with that atlas.
 * Malformed JSON, an atlas that does not load and a SkeletonDataException all reach the caller as
 * ContentException.
 */
using System.Text;
using System.Text.Json;
using Kesta.Content;
using Kesta.Content.Providers;
using Kesta.Engine.Animation;
using Kesta.Engine.Rendering;
using Kesta.Engine.Logging;

namespace Kesta.Host.Assets;

/// <summary>
/// Skeleton data from content ("*.skel.json"): the engine's skeleton file format, whose "atlas" member is the
/// address of the sprite atlas its regions come from (a dependency of the build).
/// </summary>
public sealed class SkeletonDataAssetKind : AssetKind
{
    public override string Name => AssetKindNames.Skeleton;

    public override Type ResultType => typeof(SkeletonData);

    public override object? Decode(AssetData data)
    {
        string text = Encoding.UTF8.GetString(data.Bytes.Span);
        SpriteAtlas? atlas = null;
        // Without an address the atlas stays null and the reader is still called.
        if (AtlasAddress(text, data.Address) is { } address)
            atlas = data.Resolve<SpriteAtlas>(address) ?? throw new ContentException(data.Address + ": the atlas " + address + " did not load");
        try
        {
            return SkeletonJson.Read(text, data.Address, atlas);
        }
        catch (SkeletonDataException e)
        {
            throw new ContentException(e.Message, e);
        }
    }

    private static string? AtlasAddress(string text, string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The object check comes first because TryGetProperty throws on any other kind. A
            // missing or non-string "atlas", such as 5, gives null here and raises no error.
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("atlas", out var a) && a.ValueKind == JsonValueKind.String
                ? a.GetString()
                : null;
        }
        catch (JsonException e)
        {
            throw new ContentException($"{file}: file: not valid JSON: {OneLine.Of(e.Message)}", e);
        }
    }
}
