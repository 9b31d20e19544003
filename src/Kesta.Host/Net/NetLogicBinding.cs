/*
 * Exposes the backend client to scripts and converts their loosely typed arguments on the way in.
 * Form fields and headers arrive as plain objects, pass through Map, and reach the client as
 * string dictionaries. Map runs before the client is called, so a bad table throws at the script's
 * call and no request is started.
 */
using System.Collections;
using Kesta.Lua.Binding;
using Kesta.Lua;

namespace Kesta.Host.Net;

/// <summary>Scripts reach the backend client as <c>CS.NetLogic</c>.</summary>
public static class NetLogicBinding
{
    public static void Register(LuaBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        bindings.Class<NetLogic>("NetLogic", c =>
        {
            // Read through a lambda, so the client is built at the first script access and keeps
            // the settings in force at that moment.
            c.StaticProperty(nameof(NetLogic.Instance), () => NetLogic.Instance);
            c.WriteOnly<object?>(nameof(NetLogic.Head), (o, v) => o.Head = Map(v, nameof(NetLogic.Head)));
            // Only the name is required; the four defaults let a script leave out data, callbacks
            // and headers.
            c.Method(nameof(NetLogic.CallCloudFunction), (NetLogic o, string name, object? data, ACTION_STRING? success, ACTION_STRING? fail, object? head) =>
                o.CallCloudFunction(name, Map(data, "data"), success, fail, Map(head, "head"))).Defaults(null, null, null, null);
            // Returns the routine without starting it: the script has to run it, or nothing is
            // sent.
            c.Method(nameof(NetLogic.CoroutineCallCloudFunction), (NetLogic o, string name, object? data, ACTION_STRING? success, ACTION_STRING? fail, object? head) =>
                o.CoroutineCallCloudFunction(name, Map(data, "data"), success, fail, Map(head, "head"))).Defaults(null, null, null, null);
            c.Method(nameof(NetLogic.SendWebRequest), (NetLogic o, string name, object? data, ACTION_STRING? success, ACTION_STRING? fail, object? head) =>
                o.SendWebRequest(name, Map(data, "data"), success, fail, Map(head, "head"))).Defaults(null, null, null, null);
            c.Method(nameof(NetLogic.SendWebRequest), o => o.SendWebRequest());
            c.Method(nameof(NetLogic.Retry), o => o.Retry());
            c.Method(nameof(NetLogic.GenSign), (NetLogic o, string? param1, string? param2) => o.GenSign(param1, param2)).Defaults(null, null);
            c.Method(nameof(NetLogic.GetUnixTimeStamp), (NetLogic o, DateTime dt) => o.GetUnixTimeStamp(dt));
        });
    }

    /// <summary>
    /// Form fields and headers come from scripts as a table of texts (numbers and booleans are taken as their
    /// text) or as a host dictionary; pairs keep the table's order of iteration.
    /// </summary>
    internal static Dictionary<string, string>? Map(object? value, string what)
    {
        // The concrete dictionary is matched first and handed on uncopied, so later changes to it
        // stay visible to the client; other dictionary types are copied.
        switch (value)
        {
            case null:
                return null;
            case Dictionary<string, string> map:
                return map;
            case IDictionary<string, string> other:
                return new Dictionary<string, string>(other, StringComparer.Ordinal);
            case LuaTable table:
                var result = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var (key, item) in table.Pairs())
                {
                    // A list-style table such as {"a"} has the number 1 as its key and is refused
                    // here.
                    if (key is not string name)
                        throw new ArgumentException($"NetLogic: {what} must have text keys");
                    // Booleans need their own case because bool is not IFormattable; the invariant
                    // culture keeps 1.5 as "1.5" on every locale.
                    result[name] = item switch
                    {
                        string s => s,
                        bool b => b ? "True" : "False",
                        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
                        null => "",
                        _ => throw new ArgumentException($"NetLogic: {what}.{name} must be a text, a number or a boolean"),
                    };
                }
                return result;
            default:
                throw new ArgumentException($"NetLogic: {what} must be a table");
        }
    }
}
