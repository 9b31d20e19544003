/*
 * Turns one JSON document into a Material in a single pass. Decode checks the top-level names,
 * builds the material from its shader, then applies each section that is present. Properties feeds
 * the four sections that map names to values, so Decode needs no test for a missing one. Any
 * failure leaves by exception, so a half-filled material is never returned.
 */
using System.Numerics;
using System.Text.Json;
using Kesta.Content;
using Kesta.Content.Providers;
using Kesta.Engine.Rendering;

namespace Kesta.Host.Assets;

/// <summary>
/// Materials from content (".mat.json"):
/// <c>{"shader": name, "renderQueue": n, "floats": {prop: n}, "colors": {prop: colour}, "vectors": {prop: [x, y, z, w]},
/// "keywords": [name], "textures": {prop: address}}</c>; everything but the shader may be left out. A texture that
/// does not load fails the material rather than drawing it without.
/// </summary>
public sealed class MaterialAssetKind : AssetKind
{
    public override string Name => AssetKindNames.Material;

    public override Type ResultType => typeof(Material);

    public override object? Decode(AssetData data)
    {
        using var doc = ContentJson.Parse(data);
        var root = doc.RootElement;
        // This list must name each section read below; a new section has to be added here as well.
        ContentJson.OnlyKnown(data, root, "shader", "renderQueue", "floats", "colors", "vectors", "keywords", "textures");
        if (!root.TryGetProperty("shader", out var shader))
            throw new ContentException(data.Address + ": the material names no shader");
        var material = new Material(ContentJson.Text(data, shader, "\"shader\""), data.Name);
        // TryGetInt32 gives false for a number with a fraction or beyond 32 bits, so 2.5 ends in
        // the error instead of being rounded.
        if (root.TryGetProperty("renderQueue", out var queue))
            material.RenderQueue = queue.TryGetInt32(out int q) ? q : throw ContentJson.Bad(data, "\"renderQueue\"", "a whole number");
        foreach (var (name, v) in Properties(data, root, "floats"))
            material.SetFloat(name, ContentJson.Number(data, v, "float " + name));
        foreach (var (name, v) in Properties(data, root, "colors"))
            material.SetColor(name, ContentJson.Colour(data, v, "colour " + name));
        foreach (var (name, v) in Properties(data, root, "vectors"))
        {
            var f = ContentJson.Numbers(data, v, "vector " + name, 2, 4);
            material.SetVector(name, new Vector4(f[0], f[1], f[2], f[3]));
        }
        foreach (var (name, v) in Properties(data, root, "textures"))
        {
            string address = ContentJson.Text(data, v, "texture " + name);
            material.SetTexture(name, data.Resolve<Texture2D>(address)
                ?? throw new ContentException($"{data.Address}: the texture {address} of {name} did not load"));
        }
        // Keywords are bare names without values, so they are read as an array here and not
        // through Properties; an empty array enables none.
        if (root.TryGetProperty("keywords", out var keywords))
        {
            if (keywords.ValueKind != JsonValueKind.Array)
                throw ContentJson.Bad(data, "\"keywords\"", "an array of names");
            foreach (var k in keywords.EnumerateArray())
                material.EnableKeyword(ContentJson.Text(data, k, "a keyword"));
        }
        return material;
    }

    /// <summary>
    /// Runs lazily: the kind check happens when the caller's loop starts, and the values must be
    /// used before the document is disposed. A repeated name is yielded each time in document
    /// order, so with {"a": 1, "a": 2} the 2 is set last.
    /// </summary>
    private static IEnumerable<(string Name, JsonElement Value)> Properties(AssetData data, JsonElement root, string section)
    {
        if (!root.TryGetProperty(section, out var obj))
            yield break;
        if (obj.ValueKind != JsonValueKind.Object)
            throw ContentJson.Bad(data, "\"" + section + "\"", "an object of property names");
        foreach (var p in obj.EnumerateObject())
            yield return (p.Name, p.Value);
    }
}
