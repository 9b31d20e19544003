using System.Numerics;
using System.Reflection;
using Kesta.Engine.Audio;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;

namespace Kesta.Engine.Animation;

/// <summary>
/// Curves over time that drive properties of an object and its children: each curve names a child by its path from
/// the object the clip plays on ("" for that object, "Arm/Hand" below it), a component by its registered name, and a
/// property. Properties a clip can drive: the transform's <c>LocalPosition</c>, <c>LocalEulerAngles</c> and
/// <c>LocalScale</c> (each with <c>.x</c>, <c>.y</c> or <c>.z</c>); <c>Color</c> (<c>.r</c> <c>.g</c> <c>.b</c>
/// <c>.a</c>) of graphics, sprites and lights; a light's <c>Intensity</c>, a camera's <c>FieldOfView</c>, an audio
/// source's <c>Volume</c>, a scene object's <c>Active</c> (on above 0.5); and any number field the component keeps
/// in its files (its persistent fields, by name, with <c>.x</c> .. <c>.w</c> for vectors).
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipCurve> curves = [];

    public AnimationClip(string name = "Clip") => Name = name ?? throw new ArgumentNullException(nameof(name));

    public string Name { get; }

    /// <summary>Whether a player of this clip starts over at its end (otherwise it holds the last value and stops).</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds: the last key of any curve.</summary>
    public float Length
    {
        get
        {
            float end = 0f;
            foreach (var c in curves)
                if (c.Curve.Length > 0) end = MathF.Max(end, c.Curve[c.Curve.Length - 1].Time);
            return end;
        }
    }

    public int CurveCount => curves.Count;

    /// <summary>Drives <paramref name="property"/> of the <paramref name="componentType"/> at <paramref name="path"/> by <paramref name="curve"/> (replacing a curve of the same property).</summary>
    public void SetCurve(string path, string componentType, string property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentException.ThrowIfNullOrEmpty(componentType);
        ArgumentException.ThrowIfNullOrEmpty(property);
        ArgumentNullException.ThrowIfNull(curve);
        curves.RemoveAll(c => c.Path == path && c.Component == componentType && c.Property == property);
        curves.Add(new ClipCurve(path, componentType, property, curve));
        Version++;
    }

    public void ClearCurves()
    {
        curves.Clear();
        Version++;
    }

    internal int Version { get; private set; }

    internal IReadOnlyList<ClipCurve> Curves => curves;

    /// <summary>Poses <paramref name="root"/> and its children as the clip has them at <paramref name="time"/> seconds.</summary>
    public void SampleAnimation(SceneObject root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var c in curves)
            Resolve(root, c)?.Invoke(c.Curve.Evaluate(time));
    }

    internal sealed record ClipCurve(string Path, string Component, string Property, AnimationCurve Curve);

    /// <summary>What writes one curve's value on <paramref name="root"/>'s object, or null when the object or property is not there.</summary>
    internal static Action<float>? Resolve(SceneObject root, ClipCurve c)
    {
        var target = c.Path.Length == 0 ? root.Transform : root.Transform.Find(c.Path);
        if (target is null) return null;
        var obj = target.SceneObject;
        string name = c.Property;
        int dot = name.IndexOf('.');
        string member = dot < 0 ? name : name[..dot];
        int axis = dot < 0 ? -1 : "xyzw".IndexOf(name[(dot + 1)..], StringComparison.Ordinal) is var k and >= 0 ? k : "rgba".IndexOf(name[(dot + 1)..], StringComparison.Ordinal);
        if (c.Component == "SceneObject")
            return member == "Active" ? v => obj.SetActive(v > 0.5f) : null;
        if (c.Component == "Transform")
        {
            var t = target;
            return member switch
            {
                "LocalPosition" when axis >= 0 => v => t.LocalPosition = With(t.LocalPosition, axis, v),
                "LocalEulerAngles" when axis >= 0 => v => t.LocalEulerAngles = With(t.LocalEulerAngles, axis, v),
                "LocalScale" when axis >= 0 => v => t.LocalScale = With(t.LocalScale, axis, v),
                _ => null,
            };
        }
        if (!ComponentRegistry.TryGetType(c.Component, out var type))
        {
            // A short name ("Light") is enough when only one registered type ends so.
            try { type = ComponentRegistry.Resolve(c.Component); }
            catch (ArgumentException) { return null; }
        }
        var component = obj.GetComponent(type);
        if (component is null) return null;
        switch (component, member)
        {
            case (Graphic g, "Color") when axis >= 0: return v => g.Color = With(g.Color, axis, v);
            case (SpriteRenderer s, "Color") when axis >= 0: return v => s.Color = With(s.Color, axis, v);
            case (Light l, "Color") when axis >= 0: return v => l.Color = With(l.Color, axis, v);
            case (Light l, "Intensity"): return v => l.Intensity = v;
            case (Camera cam, "FieldOfView"): return v => cam.FieldOfView = v;
            case (AudioSource a, "Volume"): return v => a.Volume = v;
        }
        return FieldWriter(component, member, axis);
    }

    // Any persistent number field, found by name with or without its leading lower-case letter or underscore.
    private static Action<float>? FieldWriter(Component component, string member, int axis)
    {
        FieldInfo? field = null;
        foreach (var f in PersistentFields.For(component.GetType()))
        {
            string n = f.Name.TrimStart('_');
            if (string.Equals(n, member, StringComparison.OrdinalIgnoreCase)) { field = f; break; }
        }
        if (field is null) return null;
        var ft = field.FieldType;
        if (ft == typeof(float) && axis < 0) return v => field.SetValue(component, v);
        if (ft == typeof(int) && axis < 0) return v => field.SetValue(component, (int)MathF.Round(v));
        if (ft == typeof(Vector2) && axis is 0 or 1) return v => field.SetValue(component, With((Vector2)field.GetValue(component)!, axis, v));
        if (ft == typeof(Vector3) && axis is >= 0 and < 3) return v => field.SetValue(component, With((Vector3)field.GetValue(component)!, axis, v));
        if (ft == typeof(Color) && axis >= 0) return v => field.SetValue(component, With((Color)field.GetValue(component)!, axis, v));
        return null;
    }

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    private static Color With(Color c, int axis, float value) => axis switch
    {
        0 => c with { R = value },
        1 => c with { G = value },
        2 => c with { B = value },
        _ => c with { A = value },
    };
}
