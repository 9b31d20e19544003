/*
 * Builds a new LuaBindings registry on each call, so tests do not share declarations, though the
 * static fields of Calc stay common to them. Members are bound through lambdas, and details a
 * lambda cannot carry, such as defaults, params and out names, are added by chained calls. The
 * result goes to a LuaEnvironment or is described directly.
 */
using System.Numerics;
using Kesta.Lua.Binding;
using Kesta.Lua.Tests.Binding.Fixtures;

namespace Kesta.Lua.Tests.Binding;

/// <summary>The fixture classes bound the way host subsystems bind theirs.</summary>
internal static class TestBindings
{
    public static LuaBindings Create()
    {
        var b = new LuaBindings();
        b.StaticClass(typeof(Calc), "Calc", c =>
        {
            c.Static("Add", (double a, double d) => Calc.Add(a, d));
            // Repeating a name adds an overload instead of replacing the earlier one; the four
            // Kind entries end up under one member.
            c.Static("Kind", (int v) => Calc.Kind(v));
            c.Static("Kind", (double v) => Calc.Kind(v));
            c.Static("Kind", (string v) => Calc.Kind(v));
            c.Static("Kind", (int a, int d) => Calc.Kind(a, d));
            // The lambda does not carry over the default of Calc.Greet, so it is stated again here
            // and must be kept equal to it.
            c.Static("Greet", (string name, string greeting) => Calc.Greet(name, greeting)).Defaults("hello");
            c.Static("Join", (string sep, object?[] parts) => Calc.Join(sep, parts)).Params<object?>();
            // The out variable is returned as the second part of a tuple, and Out gives that part
            // its name.
            c.Static("TryParse", (string text) => (Calc.TryParse(text, out int v), v)).Out("value");
            c.Static("Fail", (string m) => Calc.Fail(m));
            c.StaticField("Last", () => Calc.Last, v => Calc.Last = v);
            c.Const("VERSION", "1.0");
            c.Static("Each", (ItemCallback cb, Item item) => cb(item));
            c.Static("Map", (ItemMapper m, Item a, Item d) => m(a, d));
            // A script that passes a function here gets an error while the argument is converted,
            // before this body runs.
            c.Static("Count", (CountCallback cb) => cb(1, new Item()));
            c.Static("Make", (string name) => new Item(name));
            c.Static("Nothing", () => (Item?)null);
            c.Static("Bytes", (byte[] data) => data.Length);
            c.Static("Reverse", (byte[] data) => data.Reverse().ToArray());
            c.Static("Paint", (Color color) => color == Color.Blue ? "blue" : color.ToString());
            c.Static("Mask", (Layers layers) => (int)layers);
            c.Static("Scale", (Vector3 v, float s) => v * s);
            c.Static("Routine", () => (System.Collections.IEnumerator)new List<int> { 1 }.GetEnumerator());
        });
        b.Class<Item>("Game.Item", c =>
        {
            c.Constructor((string name) => new Item(name));
            c.Constructor(() => new Item());
            c.Property("Name", o => o.Name, (o, v) => o.Name = v);
            c.Field("Count", o => o.Count, (o, v) => o.Count = v);
            c.Field("Tint", o => o.Tint, (o, v) => o.Tint = v);
            c.Field("Position", o => o.Position, (o, v) => o.Position = v);
            c.Field("Parent", o => o.Parent, (o, v) => o.Parent = v);
            c.Field("OnClick", o => o.OnClick, (o, v) => o.OnClick = v);
            c.WriteOnly<string>("Secret", (o, v) => o.Secret = v);
            // Without a setter the member can only be read from Lua.
            c.Field("Last", o => o.Last);
            c.Property("Id", o => o.Id);
            c.Property("Numbers", o => o.Numbers);
            c.Property("Children", o => o.Children, (o, v) => o.Children = v);
            c.Method("Describe", o => o.Describe());
            c.Method("Speak", o => o.Speak());
            c.Method("Click", o => o.Click());
        });
        // Adds an extension method to a class already declared above; with no name given,
        // Game.Item stays its name.
        b.Class<Item>(c => c.Method("Shout", (Item o, string suffix) => o.Shout(suffix)));
        // Declares only what Box adds, since members bound on Item reach it too.
        b.Class<Box>("Game.Box", c =>
        {
            c.Constructor(() => new Box());
            c.Method("Open", o => o.Open());
        });
        b.Enum<Color>("Game.Color");
        b.Class<Hit>("Game.Hit", c =>
        {
            c.Constructor(() => new Hit());
            // The setter takes the struct by ref, because a by-value parameter would change a copy
            // that is then lost.
            c.Field("distance", h => h.Distance, (ref Hit h, float d) => h.Distance = d);
            c.Field("target", h => h.Target, (ref Hit h, Item? t) => h.Target = t);
        });
        return b;
    }
}
