/*
 * Declares the script class TextAsset, a read-only view of a loaded text file: its name, its
 * content as text and the same asset's bytes.
 */
using System.Numerics;
using Kesta.Content.Providers;
using Kesta.Engine.Input;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Content;

public static class TextAssetBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<TextAsset>("TextAsset", c =>
        {
            c.Property("Name", t => t.Name);
            c.Property("Text", t => t.Text);
            c.Property("Bytes", t => t.Bytes);
        });
    }
}
