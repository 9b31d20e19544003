/*
 * Turns the checked node tree into live objects in passes: the object trees, then all component
 * instances, then field values, then attachment to the parent, and last activation. The list of
 * node and object pairs carries the work from pass to pass, and the build context maps file ids to
 * what was made for them. The order matters because a field may refer to an object or component
 * that stands later in the file.
 */
namespace Kesta.Engine.Scene;

internal sealed partial class SceneDocument
{
    /// <summary>Creates the file's roots in <paramref name="scene"/> and brings them to life; returns them in file order.</summary>
    public List<SceneObject> Build(Platform.EngineRuntime runtime, Scene scene, Transform? parent)
    {
        var context = new BuildContext(FileName, runtime.Scenes.AssetResolver);
        var created = new List<(ObjectNode Node, SceneObject Object)>();
        var roots = new List<SceneObject>();
        try
        {
            // Everything is made below inactive roots so that no callback sees a half-built tree.
            foreach (var node in Roots)
            {
                var so = CreateTree(runtime, scene, node, null, context, created);
                // Comes before any component is added; the root's own active flag waits until the
                // end.
                so.SetActive(false);
                roots.Add(so);
            }
            foreach (var (node, so) in created)
            {
                for (int i = 0; i < node.Components.Count; i++)
                {
                    var cn = node.Components[i];
                    // Registration refuses types without a public parameterless constructor, so
                    // this call finds one.
                    var component = so.AddComponentInstance((Component)Activator.CreateInstance(cn.Type)!);
                    if (cn.Id is not null)
                        context.Created[cn.Id] = component;
                }
            }
            foreach (var (node, so) in created)
            {
                // Slot 0 is the component the object came with; the file's components follow in
                // node order, so the first is at index 1.
                int index = 1;
                foreach (var cn in node.Components)
                {
                    var component = so.Components[index++];
                    foreach (var (field, value) in cn.Fields)
                        field.SetValue(component, value.Build(context));
                    if (component is Behaviour b && !cn.Enabled)
                        b.Enabled = false;
                }
            }
            // Roots join the parent while still inactive, so an active parent does not wake them
            // early.
            if (parent is not null)
            {
                foreach (var so in roots)
                    so.Transform.SetParent(parent, keepWorldPlacement: false);
            }
        }
        catch
        {
            // Destroying a root takes its children and components along, so a failed build does
            // not leave these trees behind.
            foreach (var so in roots)
                EngineObject.DestroyNow(so);
            throw;
        }
        // Both lists are in file order, so index i names the same root in each.
        for (int i = 0; i < roots.Count; i++)
            roots[i].SetActive(Roots[i].Active);
        return roots;
    }

    private static SceneObject CreateTree(Platform.EngineRuntime runtime, Scene scene, ObjectNode node, Transform? parent,
        BuildContext context, List<(ObjectNode, SceneObject)> created)
    {
        var so = new SceneObject(runtime, node.Name, node.Layout is not null, scene) { Layer = node.Layer };
        if (parent is not null)
        {
            so.Transform.SetParent(parent, keepWorldPlacement: false);
            if (!node.Active)
                so.SetActive(false);
        }
        var t = so.Transform;
        // A layout object takes x and y from its anchors and anchored position; of "position" only
        // z is used.
        if (node.Layout is { } layout && t is LayoutRect rect)
        {
            rect.AnchorMin = layout.AnchorMin;
            rect.AnchorMax = layout.AnchorMax;
            rect.Pivot = layout.Pivot;
            rect.AnchoredPosition = layout.AnchoredPosition;
            rect.SizeDelta = layout.SizeDelta;
            // Writing back the x and y just read leaves the anchored position as it was and
            // changes z alone.
            rect.LocalPosition = new System.Numerics.Vector3(rect.LocalPosition.X, rect.LocalPosition.Y, node.Position.Z);
        }
        else
        {
            t.LocalPosition = node.Position;
        }
        t.LocalRotation = node.Rotation;
        t.LocalScale = node.Scale;
        if (node.Id is not null)
            context.Created[node.Id] = so;
        if (node.TransformId is not null)
            context.Created[node.TransformId] = t;
        // Added before the children, so parents precede their descendants in the later passes.
        created.Add((node, so));
        foreach (var child in node.Children)
            CreateTree(runtime, scene, child, t, context, created);
        return so;
    }

    public SceneObject InstantiateTemplate(Transform? parent)
    {
        var runtime = Platform.EngineRuntime.RequireCurrent();
        var scene = parent?.SceneObject.Scene ?? runtime.Scenes.ActiveScene;
        var roots = Build(runtime, scene, parent);
        // Further roots are created too, but the caller gets only the first.
        if (roots.Count == 0)
            throw new SceneFileException(FileName, null, "a template needs at least one object");
        return roots[0];
    }
}
