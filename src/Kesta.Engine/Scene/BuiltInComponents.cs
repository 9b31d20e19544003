/*
 * Fills the process-wide ComponentRegistry with the engine's own component types, so that scene
 * files and scripts can name them. One start-up call to Register makes the entries, each under its
 * default name of namespace plus type name, then hands over to AnimationComponents. A type's
 * namespace and name are thus part of the file format: moving or renaming TrailRenderer changes
 * "Kesta.Engine.Rendering.TrailRenderer".
 */
using Kesta.Engine.Rendering;
using Kesta.Engine.Physics;
using Kesta.Engine.UI;

namespace Kesta.Engine.Scene;

/// <summary>Registers the rendering, user-interface, physics and audio components so scene files can name them.</summary>
public static class BuiltInComponents
{
    /// <summary>
    /// 0 until the first Register call, then 1 for the rest of the process.
    /// </summary>
    private static int registered;

    /// <summary>Idempotent; call once at start-up before loading scenes.</summary>
    public static void Register()
    {
        // The exchange lets exactly one caller through, even between threads. The flag is set
        // before the work, so an early return does not prove that the entries are there yet.
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        // Transform and LayoutRect cannot be listed here, as the registry throws for Transform and
        // types derived from it.
        ComponentRegistry.Register<Camera>();
        ComponentRegistry.Register<MeshFilter>();
        ComponentRegistry.Register<MeshRenderer>();
        ComponentRegistry.Register<SkinnedMeshRenderer>();
        ComponentRegistry.Register<LineRenderer>();
        ComponentRegistry.Register<Light>();
        ComponentRegistry.Register<BoxCollider>();
        ComponentRegistry.Register<SphereCollider>();
        ComponentRegistry.Register<Rigidbody>();
        ComponentRegistry.Register<FixedJoint>();
        ComponentRegistry.Register<HingeJoint>();
        ComponentRegistry.Register<Animation.AnimationPlayer>();
        ComponentRegistry.Register<Canvas>();
        ComponentRegistry.Register<GraphicRaycaster>();
        ComponentRegistry.Register<PhysicsRaycaster>();
        ComponentRegistry.Register<EventSystem>();
        ComponentRegistry.Register<Image>();
        ComponentRegistry.Register<RawImage>();
        ComponentRegistry.Register<Text>();
        ComponentRegistry.Register<RichTextLabel>();
        ComponentRegistry.Register<Button>();
        ComponentRegistry.Register<Toggle>();
        ComponentRegistry.Register<ToggleGroup>();
        ComponentRegistry.Register<Slider>();
        ComponentRegistry.Register<ScrollView>();
        ComponentRegistry.Register<ViewportClip>();
        ComponentRegistry.Register<HorizontalLayoutGroup>();
        ComponentRegistry.Register<VerticalLayoutGroup>();
        ComponentRegistry.Register<GridLayoutGroup>();
        ComponentRegistry.Register<LayoutElement>();
        ComponentRegistry.Register<InputField>();
        ComponentRegistry.Register<SpriteRenderer>();
        ComponentRegistry.Register<ParticleSystem>();
        ComponentRegistry.Register<TrailRenderer>();
        ComponentRegistry.Register<Kesta.Engine.Audio.AudioSource>();
        // Runs behind the same guard, so repeated calls here do not repeat it.
        Animation.AnimationComponents.Register();
    }
}
