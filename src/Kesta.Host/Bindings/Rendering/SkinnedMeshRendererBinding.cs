/*
 * Registers mesh renderers, skinning and animation playback with Lua in one call. For skinning, a
 * script fills BoneWeight values, assigns them to a skinned renderer with a mesh, skeleton and
 * bone names, and can call Skin with a pose. For animation, it builds an AnimationClip from
 * curves, then either samples the clip on a scene object directly or hands it to an
 * AnimationPlayer.
 */
using Kesta.Engine.Animation;
using Kesta.Engine.Rendering;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Rendering;

/// <summary>Mesh renderers, skinned meshes with their bone weights, animation clips and their player.</summary>
public static class SkinnedMeshRendererBinding
{
    public static void Register(LuaBindings bindings)
    {
        // Registers the type without adding members to it, so that scripts can still refer to it
        // by name.
        bindings.Class<MeshRenderer>("MeshRenderer", _ => { });
        bindings.Class<SkinnedMeshRenderer>("SkinnedMeshRenderer", c =>
        {
            c.Property(nameof(SkinnedMeshRenderer.SharedMesh), o => o.SharedMesh, (o, v) => o.SharedMesh = v);
            c.Property(nameof(SkinnedMeshRenderer.Skeleton), o => o.Skeleton, (o, v) => o.Skeleton = v);
            c.Property(nameof(SkinnedMeshRenderer.BoneNames), o => o.BoneNames, (o, v) => o.BoneNames = v);
            // A script that edits a BoneWeight it holds should assign the weights again, since
            // those are values.
            c.Property(nameof(SkinnedMeshRenderer.Weights), o => o.Weights, (o, v) => o.Weights = v);
            // Has no setter, in contrast to SharedMesh, which is the mesh a script supplies.
            c.Property(nameof(SkinnedMeshRenderer.SkinnedMesh), o => o.SkinnedMesh);
            // The default fills unitScale, so a script that passes just a pose skins at scale 1.
            c.Method(nameof(SkinnedMeshRenderer.Skin), (SkinnedMeshRenderer o, Skeleton pose, float unitScale) => o.Skin(pose, unitScale)).Defaults(1f);
        });
        bindings.Class<BoneWeight>("BoneWeight", c =>
        {
            // Takes no arguments, so the script sets the bone and weight fields itself afterwards.
            c.Constructor(() => new BoneWeight());
            // A shortcut that needs just the bone index, for a vertex tied to a single bone.
            c.Static(nameof(BoneWeight.One), (int bone) => BoneWeight.One(bone));
            // Bones and weights pair up by number: Bone0 goes with Weight0, and so on to 3. The
            // ref setters write into the script's own value.
            c.Field(nameof(BoneWeight.Bone0), w => w.Bone0, (ref BoneWeight w, int v) => w.Bone0 = v);
            c.Field(nameof(BoneWeight.Bone1), w => w.Bone1, (ref BoneWeight w, int v) => w.Bone1 = v);
            c.Field(nameof(BoneWeight.Bone2), w => w.Bone2, (ref BoneWeight w, int v) => w.Bone2 = v);
            c.Field(nameof(BoneWeight.Bone3), w => w.Bone3, (ref BoneWeight w, int v) => w.Bone3 = v);
            c.Field(nameof(BoneWeight.Weight0), w => w.Weight0, (ref BoneWeight w, float v) => w.Weight0 = v);
            c.Field(nameof(BoneWeight.Weight1), w => w.Weight1, (ref BoneWeight w, float v) => w.Weight1 = v);
            c.Field(nameof(BoneWeight.Weight2), w => w.Weight2, (ref BoneWeight w, float v) => w.Weight2 = v);
            c.Field(nameof(BoneWeight.Weight3), w => w.Weight3, (ref BoneWeight w, float v) => w.Weight3 = v);
        });
        bindings.Class<AnimationClip>("AnimationClip", c =>
        {
            c.Constructor((string name) => new AnimationClip(name));
            // Name has no setter below, so a script that wants to name its clip must use the
            // constructor above.
            c.Constructor(() => new AnimationClip());
            c.Property(nameof(AnimationClip.Name), o => o.Name);
            c.Property(nameof(AnimationClip.Loop), o => o.Loop, (o, v) => o.Loop = v);
            c.Property(nameof(AnimationClip.Length), o => o.Length);
            c.Property(nameof(AnimationClip.CurveCount), o => o.CurveCount);
            // The three strings are all of one type, so their order matters: path, then component,
            // then property, with the curve last.
            c.Method(nameof(AnimationClip.SetCurve), (AnimationClip o, string path, string component, string property, Kesta.Engine.AnimationCurve curve) => o.SetCurve(path, component, property, curve));
            c.Method(nameof(AnimationClip.ClearCurves), (AnimationClip o) => o.ClearCurves());
            // Samples the clip on a given object at a given time, with no AnimationPlayer
            // involved.
            c.Method(nameof(AnimationClip.SampleAnimation), (AnimationClip o, Kesta.Engine.Scene.SceneObject root, float time) => o.SampleAnimation(root, time));
        });
        bindings.Class<AnimationPlayer>("AnimationPlayer", c =>
        {
            c.Property(nameof(AnimationPlayer.Clip), o => o.Clip, (o, v) => o.Clip = v);
            c.Property(nameof(AnimationPlayer.IsPlaying), o => o.IsPlaying);
            // Writable here, whereas IsPlaying is not: a script can move the playback position,
            // but starts and stops through the methods.
            c.Property(nameof(AnimationPlayer.Time), o => o.Time, (o, v) => o.Time = v);
            c.Property(nameof(AnimationPlayer.Speed), o => o.Speed, (o, v) => o.Speed = v);
            // Play is registered twice under one name, told apart by argument count: without an
            // argument, or with the clip to play.
            c.Method(nameof(AnimationPlayer.Play), (AnimationPlayer o) => o.Play());
            c.Method(nameof(AnimationPlayer.Play), (AnimationPlayer o, AnimationClip clip) => o.Play(clip));
            c.Method(nameof(AnimationPlayer.Stop), (AnimationPlayer o) => o.Stop());
            // Combined with the Time setter, this lets a script choose a moment and then sample
            // it.
            c.Method(nameof(AnimationPlayer.Sample), (AnimationPlayer o) => o.Sample());
        });
    }
}
