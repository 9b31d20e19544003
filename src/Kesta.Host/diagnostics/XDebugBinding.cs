/*
 * Publishes the logging facade to Lua scripts as a static class: channel prefixes as constants,
 * the log calls, and the metric calls, which reach empty methods.
 */
using Kesta.Lua.Binding;

namespace Kesta.Host.Diagnostics;

/// <summary>Scripts reach the logging facade as <c>CS.XDebug</c>.</summary>
public static class XDebugBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.StaticClass(typeof(XDebug), "XDebug", c =>
        {
            // The log calls do not add a channel themselves; a script puts the prefix in front of
            // its text, as in CHANNEL_NET .. "x", which logs "[net]:x".
            c.Const(nameof(XDebug.CHANNEL_MAIN), XDebug.CHANNEL_MAIN);
            c.Const(nameof(XDebug.CHANNEL_DYNAMIC), XDebug.CHANNEL_DYNAMIC);
            c.Const(nameof(XDebug.CHANNEL_LUA), XDebug.CHANNEL_LUA);
            c.Const(nameof(XDebug.CHANNEL_COMMON), XDebug.CHANNEL_COMMON);
            c.Const(nameof(XDebug.CHANNEL_NET), XDebug.CHANNEL_NET);
            c.Const(nameof(XDebug.CHANNEL_PAYMENT), XDebug.CHANNEL_PAYMENT);
            c.Const(nameof(XDebug.CHANNEL_LOGIN), XDebug.CHANNEL_LOGIN);
            c.Static(nameof(XDebug.LogTrace), (string logStr) => XDebug.LogTrace(logStr));
            c.Static(nameof(XDebug.Log), (string logStr) => XDebug.Log(logStr));
            // Trailing script arguments are gathered into the array: ("{0}-{1}", "a", "b") logs
            // "a-b". A placeholder without an argument throws a FormatException and nothing is
            // logged.
            c.Static(nameof(XDebug.LogInfoFormat), (string format, object?[] args) => XDebug.LogInfoFormat(format, args)).Params<object?>();
            // LogDebugException, LogError and LogException write at the same error level, so the
            // log does not show which was called.
            c.Static(nameof(XDebug.LogDebugException), (string logStr) => XDebug.LogDebugException(logStr));
            c.Static(nameof(XDebug.LogWarning), (string logStr) => XDebug.LogWarning(logStr));
            c.Static(nameof(XDebug.LogError), (string logStr) => XDebug.LogError(logStr));
            c.Static(nameof(XDebug.LogException), (string logStr) => XDebug.LogException(logStr));
            c.Static(nameof(XDebug.BegMetric), (string key) => XDebug.BegMetric(key));
            // A delegate does not carry the optional value of the method it calls, so "default" is
            // repeated here and must be kept equal to the one in XDebug.
            c.Static(nameof(XDebug.PeekMetric), (string subKey, string key, string userdata, string bucket) =>
                XDebug.PeekMetric(subKey, key, userdata, bucket)).Defaults("default");
            c.Static(nameof(XDebug.EndMetric), (string key, string userdata, string bucket) =>
                XDebug.EndMetric(key, userdata, bucket)).Defaults("default");
            c.Static(nameof(XDebug.LogDataString), (string key, string value, string userdata, string bucket) =>
                XDebug.LogDataString(key, value, userdata, bucket)).Defaults("default");
        });
    }
}
