/*
 * Turns skeleton JSON text into a SkeletonData. Read parses the text and hands the root to a
 * Reader made for that one call, whose dictionaries and skin list fill up as the sections are
 * read. Bones come first, then slots, skins, events and animations, because later sections look
 * names up in what earlier ones stored. Names of bones and slots become indices on the way into
 * skins and timelines. The helpers at the end fetch single properties and throw through Fail, with
 * an item text that callers extend as they go deeper.
 */
using System.Text.Json;
using Kesta.Engine.Rendering;
using Kesta.Engine.Logging;

namespace Kesta.Engine.Animation;

/// <summary>
/// Reads the skeleton file format (see this folder's README). Everything is checked while reading, so a skeleton
/// that loads always poses: every parent and attachment exists, bones form a tree, keys are in time order and curves
/// are well formed. A fault is a <see cref="SkeletonDataException"/> naming the file and the item.
/// </summary>
public static class SkeletonJson
{
    /// <param name="json">The file's text.</param>
    /// <param name="file">The file's name or address, for error messages.</param>
    /// <param name="atlas">Where regions come from; without one, attachments draw plain white and need a width and height.</param>
    public static SkeletonData Read(string json, string file, SpriteAtlas? atlas)
    {
        // A null argument is a caller's mistake and raises ArgumentNullException, unlike faults in
        // the text, which become SkeletonDataException.
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(file);
        JsonDocument doc;
        try
        {
            // Comments and trailing commas go beyond strict JSON but are accepted, so hand-edited
            // files load.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // The parser's message is folded into the problem text, and the exception itself is
            // kept as the inner one.
            throw new SkeletonDataException(file, "file", "not valid JSON: " + OneLine.Of(e.Message), e);
        }
        // JsonElements are views into the document and stop working once it is disposed. The
        // reader therefore has to copy out strings and numbers before it returns, and must not
        // store an element in the result.
        using (doc)
            return new Reader(file, atlas).Read(doc.RootElement);
    }

    /// <summary>
    /// Holds the state of a single read. Its tables start empty and are not cleared, so each file
    /// needs a new instance.
    /// </summary>
    private sealed class Reader(string file, SpriteAtlas? atlas)
    {
        private readonly Dictionary<string, BoneData> bones = new(StringComparer.Ordinal);
        private readonly Dictionary<string, SlotData> slots = new(StringComparer.Ordinal);
        private readonly Dictionary<string, EventData> events = new(StringComparer.Ordinal);
        private readonly List<Skin> skins = new();
        /// <summary>
        /// Texture of the first atlas region read, against which later regions are compared. It
        /// stays null when there is no atlas.
        /// </summary>
        private Texture2D? page;

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)"
        /// inside ?? and switch expressions.
        /// </summary>
        private SkeletonDataException Fail(string item, string problem) => new(file, item, problem);

