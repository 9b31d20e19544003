/*
 * Turns the JSON elements of one file into object and component nodes and refuses whatever does
 * not fit, before any live object exists. ReadObject walks the tree depth first and hands each
 * component to ReadComponent, which looks up its type and plans its field values. Ids and
 * references are gathered on the way in state shared by the whole file, so one reader serves one
 * file. CheckReferences must run after the last root is read, because a reference may name
 * something further down.
 */
using System.Numerics;
using System.Text.Json;

namespace Kesta.Engine.Scene;

internal sealed partial class SceneDocument
{
    /// <summary>Reads and checks the JSON tree; every error names the file, the object and the problem.</summary>
    private sealed class Reader(string fileName)
    {
        /// <summary>
        /// Filled by ValueReader as fields are read; the path is that of the object holding the
        /// reference, for the error message.
        /// </summary>
        private readonly List<(RefPlan Ref, string Path)> refs = [];

        /// <summary>
        /// The value is an ObjectNode, a ComponentNode or a TransformTarget, and CheckReferences
        /// judges a reference by which one it finds.
        /// </summary>
        public Dictionary<string, object> Ids { get; } = new(StringComparer.Ordinal);

        private SceneFileException Error(string? path, string problem) => new(fileName, path, problem);

        /// <summary>
        /// The parent path is null for a root. Calls itself for children, and the first error ends
        /// the whole read by exception.
        /// </summary>
        public ObjectNode ReadObject(JsonElement e, string? parentPath)
        {
            if (e.ValueKind != JsonValueKind.Object)
                throw Error(parentPath, "an entry of \"objects\" or \"children\" must be an object");
            string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                ? n.GetString()!
                : throw Error(parentPath, "an object needs a \"name\" text");
            // A "Handle" under "Door" under the root "Level" gets the path "Level/Door/Handle".
            string path = parentPath is null ? name : parentPath + "/" + name;

            // Refusing unknown members turns a misspelt "childern" into an error instead of a
            // silently missing subtree.
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name is not ("name" or "id" or "active" or "layer" or "transform" or "layout" or "components" or "children"))
                    throw Error(path, $"unknown member \"{p.Name}\"");
            }
            if (e.TryGetProperty("transform", out _) && e.TryGetProperty("layout", out _))
                throw Error(path, "an object has either \"transform\" or \"layout\", not both");

