/*
 * Turns the JSON value of a field into a plan while the file is parsed, and the plan into a live
 * value when the scene is built. ValueReader.Read chooses a ValuePlan by the field's declared
 * type, nesting plans for list items and object fields, and reports a wrong shape through the
 * error callback, before any object exists. Build later walks the same tree with a BuildContext,
 * which supplies the objects created so far and the asset resolver. Plans keep no state between
 * builds, so one document can be built repeatedly.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Kesta.Engine.Logging;

namespace Kesta.Engine.Scene;

internal sealed partial class SceneDocument
{
    /// <summary>A field value as read from a file, ready to be built for each new object tree.</summary>
    internal abstract class ValuePlan
    {
        public abstract object? Build(BuildContext context);
    }

    /// <summary>An immutable value (number, text, vector, colour, enum): shared by every build.</summary>
    private sealed class ConstantPlan(object? value) : ValuePlan
    {
        public override object? Build(BuildContext context) => value;
    }

    // The list's own declared type is made, not one composed at run time, so every list type a field names exists
    // in a precompiled build too.
    private sealed class ListPlan(Type listType, Type elementType, ValuePlan[] items) : ValuePlan
    {
        /// <summary>
        /// Items are built anew on each call, so two builds do not share a list. An item that
        /// yields null keeps its place: of three assets with the second missing, the result still
        /// has length 3, with null at index 1.
        /// </summary>
        public override object? Build(BuildContext context)
        {
            if (listType.IsArray)
            {
                var array = Array.CreateInstance(elementType, items.Length);
                for (int i = 0; i < items.Length; i++)
                    array.SetValue(items[i].Build(context), i);
                return array;
            }
            // Read lets only arrays and List<> through to this plan, so listType is a List<> here.
            // The non-generic IList is used because the element type is known only at run time.
            var list = (IList)Activator.CreateInstance(listType)!;
            foreach (var item in items)
                list.Add(item.Build(context));
            return list;
        }
    }

    internal sealed class RefPlan(string id, Type type) : ValuePlan
    {
        public string Id { get; } = id;
        public Type Type { get; } = type;

        /// <summary>
        /// Looked up again on each build, so the value is the object held by the context passed in,
        /// not one from an earlier build of the same document.
        /// </summary>
        public override object? Build(BuildContext context) => context.Resolve(Id, Type);
    }

    private sealed class AssetPlan(string address, Type type, string path) : ValuePlan
    {
        public override object? Build(BuildContext context) => context.ResolveAsset(address, type, path);
    }

    private sealed class ObjectPlan(Type type, List<(FieldInfo Field, ValuePlan Value)> fields) : ValuePlan
    {
        public override object? Build(BuildContext context)
        {
            // A private parameterless constructor will do. Fields the file leaves out keep what
            // that constructor gave them, and a field written twice ends with the later value,
            // because the plans are applied in file order.
            var instance = Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var (field, value) in fields)
                field.SetValue(instance, value.Build(context));
            return instance;
        }
    }

    /// <summary>What a build needs: the objects and components created so far by id, and the asset resolver.</summary>
    internal sealed class BuildContext(string fileName, IAssetResolver assets)
    {
        /// <summary>
        /// Ids match by exact case: "Door" and "door" are two ids.
        /// </summary>
        public Dictionary<string, object> Created { get; } = new(StringComparer.Ordinal);

        public object? Resolve(string id, Type type)
        {
            // The id must be registered before the field is built, as the indexer throws for an
            // unknown key. Objects and components therefore have to be created before the fields
            // that refer to them are set.
            var target = Created[id];
            if (type.IsInstanceOfType(target))
                return target;
            // Lets a component field name the object that carries the component: the first live
            // component of the field's type is taken. With none of that type, the field gets null.
            if (target is SceneObject so)
                return so.GetComponent(type);
            return null;
        }

        public object? ResolveAsset(string address, Type type, string path)
        {
            // The resolver's answer is checked against the field's type as well, since
            // FieldInfo.SetValue would throw on an object of another type. A missing asset costs
            // only a warning, and the build goes on with null.
            if (assets.TryResolve(address, type, out var asset) && asset is not null && type.IsInstanceOfType(asset))
                return asset;
            Log.Warning($"{fileName}: object \"{path}\": no {type.Name} asset at \"{address}\"; the field stays empty");
            return null;
        }
    }

    /// <summary>Converts JSON values by the declared type of the field they go into; the file never names a type.</summary>
    private static class ValueReader
    {
        /// <summary>
        /// The branches go from special to general and their order matters: lists and engine
        /// objects are classes too, so the class branch near the end would claim them. Text and
        /// numbers are copied out of the element, because Parse disposes the JsonDocument before
        /// any plan is built.
        /// </summary>
        public static ValuePlan Read(JsonElement v, Type type, Func<string, SceneFileException> error, List<(RefPlan, string)> refs, string path)
        {
            // Comes before the null check because ReadConstant decides about null itself: text and
            // nullable types accept it, a plain int answers with its own error.
            if (IsConstantType(type))
                return new ConstantPlan(ReadConstant(v, type, error));

            if (v.ValueKind == JsonValueKind.Null)
            {
                if (type.IsValueType)
                    throw error("null is not a value of " + type.Name);
                return new ConstantPlan(null);
            }

            if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            {
                var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                // int[,] is refused, but int[][] passes: its element type int[] goes through Read
                // again as a list of its own.
                if (type.IsArray && type.GetArrayRank() != 1)
                    throw error("only one-dimensional arrays are supported");
                if (v.ValueKind != JsonValueKind.Array)
                    throw error("a list is written as a JSON array");
                var items = new List<ValuePlan>();
                int i = 0;
                foreach (var item in v.EnumerateArray())
                {
                    // The callback needs its own copy, since i has already moved on when an item
                    // fails. Positions in messages count from 0.
                    int index = i++;
                    items.Add(Read(item, element, m => error($"item {index}: {m}"), refs, path));
                }
                return new ListPlan(type, element, [.. items]);
            }

            if (typeof(EngineObject).IsAssignableFrom(type))
            {
                // Engine assets (meshes, materials, textures, fonts) live in content, not in the file: they come by address.
                bool inScene = typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type);
                // The kind is tested first because TryGetProperty throws on anything but an
                // object. Counting the properties refuses extra keys beside "asset"; such a value,
                // or a non-text address, falls through to the "ref" check and its error.
                if (!inScene && v.ValueKind == JsonValueKind.Object && v.TryGetProperty("asset", out var addr)
                    && addr.ValueKind == JsonValueKind.String && v.EnumerateObject().Count() == 1)
                    return new AssetPlan(addr.GetString()!, type, path);
                if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("ref", out var id) || v.EnumerateObject().Count() != 1)
                    throw error(inScene
                        ? $"a {type.Name} is written as {{\"ref\": id}} naming an object or component of the same file"
                        : $"a {type.Name} is written as {{\"asset\": address}} or {{\"ref\": id}}");
                // The raw text of a number becomes the id, so 7 and "7" name the same object,
                // while 7.0 gives the different id "7.0".
                var text = id.ValueKind switch
                {
                    JsonValueKind.String => id.GetString()!,
                    JsonValueKind.Number => id.GetRawText(),
                    _ => throw error("\"ref\" must be a text or a number"),
                };
                var plan = new RefPlan(text, type);
                // Collected instead of looked up, because the id may belong to an object further
                // down the file. The path tells which object holds the reference.
                refs.Add((plan, path));
                return plan;
            }

            if (PersistentFields.IsPersistentClass(type))
            {
                if (v.ValueKind != JsonValueKind.Object)
                    throw error($"a {type.Name} is written as an object of its fields");
                var fields = new List<(FieldInfo, ValuePlan)>();
                foreach (var p in v.EnumerateObject())
                {
                    var f = PersistentFields.Find(type, p.Name) ?? throw error($"{type.Name} has no persistent field \"{p.Name}\"");
                    // Each level puts its own place in front of the message, so a bad entry in a
                    // list reads like: "points": item 2: a number is expected.
                    fields.Add((f, Read(p.Value, f.FieldType, m => error($"\"{p.Name}\": {m}"), refs, path)));
                }
                return new ObjectPlan(type, fields);
            }

            if (type.IsClass || type.IsInterface)
            {
                // Other classes and interfaces can come only from the asset resolver; there is no
                // "ref" form for them.
                if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("asset", out var a) && a.ValueKind == JsonValueKind.String
                    && v.EnumerateObject().Count() == 1)
                    return new AssetPlan(a.GetString()!, type, path);
                throw error($"a {type.Name} is written as {{\"asset\": address}}");
            }

            throw error($"fields of type {type.Name} cannot be set from a file");
        }

        /// <summary>
        /// Types listed here skip the other branches of Read. A nullable counts when its underlying
        /// type does, so int? and Vector3? are constants.
        /// </summary>
        private static bool IsConstantType(Type t) =>
            t == typeof(string) || t.IsEnum || t.IsPrimitive || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4)
            || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Rect) || t == typeof(LayerMask)
            || (Nullable.GetUnderlyingType(t) is { } u && IsConstantType(u));

        public static object? ReadConstant(JsonElement v, Type t, Func<string, SceneFileException> error)
        {
            // The underlying value is returned as it is: for int?, 5 gives a boxed int, which
            // reflection accepts for a nullable field.
            if (Nullable.GetUnderlyingType(t) is { } underlying)
                return v.ValueKind == JsonValueKind.Null ? null : ReadConstant(v, underlying, error);
            if (t == typeof(string))
            {
                return v.ValueKind switch
                {
                    JsonValueKind.String => v.GetString(),
                    JsonValueKind.Null => null,
                    _ => throw error("a text is expected"),
                };
            }
            if (t == typeof(bool))
            {
                return v.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw error("true or false is expected"),
                };
            }
            if (t.IsEnum)
            {
                // TryParse also accepts digits and comma-separated names, so IsDefined limits the
                // result to declared values. With A = 1 and B = 2, "A, B" parses to 3 and is
                // refused unless the enum declares 3.
                if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), ignoreCase: false, out var value)
                    && Enum.IsDefined(t, value!))
                    return value;
                throw error($"one of {string.Join(", ", Enum.GetNames(t))} is expected");
            }
            // The TryGet methods throw on other JSON kinds, hence the kind test before each. They
            // return false for a fraction or a value out of range, so 1.5 here and 256 for a byte
            // become file errors.
            if (t == typeof(int)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw error("a whole number is expected");
            if (t == typeof(long)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : throw error("a whole number is expected");
            if (t == typeof(uint)) return v.ValueKind == JsonValueKind.Number && v.TryGetUInt32(out var u) ? u : throw error("a whole number of at least 0 is expected");
            if (t == typeof(short)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt16(out var s) ? s : throw error("a whole number is expected");
            if (t == typeof(byte)) return v.ValueKind == JsonValueKind.Number && v.TryGetByte(out var b) ? b : throw error("a whole number from 0 to 255 is expected");
            if (t == typeof(float)) return Number(v, error);
            if (t == typeof(double)) return v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw error("a number is expected");
            if (t == typeof(LayerMask)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var m) ? new LayerMask(m) : throw error("a layer mask is a whole number");
            if (t == typeof(Vector2)) { var f = Floats(v, 2, error); return new Vector2(f[0], f[1]); }
            if (t == typeof(Vector3)) { var f = Floats(v, 3, error); return new Vector3(f[0], f[1], f[2]); }
            if (t == typeof(Vector4)) { var f = Floats(v, 4, error); return new Vector4(f[0], f[1], f[2], f[3]); }
            // Four components in the order x, y, z, w; Euler angles are not accepted for a field.
            if (t == typeof(Quaternion)) { var f = Floats(v, 4, error); return new Quaternion(f[0], f[1], f[2], f[3]); }
            if (t == typeof(Rect)) { var f = Floats(v, 4, error); return new Rect(f[0], f[1], f[2], f[3]); }
            if (t == typeof(Color))
            {
                if (v.ValueKind == JsonValueKind.String)
                    return Color.TryParseHex(v.GetString(), out var c) ? c : throw error("a colour is \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
                // Three numbers must be caught before the four-number read below, which would
                // refuse them.
                if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
                {
                    var f3 = Floats(v, 3, error);
                    return new Color(f3[0], f3[1], f3[2]);
                }
                var f = Floats(v, 4, error);
                return new Color(f[0], f[1], f[2], f[3]);
            }
            // Reached by primitives that IsConstantType admits but no line above reads, such as
            // char or ushort.
            throw error($"fields of type {t.Name} cannot be set from a file");
        }

        private static float Number(JsonElement v, Func<string, SceneFileException> error) =>
            v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw error("a number is expected");

        private static float[] Floats(JsonElement v, int n, Func<string, SceneFileException> error)
        {
            // The length must match exactly: for n = 3, both [1, 2] and [1, 2, 3, 4] are refused,
            // so callers can index the result without checks.
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n)
                throw error($"an array of {n} numbers is expected");
            var result = new float[n];
            int i = 0;
            foreach (var item in v.EnumerateArray())
                result[i++] = Number(item, error);
            return result;
        }
    }
}
