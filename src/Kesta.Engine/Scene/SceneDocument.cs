using System.Numerics;
using System.Text.Json;
using Kesta.Engine.Logging;

namespace Kesta.Engine.Scene;

/// <summary>
/// A checked scene or template file: the object tree as read, with every component type looked up in the
/// registry and every field value converted, but nothing created yet. Safe to build on a background thread.
/// </summary>
/// <remarks>
/// File shape: <c>{"objects": [OBJECT...]}</c>; OBJECT has "name", optional "id", "active", "layer",
/// "transform" {"position", "rotation" (Euler degrees or x,y,z,w), "scale"} or "layout" (the same plus
/// "anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta"), "components" [{"type", "id", "enabled",
/// "fields"}] and "children" [OBJECT...]. Field values: numbers, strings, booleans, arrays for vectors,
/// colours (or "#RRGGBBAA"), enum names, lists, {"ref": id} for an object or component of the same file, and
/// {"asset": address} for anything else the asset resolver knows.
/// </remarks>
internal sealed partial class SceneDocument
{
    private static readonly JsonDocumentOptions jsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private SceneDocument(string fileName, List<ObjectNode> roots, Dictionary<string, object> ids)
    {
        FileName = fileName;
        Roots = roots;
        Ids = ids;
    }

    public string FileName { get; }

    public List<ObjectNode> Roots { get; }

    /// <summary>Id to <see cref="ObjectNode"/>, <see cref="ComponentNode"/> or <see cref="TransformTarget"/>.</summary>
    private Dictionary<string, object> Ids { get; }

    public static SceneDocument Parse(string json, string fileName)
    {
        ArgumentNullException.ThrowIfNull(json);
        fileName ??= "(scene)";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, jsonOptions);
        }
        catch (JsonException e)
        {
            throw new SceneFileException(fileName, null, $"not valid JSON ({OneLine.Of(e.Message)})", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                throw new SceneFileException(fileName, null, "the file must be an object with an \"objects\" array");
            var reader = new Reader(fileName);
            var roots = new List<ObjectNode>();
            foreach (var o in objects.EnumerateArray())
                roots.Add(reader.ReadObject(o, null));
            reader.CheckReferences();
            return new SceneDocument(fileName, roots, reader.Ids);
        }
    }

    internal sealed class ObjectNode
    {
        public required string Name { get; init; }
        public required string Path { get; init; }
        public string? Id { get; init; }
        public bool Active { get; init; } = true;
        public int Layer { get; init; }
        public Vector3 Position { get; init; }
        public Quaternion Rotation { get; init; } = Quaternion.Identity;
        public Vector3 Scale { get; init; } = Vector3.One;
        public LayoutFields? Layout { get; init; }

        /// <summary>The "id" inside "transform" or "layout": references to it name the object's transform itself.</summary>
        public string? TransformId { get; init; }
        public List<ComponentNode> Components { get; } = [];
        public List<ObjectNode> Children { get; } = [];
    }

    /// <summary>An id that names an object's transform (or layout rectangle) rather than the object.</summary>
    internal sealed record TransformTarget(ObjectNode Owner);

    internal sealed class LayoutFields
    {
        public Vector2 AnchorMin { get; init; } = new(0.5f, 0.5f);
        public Vector2 AnchorMax { get; init; } = new(0.5f, 0.5f);
        public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
        public Vector2 AnchoredPosition { get; init; }
        public Vector2 SizeDelta { get; init; } = new(100f, 100f);
    }

    internal sealed class ComponentNode
    {
        public required Type Type { get; init; }
        public required string TypeName { get; init; }
        public required ObjectNode Owner { get; init; }
        public string? Id { get; init; }
        public bool Enabled { get; init; } = true;
        public List<(System.Reflection.FieldInfo Field, ValuePlan Value)> Fields { get; } = [];
    }
}