            // Without either member this is a default element of kind Undefined, which the reads
            // below take as "use the fallbacks". An explicit JSON null has another kind and is
            // refused.
            var placement = e.TryGetProperty("layout", out var lay) ? lay : e.TryGetProperty("transform", out var tr) ? tr : default;
            bool isLayout = e.TryGetProperty("layout", out _);
            if (placement.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Object))
                throw Error(path, $"\"{(isLayout ? "layout" : "transform")}\" must be an object");

            int layer = 0;
            if (e.TryGetProperty("layer", out var l))
            {
                // The kind is tested first because TryGetInt32 throws on an element that is not a
                // number. 2.5 and 32 are both refused.
                if (l.ValueKind != JsonValueKind.Number || !l.TryGetInt32(out layer) || layer is < 0 or > 31)
                    throw Error(path, "\"layer\" must be a whole number from 0 to 31");
            }

            var node = new ObjectNode
            {
                Name = name,
                Path = path,
                Id = ReadId(e, path),
                Active = ReadBool(e, "active", true, path),
                Layer = layer,
                Position = Member(placement, "position", Vector3.Zero, path),
                Rotation = placement.ValueKind == JsonValueKind.Object && placement.TryGetProperty("rotation", out var r)
                    ? ReadRotation(r, path)
                    : Quaternion.Identity,
                Scale = Member(placement, "scale", Vector3.One, path),
                Layout = isLayout ? ReadLayout(placement, path) : null,
                TransformId = placement.ValueKind == JsonValueKind.Object ? ReadId(placement, path) : null,
            };
            // Registered before components and children are read, so a repeat of this id among
            // them is caught by ReadId.
            if (node.Id is not null)
                Ids[node.Id] = node;
            if (node.TransformId is not null)
            {
                // Both ids were read before either was registered, so ReadId could not notice that
                // they are equal.
                if (node.TransformId == node.Id)
                    throw Error(path, $"the id {node.Id} is used twice in the file");
                // Wrapped so that this id stands for the transform, while the object's own id
                // stands for the object.
                Ids[node.TransformId] = new TransformTarget(node);
            }

            if (e.TryGetProperty("components", out var comps))
            {
                if (comps.ValueKind != JsonValueKind.Array)
                    throw Error(path, "\"components\" must be an array");
                // File order is kept, since the build later matches nodes to live components by
                // position.
                foreach (var c in comps.EnumerateArray())
                    node.Components.Add(ReadComponent(c, node));
            }
            if (e.TryGetProperty("children", out var kids))
            {
                if (kids.ValueKind != JsonValueKind.Array)
                    throw Error(path, "\"children\" must be an array");
                foreach (var k in kids.EnumerateArray())
                    node.Children.Add(ReadObject(k, path));
            }
            return node;
        }

        /// <summary>
        /// Only checks that the id is free; the caller registers it once the node exists. A number
        /// is kept as its raw text, so 7 and "7" are the same id and clash.
        /// </summary>
        private string? ReadId(JsonElement e, string path)
        {
            if (!e.TryGetProperty("id", out var id))
                return null;
            string text = id.ValueKind switch
            {
                JsonValueKind.String => id.GetString()!,
                JsonValueKind.Number => id.GetRawText(),
                _ => throw Error(path, "\"id\" must be a text or a number"),
            };
            if (Ids.ContainsKey(text))
                throw Error(path, $"the id {text} is used twice in the file");
            return text;
        }

        private bool ReadBool(JsonElement e, string name, bool fallback, string path)
        {
            // Only an absent member gives the fallback; null or the text "true" is an error.
            if (!e.TryGetProperty(name, out var v))
                return fallback;
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Error(path, $"\"{name}\" must be true or false"),
            };
        }

        private T Member<T>(JsonElement o, string name, T fallback, string path)
        {
            // The kind test must come first, because TryGetProperty throws on the Undefined
            // element of an object without placement.
            if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(name, out var v))
                return fallback;
            return (T)ValueReader.ReadConstant(v, typeof(T), m => Error(path, $"\"{name}\": {m}"))!;
        }

        /// <summary>
        /// Three numbers are Euler angles in degrees, so [0, 90, 0] is a quarter turn about Y. Any
        /// other form is read as a quaternion and scaled to unit length, so 0, 0, 0, 2 becomes 0,
        /// 0, 0, 1.
        /// </summary>
        private Quaternion ReadRotation(JsonElement r, string path)
        {
            if (r.ValueKind == JsonValueKind.Array && r.GetArrayLength() == 3)
                return EulerAngles.ToQuaternion((Vector3)ValueReader.ReadConstant(r, typeof(Vector3), m => Error(path, "\"rotation\": " + m))!);
            return Quaternion.Normalize((Quaternion)ValueReader.ReadConstant(r, typeof(Quaternion), m => Error(path, "\"rotation\": " + m))!);
        }

        private LayoutFields ReadLayout(JsonElement o, string path)
        {
            // The id, position, rotation and scale are allowed here but read by ReadObject from
            // the same element.
            foreach (var p in o.EnumerateObject())
            {
                if (p.Name is not ("id" or "position" or "rotation" or "scale" or "anchorMin" or "anchorMax" or "pivot" or "anchoredPosition" or "sizeDelta"))
                    throw Error(path, $"unknown layout member \"{p.Name}\"");
            }
            // Supplies the defaults, so a layout that gives only "pivot" keeps the default anchors
            // and size.
            var d = new LayoutFields();
            return new LayoutFields
            {
                AnchorMin = Member(o, "anchorMin", d.AnchorMin, path),
                AnchorMax = Member(o, "anchorMax", d.AnchorMax, path),
                Pivot = Member(o, "pivot", d.Pivot, path),
                AnchoredPosition = Member(o, "anchoredPosition", d.AnchoredPosition, path),
                SizeDelta = Member(o, "sizeDelta", d.SizeDelta, path),
            };
        }

        private ComponentNode ReadComponent(JsonElement c, ObjectNode owner)
        {
            string path = owner.Path;
            if (c.ValueKind != JsonValueKind.Object)
                throw Error(path, "an entry of \"components\" must be an object");
            if (!c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
                throw Error(path, "a component needs a \"type\" text");
            string typeName = t.GetString()!;
            // Needs the full registered name: the short last part that ComponentRegistry.Resolve
            // accepts for scripts is refused here.
            if (!ComponentRegistry.TryGetType(typeName, out var type))
                throw Error(path, $"unknown component type \"{typeName}\" (only registered component types can be created from a file)");
            foreach (var p in c.EnumerateObject())
            {
                if (p.Name is not ("type" or "id" or "enabled" or "fields"))
                    throw Error(path, $"component {typeName}: unknown member \"{p.Name}\"");
            }
            bool enabled = ReadBool(c, "enabled", true, path);
            // Only a Behaviour has an enabled state. Writing "enabled": true is accepted on any
            // component, as it changes nothing.
            if (!enabled && !typeof(Behaviour).IsAssignableFrom(type))
                throw Error(path, $"component {typeName} cannot be disabled");
            var node = new ComponentNode { Type = type, TypeName = typeName, Owner = owner, Id = ReadId(c, path), Enabled = enabled };
            if (node.Id is not null)
                Ids[node.Id] = node;
            if (c.TryGetProperty("fields", out var fields))
            {
                if (fields.ValueKind != JsonValueKind.Object)
                    throw Error(path, $"component {typeName}: \"fields\" must be an object");
                foreach (var f in fields.EnumerateObject())
                {
                    // Finds only persistent fields, so a file cannot set a read-only field or one
                    // marked NotPersistent.
                    var field = PersistentFields.Find(type, f.Name)
                        ?? throw Error(path, $"component {typeName} has no persistent field \"{f.Name}\"");
                    // The value is checked against the field's type now but built later;
                    // references in it go to the shared list for CheckReferences.
                    var plan = ValueReader.Read(f.Value, field.FieldType, m => Error(path, $"component {typeName}, field \"{f.Name}\": {m}"), refs, path);
                    node.Fields.Add((field, plan));
                }
            }
            return node;
        }

        public void CheckReferences()
        {
            foreach (var (r, path) in refs)
            {
                if (!Ids.TryGetValue(r.Id, out var target))
                    throw Error(path, $"the reference {r.Id} names no object or component of the file");
                // An object's id may fill a field of three kinds: the scene object itself, its
                // transform, or a component type that one of its components fits. For an object
                // without "layout", a Transform field is accepted and a LayoutRect field refused.
                // The id of a component or transform must fit by its own type, where a base type
                // of it will also do.
                bool fits = target switch
                {
                    ObjectNode o => r.Type.IsAssignableFrom(typeof(SceneObject))
                        || (typeof(Transform).IsAssignableFrom(r.Type) && (r.Type == typeof(Transform) || (o.Layout is not null && r.Type == typeof(LayoutRect))))
                        || o.Components.Exists(c => r.Type.IsAssignableFrom(c.Type)),
                    ComponentNode c => r.Type.IsAssignableFrom(c.Type),
                    TransformTarget t => r.Type.IsAssignableFrom(t.Owner.Layout is null ? typeof(Transform) : typeof(LayoutRect)),
                    _ => false,
                };
                if (!fits)
                    throw Error(path, $"the reference {r.Id} does not name a {r.Type.Name}");
            }
        }
    }
}
