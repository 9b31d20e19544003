/*
 * Parses template text into a Template and makes or destroys scene copies of it, with the parent
 * and instance passed as plain objects.
 */
using Kesta.Content.Providers;
using Kesta.Engine.Scene;

namespace Kesta.Host.Assets;

/// <summary>Object templates from content, in the engine's template file format, copied into the scene on request.</summary>
public sealed class TemplateAssetKind : AssetKind, IInstantiableKind
{
    public override string Name => AssetKindNames.Template;

    public override Type ResultType => typeof(Template);

    public override object? Decode(AssetData data) =>
        Template.Parse(System.Text.Encoding.UTF8.GetString(data.Bytes.Span), data.Address);

    public object? Instantiate(object template, object? parent, bool inWorldSpace)
    {
        var parentTransform = parent as Transform;
        if (!inWorldSpace)
            return ((Template)template).Instantiate(parentTransform);
        // Copied without a parent first, then attached keeping its world placement, so the
        // parent's transform does not shift it; the branch above hands the parent straight to the
        // copy.
        var copy = ((Template)template).Instantiate(null);
        copy.Transform.SetParent(parentTransform, keepWorldPlacement: true);
        return copy;
    }

    public void Destroy(object instance) => EngineObject.Destroy(instance as EngineObject);
}
