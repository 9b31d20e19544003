/*
 * Declares the script class Bone, whose position, rotation and scale can be written while its name
 * and world values can only be read. Scripts get a bone from other bound objects, for example
 * through FindBone on a Skeleton.
 */
using Kesta.Engine.Animation;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Animation;

/// <summary>A skeleton's bone for scripts: its local pose (settable) and its world transform in skeleton space.</summary>
public static class BoneBinding
{
    public static void Register(LuaBindings bindings) => bindings.Class<Bone>("Bone", c =>
    {
        c.Property(nameof(Bone.Name), o => o.Name);
        c.Property(nameof(Bone.X), o => o.X, (o, v) => o.X = v);
        c.Property(nameof(Bone.Y), o => o.Y, (o, v) => o.Y = v);
        c.Property(nameof(Bone.Rotation), o => o.Rotation, (o, v) => o.Rotation = v);
        c.Property(nameof(Bone.ScaleX), o => o.ScaleX, (o, v) => o.ScaleX = v);
        c.Property(nameof(Bone.ScaleY), o => o.ScaleY, (o, v) => o.ScaleY = v);
        // The world values have no setter, so a script moves a bone through the local values
        // above.
        c.Property(nameof(Bone.WorldX), o => o.WorldX);
        c.Property(nameof(Bone.WorldY), o => o.WorldY);
        c.Property(nameof(Bone.WorldRotation), o => o.WorldRotation);
    });
}
