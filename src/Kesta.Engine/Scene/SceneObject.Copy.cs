/*
 * Copies a tree of scene objects in passes that share two records: a reference-keyed map from each
 * source to its copy, and a list of source and target pairs. CopyTree first builds the objects and
 * transforms, then Copy adds the components, and only after that fills their fields, so that
 * CopyValue can resolve a reference to a part of the tree that comes later. The copy stays
 * inactive until it is complete and attached; the final SetActive starts the callbacks.
 */
using System.Collections;
using System.Reflection;

namespace Kesta.Engine.Scene;

public sealed partial class SceneObject
{
    /// <summary>
    /// A deep copy of <paramref name="original"/> and everything below it, under <paramref name="parent"/> (null: a
    /// root of the active scene), with the original's local placement. Persistent fields are copied; references to
    /// objects and components inside the copied tree point into the copy, references outside it stay as they are.
    /// Lists and persistent plain objects are copied, assets are shared. Created callbacks run for active objects.
    /// </summary>
    public static SceneObject Copy(SceneObject original, Transform? parent = null)
    {
        if (!IsAlive(original))
            throw new ArgumentException("The original has been destroyed.", nameof(original));
        if (parent is not null && !IsAlive(parent))
            throw new ArgumentException("The parent has been destroyed.", nameof(parent));
        var runtime = original.Runtime;
        var scene = parent?.SceneObject.Scene ?? runtime.Scenes.ActiveScene;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(SceneObject Source, SceneObject Target)>();

        // The root is built without the parent, which is attached only at the end, so copying an
        // object under its own child does not walk into the new copy.
        var root = CopyTree(original, null, scene, map, pairs);
        // New objects start active. Switching the root off while transforms are the only
        // components runs no callback, and it keeps the behaviours added below from being created
        // before their fields are set.
        root.SetActive(false);
        try
        {
            foreach (var (src, dst) in pairs)
            {
                // Index 0 is the transform, which CopyTree has already created and mapped.
                for (int i = 1; i < src.components.Count; i++)
                {
                    var c = src.components[i];
                    if (c.IsDestroyed)
                        continue;
                    var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
                    dst.AddComponentInstance(copy);
                    map[c] = copy;
                }
            }
            foreach (var (src, dst) in pairs)
            {
                for (int i = 1; i < src.components.Count; i++)
                {
                    var c = src.components[i];
                    if (c.IsDestroyed || !map.TryGetValue(c, out var target))
                        continue;
                    foreach (var f in PersistentFields.For(c.GetType()))
                        f.SetValue(target, CopyValue(f.GetValue(c), map));
                    if (c is Behaviour b && !b.Enabled)
                        ((Behaviour)target).Enabled = false;
                }
            }
            if (parent is not null)
                root.Transform.SetParent(parent, keepWorldPlacement: false);
        }
        catch
        {
            DestroyNow(root);
            throw;
        }
        // Below an inactive parent this sets only the root's own flag, and the callbacks wait
        // until that parent becomes active.
        root.SetActive(original.ActiveSelf);
        return root;
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, Scene scene, Dictionary<object, object> map,
        List<(SceneObject, SceneObject)> pairs)
    {
        var dst = new SceneObject(src.Runtime, src.name, src.transform is LayoutRect, scene) { layer = src.layer };
        if (parent is not null)
        {
            dst.transform.SetParent(parent, keepWorldPlacement: false);
            // Only children take over their own flag here; Copy sets the root's at the end.
            if (!src.activeSelf)
                dst.SetActive(false);
        }
        CopyPlacement(src.transform, dst.transform);
        map[src] = dst;
        map[src.transform] = dst.transform;
        pairs.Add((src, dst));
        // Children are visited in sibling order and SetParent appends, so the copies keep that
        // order.
        foreach (var child in src.transform.ChildList)
            CopyTree(child.SceneObject, dst.transform, scene, map, pairs);
        return dst;
    }

    private static void CopyPlacement(Transform from, Transform to)
    {
        if (from is LayoutRect a && to is LayoutRect b)
        {
            b.AnchorMin = a.AnchorMin;
            b.AnchorMax = a.AnchorMax;
            b.Pivot = a.Pivot;
            b.AnchoredPosition = a.AnchoredPosition;
            b.SizeDelta = a.SizeDelta;
            // Only Z is taken over; X and Y keep what the new rectangle reports after the values
            // above.
            b.LocalPosition = b.LocalPosition with { Z = a.LocalPosition.Z };
        }
        else
        {
            to.LocalPosition = from.LocalPosition;
        }
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
            case Array array:
            {
                // Unlike persistent objects, arrays and lists are not entered in the map, so two
                // fields that share one array receive two separate copies.
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++)
                    copy.SetValue(CopyValue(array.GetValue(i), map), i);
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsValueType)
            return value;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value)
                list.Add(CopyValue(item, map));
            return list;
        }
        if (PersistentFields.IsPersistentClass(type))
        {
            if (map.TryGetValue(value, out var done))
                return done;
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            // Entered before the fields are read, so that a cycle ends: if A refers to B and B
            // back to A, copying B finds A's copy in the map.
            map[value] = copy;
            foreach (FieldInfo f in PersistentFields.For(type))
                f.SetValue(copy, CopyValue(f.GetValue(value), map));
            return copy;
        }
        // Assets and other shared things: the copy points at the same one.
        return value;
    }
}