        public SkeletonData Read(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object) throw Fail("file", "the top level must be an object");
            // Without a name in the file, the file name up to its first dot is used:
            // "props/chest.skel.json" gives "chest".
            string name = OptString(root, "name", "file") ?? Path.GetFileName(file).Split('.')[0];
            var boneList = ReadBones(Array(root, "bones", "file", required: true));
            var slotList = ReadSlots(Array(root, "slots", "file", required: false));
            if (Object(root, "skins", "file") is { } skinsElement)
                foreach (var s in skinsElement.EnumerateObject()) skins.Add(ReadSkin(s.Name, s.Value));
            // This check has to wait until the skins are read, while the skins themselves need the
            // slots. One skin holding the attachment is enough, so a slot may name something that
            // the default skin lacks.
            foreach (var slot in slotList)
                if (slot.AttachmentName is { } a && !AnySkinHas(slot.Index, a))
                    throw Fail($"slot '{slot.Name}'", $"its attachment '{a}' is in no skin");
            // Event declarations must be stored before the animations are read, since event keys
            // look up their data and take default values from it.
            if (Object(root, "events", "file") is { } eventsElement)
                foreach (var e in eventsElement.EnumerateObject()) events[e.Name] = ReadEventData(e.Name, e.Value);
            var animations = new List<AnimationData>();
            if (Object(root, "animations", "file") is { } animElement)
                foreach (var a in animElement.EnumerateObject()) animations.Add(ReadAnimation(a.Name, a.Value));
            return new SkeletonData(name, [.. boneList], [.. slotList], [.. skins], [.. events.Values], [.. animations], atlas);
        }

        /// <summary>
        /// Works in two passes. The first collects the elements by name, so a bone may name a
        /// parent that appears later in the file; the second adds the bones with parents first.
        /// </summary>
        private List<BoneData> ReadBones(JsonElement? array)
        {
            var elements = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            var order = new List<string>();
            int i = 0;
            // The array was requested as required, so a missing one has already thrown and the
            // value is not null here.
            foreach (var e in array!.Value.EnumerateArray())
            {
                // Until the name is known, errors identify the bone by its zero-based place in the
                // file.
                string item = $"bone {i++}";
                if (e.ValueKind != JsonValueKind.Object) throw Fail(item, "must be an object");
                string n = RequireString(e, "name", item);
                if (!elements.TryAdd(n, e)) throw Fail($"bone '{n}'", "the name is used twice");
                order.Add(n);
            }
            if (order.Count == 0) throw Fail("bones", "a skeleton needs at least one bone");
            var result = new List<BoneData>();
            var visiting = new List<string>();
            // File order is kept except where a parent must move forward. With "hand" (parent
            // "arm") listed before "arm", the first call adds arm as 0 and hand as 1, and the
            // second call finds arm already done.
            foreach (var n in order) AddBone(n, elements, result, visiting);
            return result;
        }

        // Parents are added before their children, so the bone list can be posed in one pass.
        private BoneData AddBone(string n, Dictionary<string, JsonElement> elements, List<BoneData> result, List<string> visiting)
        {
            // A bone may be reached both from the main loop and through its children; returning
            // the finished one keeps it from being added twice.
            if (bones.TryGetValue(n, out var done)) return done;
            string item = $"bone '{n}'";
            // The visiting list holds the chain of bones still waiting for their parent. Meeting
            // one of them again means the chain loops, and without this test the recursion would
            // not end.
            if (visiting.Contains(n))
            {
                // Bones that merely lead into the loop are left out of the message: for a -> b ->
                // c -> b it shows "b -> c -> b".
                int start = visiting.IndexOf(n);
                throw Fail(item, "its parents form a cycle: " + string.Join(" -> ", visiting.Skip(start).Append(n)));
            }
            var e = elements[n];
            BoneData? parent = null;
            if (OptString(e, "parent", item) is { } parentName)
            {
                if (!elements.ContainsKey(parentName)) throw Fail(item, $"its parent '{parentName}' is not a bone of the file");
                visiting.Add(n);
                parent = AddBone(parentName, elements, result, visiting);
                // The last entry is this bone again, because the recursive call removes whatever
                // it added. The list must be back to its former state before the next bone is
                // tried.
                visiting.RemoveAt(visiting.Count - 1);
            }
            // The index is taken after the parent has been added, so it equals the bone's position
            // in the list and is greater than the parent's. Skeleton relies on both when it links
            // its bones by index.
            var bone = new BoneData(result.Count, n, parent)
            {
                X = Number(e, "x", item, 0f),
                Y = Number(e, "y", item, 0f),
                Rotation = Number(e, "rotation", item, 0f),
                ScaleX = Number(e, "scaleX", item, 1f),
                ScaleY = Number(e, "scaleY", item, 1f),
                Length = Number(e, "length", item, 0f),
            };
            result.Add(bone);
            bones[n] = bone;
            return bone;
        }

        /// <summary>
        /// Slots keep their file order, which becomes both their index and the setup draw order. A
        /// missing array gives an empty list, so a skeleton of bare bones loads.
        /// </summary>
        private List<SlotData> ReadSlots(JsonElement? array)
        {
            var result = new List<SlotData>();
            if (array is null) return result;
            int i = 0;
            foreach (var e in array.Value.EnumerateArray())
            {
                string item = $"slot {i++}";
                if (e.ValueKind != JsonValueKind.Object) throw Fail(item, "must be an object");
                string n = RequireString(e, "name", item);
                item = $"slot '{n}'";
                if (slots.ContainsKey(n)) throw Fail(item, "the name is used twice");
                string boneName = RequireString(e, "bone", item);
                if (!bones.TryGetValue(boneName, out var bone)) throw Fail(item, $"its bone '{boneName}' is not a bone of the file");
                var slot = new SlotData(result.Count, n, bone)
                {
                    Color = ColorOf(e, "color", item, Color.White),
                    AttachmentName = OptString(e, "attachment", item),
                };
                slots[n] = slot;
                result.Add(slot);
            }
            return result;
        }

        /// <summary>
        /// The JSON nests skin, slot, then attachment name. The slot name is swapped for its index
        /// here, so lookups later go by index and attachment name.
        /// </summary>
        private Skin ReadSkin(string skinName, JsonElement e)
        {
            string item = $"skin '{skinName}'";
            if (e.ValueKind != JsonValueKind.Object) throw Fail(item, "must be an object of slots");
            var skin = new Skin(skinName);
            foreach (var s in e.EnumerateObject())
            {
                string slotItem = $"{item}, slot '{s.Name}'";
                if (!slots.TryGetValue(s.Name, out var slot)) throw Fail(slotItem, "not a slot of the file");
                if (s.Value.ValueKind != JsonValueKind.Object) throw Fail(slotItem, "must be an object of attachments");
                foreach (var a in s.Value.EnumerateObject())
                    skin.Add(slot.Index, a.Name, ReadRegion(a.Name, a.Value, $"{slotItem}, attachment '{a.Name}'"));
            }
            return skin;
        }

        private RegionAttachment ReadRegion(string attachmentName, JsonElement e, string item)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(item, "must be an object");
            // The attachment's own key doubles as the region name unless "region" says otherwise,
            // which lets several attachments, or several skins, use differing names for one
            // picture.
            string regionName = OptString(e, "region", item) ?? attachmentName;
            Sprite? region = null;
            if (atlas is not null)
            {
                region = atlas.GetSprite(regionName) ?? throw Fail(item, $"its region '{regionName}' is not in the atlas '{atlas.Name}'");
                // A skeleton is drawn in one batch with one texture, so its regions must share the atlas's one page.
                page ??= region.Texture;
                if (region.Texture != page) throw Fail(item, $"its region '{regionName}' is on another texture than the skeleton's other regions");
            }
            // The region's size is the default for each side separately: a 64 by 32 region with
            // only "width": 128 becomes 128 by 32. NaN marks a side with no source; Number rejects
            // non-finite input, so a NaN below can come from the fallback but not from the file.
            float width = Number(e, "width", item, region?.Rect.Width ?? float.NaN);
            float height = Number(e, "height", item, region?.Rect.Height ?? float.NaN);
            if (float.IsNaN(width) || float.IsNaN(height)) throw Fail(item, "needs a width and a height when there is no atlas region");
            return new RegionAttachment(attachmentName, region,
                Number(e, "x", item, 0f), Number(e, "y", item, 0f), Number(e, "rotation", item, 0f),
                Number(e, "scaleX", item, 1f), Number(e, "scaleY", item, 1f), width, height, ColorOf(e, "color", item, Color.White));
        }

        /// <summary>
        /// Looks through all skins rather than one, because which skin will be current is not known
        /// at load.
        /// </summary>
        private bool AnySkinHas(int slotIndex, string attachment)
        {
            foreach (var s in skins) if (s.GetAttachment(slotIndex, attachment) is not null) return true;
            return false;
        }

        private EventData ReadEventData(string n, JsonElement e)
        {
            string item = $"event '{n}'";
            if (e.ValueKind != JsonValueKind.Object) throw Fail(item, "must be an object");
            return new EventData(n)
            {
                Int = (int)Number(e, "int", item, 0f),
                Float = Number(e, "float", item, 0f),
                String = OptString(e, "string", item),
            };
        }

        /// <summary>
        /// Builds the timelines for bones, then slots, then the event keys, checking each name
        /// against the tables filled earlier. An animation with none of these sections is valid and
        /// has duration 0.
        /// </summary>
        private AnimationData ReadAnimation(string n, JsonElement e)
        {
            string item = $"animation '{n}'";
            if (e.ValueKind != JsonValueKind.Object) throw Fail(item, "must be an object");
            var timelines = new List<Timeline>();
            // Grows to the largest timeline duration or event time. With timelines ending at 0.8
            // and an event at 1.2, the animation lasts 1.2 seconds.
            float duration = 0f;
            if (Object(e, "bones", item) is { } bonesElement)
            {
                foreach (var b in bonesElement.EnumerateObject())
                {
                    string boneItem = $"{item}, bone '{b.Name}'";
                    if (!bones.TryGetValue(b.Name, out var bone)) throw Fail(boneItem, "not a bone of the file");
                    if (b.Value.ValueKind != JsonValueKind.Object) throw Fail(boneItem, "must be an object of timelines");
                    foreach (var t in b.Value.EnumerateObject())
                    {
                        var kind = t.Name switch
                        {
                            "rotate" => BoneTimelineKind.Rotate,
                            "translate" => BoneTimelineKind.Translate,
                            "scale" => BoneTimelineKind.Scale,
                            _ => throw Fail(boneItem, $"unknown timeline '{t.Name}' (rotate, translate or scale)"),
                        };
                        var keys = Keys(t.Value, $"{boneItem}, {t.Name}");
                        var timeline = new BoneTimeline(kind, bone.Index, keys.Count);
                        // An omitted x or y must leave the setup pose alone, which means 1 for a
                        // factor and 0 for an offset. A scale key with only "x": 2 therefore
                        // doubles the width and keeps the height.
                        float fallback = kind == BoneTimelineKind.Scale ? 1f : 0f;
                        for (int k = 0; k < keys.Count; k++)
                        {
                            string keyItem = $"{boneItem}, {t.Name} key {k}";
                            // The number of values has to match what BoneTimeline declares to its
                            // base class: one for rotation, two for the others.
                            Span<float> v = kind == BoneTimelineKind.Rotate
                                ? [Number(keys[k], "angle", keyItem, 0f)]
                                : [Number(keys[k], "x", keyItem, fallback), Number(keys[k], "y", keyItem, fallback)];
                            var (curve, controls) = Curve(keys[k], keyItem);
                            timeline.SetKey(k, Time(keys, k, keyItem), v, curve, controls);
                        }
                        timelines.Add(timeline);
                        duration = MathF.Max(duration, timeline.Duration);
                    }
                }
            }
            if (Object(e, "slots", item) is { } slotsElement)
            {
                foreach (var s in slotsElement.EnumerateObject())
                {
                    string slotItem = $"{item}, slot '{s.Name}'";
                    if (!slots.TryGetValue(s.Name, out var slot)) throw Fail(slotItem, "not a slot of the file");
                    if (s.Value.ValueKind != JsonValueKind.Object) throw Fail(slotItem, "must be an object of timelines");
                    foreach (var t in s.Value.EnumerateObject())
                    {
                        var keys = Keys(t.Value, $"{slotItem}, {t.Name}");
                        Timeline timeline;
                        if (t.Name == "attachment")
                        {
                            var at = new AttachmentTimeline(slot.Index, keys.Count);
                            for (int k = 0; k < keys.Count; k++)
                            {
                                string keyItem = $"{slotItem}, attachment key {k}";
                                // An explicit null is a valid key and is passed on as no
                                // attachment name, whereas leaving "name" out, or giving an empty
                                // one, is an error.
                                string? a = keys[k].TryGetProperty("name", out var nv) && nv.ValueKind == JsonValueKind.Null ? null : RequireString(keys[k], "name", keyItem);
                                if (a is not null && !AnySkinHas(slot.Index, a)) throw Fail(keyItem, $"the attachment '{a}' is in no skin for this slot");
                                // Names cannot be blended, so the key is stepped and its number is
                                // a mere filler; the name is stored beside it by SetName under the
                                // same key index.
                                at.SetKey(k, Time(keys, k, keyItem), [0f], CurveType.Stepped, default);
                                at.SetName(k, a);
                            }
                            timeline = at;
                        }
                        else if (t.Name == "color")
                        {
                            var ct = new ColorTimeline(slot.Index, keys.Count);
                            for (int k = 0; k < keys.Count; k++)
                            {
                                string keyItem = $"{slotItem}, color key {k}";
                                // The null fallback makes the colour compulsory in a key, while
                                // slots and attachments fall back to white.
                                var c = ColorOf(keys[k], "color", keyItem, null);
                                var (curve, controls) = Curve(keys[k], keyItem);
                                ct.SetKey(k, Time(keys, k, keyItem), [c.R, c.G, c.B, c.A], curve, controls);
                            }
                            timeline = ct;
                        }
                        else throw Fail(slotItem, $"unknown timeline '{t.Name}' (attachment or color)");
                        timelines.Add(timeline);
                        duration = MathF.Max(duration, timeline.Duration);
                    }
                }
            }
            var keyed = new List<AnimationEvent>();
            if (Array(e, "events", item, required: false) is { } eventsElement)
            {
                int k = 0;
                // Starting at 0 makes a negative first time fail the same test as a time out of
                // order. Equal times pass: 0.5, 0.5 is accepted, and a following 0.3 is refused.
                float last = 0f;
                foreach (var ev in eventsElement.EnumerateArray())
                {
                    string keyItem = $"{item}, event key {k++}";
                    if (ev.ValueKind != JsonValueKind.Object) throw Fail(keyItem, "must be an object");
                    string en = RequireString(ev, "name", keyItem);
                    if (!events.TryGetValue(en, out var data)) throw Fail(keyItem, $"the event '{en}' is not declared under \"events\"");
                    float time = Number(ev, "time", keyItem, 0f);
                    if (!(time >= last)) throw Fail(keyItem, $"its time {time} is before the previous key's {last}");
                    last = time;
                    // Values missing from the key come from the event's declaration, so the
                    // finished AnimationEvent is complete without a further lookup.
                    keyed.Add(new AnimationEvent(data, time)
                    {
                        Int = (int)Number(ev, "int", keyItem, data.Int),
                        Float = Number(ev, "float", keyItem, data.Float),
                        String = OptString(ev, "string", keyItem) ?? data.String,
                    });
                    duration = MathF.Max(duration, time);
                }
            }
            return new AnimationData(n, [.. timelines], [.. keyed], duration);
        }

        /// <summary>
        /// Returns at least one key, each known to be an object, so callers can read properties and
        /// size their timelines without checking again.
        /// </summary>
        private List<JsonElement> Keys(JsonElement e, string item)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Fail(item, "must be an array of keys");
            var keys = new List<JsonElement>();
            foreach (var k in e.EnumerateArray())
            {
                if (k.ValueKind != JsonValueKind.Object) throw Fail($"{item} key {keys.Count}", "must be an object");
                keys.Add(k);
            }
            if (keys.Count == 0) throw Fail(item, "has no keys");
            return keys;
        }

        /// <summary>
        /// Reads the time of key k and compares it with that of its neighbour before it. Equal
        /// times are allowed, and the first key may start later than 0. A missing time counts as 0,
        /// so leaving it out after a key at 0.5 is an error.
        /// </summary>
        private float Time(List<JsonElement> keys, int k, string item)
        {
            float t = Number(keys[k], "time", item, 0f);
            if (!(t >= 0f) || float.IsInfinity(t)) throw Fail(item, $"its time {t} must be a finite number of seconds, at least 0");
            if (k > 0 && t < Number(keys[k - 1], "time", item, 0f)) throw Fail(item, "its time is before the previous key's");
            return t;
        }

        /// <summary>
        /// A key without "curve", or with null, moves linearly. The control array is filled for
        /// Bézier curves and empty for the other two kinds.
        /// </summary>
        private (CurveType, float[]) Curve(JsonElement key, string item)
        {
            if (!key.TryGetProperty("curve", out var c) || c.ValueKind == JsonValueKind.Null) return (CurveType.Linear, []);
            if (c.ValueKind == JsonValueKind.String)
            {
                return c.GetString() switch
                {
                    "linear" => (CurveType.Linear, []),
                    "stepped" => (CurveType.Stepped, []),
                    var other => throw Fail(item, $"unknown curve '{other}' (linear, stepped or [cx1, cy1, cx2, cy2])"),
                };
            }
            if (c.ValueKind != JsonValueKind.Array || c.GetArrayLength() != 4)
                throw Fail(item, "a Bézier curve is four numbers [cx1, cy1, cx2, cy2]");
            var p = new float[4];
            int i = 0;
            foreach (var v in c.EnumerateArray())
            {
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out p[i]) || !float.IsFinite(p[i]))
                    throw Fail(item, "a Bézier curve is four numbers [cx1, cy1, cx2, cy2]");
                i++;
            }
            // Control x values outside 0..1 would make time run backwards along the curve.
            if (p[0] < 0f || p[0] > 1f || p[2] < 0f || p[2] > 1f)
                throw Fail(item, $"the Bézier control points' x values ({p[0]}, {p[2]}) must lie in 0..1");
            return (CurveType.Bezier, p);
        }

        /// <summary>
        /// Null in the file counts as missing, so the result is null just when the property is
        /// optional and absent. A value of another kind is an error even if optional.
        /// </summary>
        private JsonElement? Array(JsonElement e, string prop, string item, bool required)
        {
            if (!e.TryGetProperty(prop, out var v) || v.ValueKind == JsonValueKind.Null)
                return required ? throw Fail(item, $"\"{prop}\" is missing") : null;
            if (v.ValueKind != JsonValueKind.Array) throw Fail(item, $"\"{prop}\" must be an array");
            return v;
        }

        private JsonElement? Object(JsonElement e, string prop, string item)
        {
            if (!e.TryGetProperty(prop, out var v) || v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.Object) throw Fail(item, $"\"{prop}\" must be an object");
            return v;
        }

        /// <summary>
        /// An empty string is treated like a missing one, so names of bones, slots and keyed events
        /// have at least one character.
        /// </summary>
        private string RequireString(JsonElement e, string prop, string item) =>
            OptString(e, prop, item) is { Length: > 0 } s ? s : throw Fail(item, $"\"{prop}\" is missing or empty");

        private string? OptString(JsonElement e, string prop, string item)
        {
            if (!e.TryGetProperty(prop, out var v) || v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.String) throw Fail(item, $"\"{prop}\" must be a string");
            return v.GetString();
        }

        /// <summary>
        /// The fallback is for an absent property; an explicit null is an error here, unlike in the
        /// string, array and object helpers. The finite test also stops numbers too large for a
        /// float, such as 1e50, which can parse as infinity.
        /// </summary>
        private float Number(JsonElement e, string prop, string item, float fallback)
        {
            if (!e.TryGetProperty(prop, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
                throw Fail(item, $"\"{prop}\" must be a number");
            return f;
        }

        /// <summary>
        /// A null fallback marks the property as required. A value that is present but not a
        /// readable hex string fails rather than using the fallback.
        /// </summary>
        private Color ColorOf(JsonElement e, string prop, string item, Color? fallback)
        {
            if (!e.TryGetProperty(prop, out var v))
                return fallback ?? throw Fail(item, $"\"{prop}\" is missing");
            if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString(), out var c)) return c;
            throw Fail(item, $"\"{prop}\" must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        }
    }
}
