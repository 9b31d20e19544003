/*
 * Exposes the logging facade to scripts as the static class XDebug: channel constants, log methods
 * by level, and metric calls. The log methods that take text run it through Masked before handing
 * it to the facade, so a new one should do the same. The masking itself lives in SecretMask, and
 * the key comes from DeviceContainer.
 */
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Diagnostics;

/// <summary>
/// Scripts reach the logging facade as <c>CS.XDebug</c>. What a script logs is masked as the host masks its own
/// lines about the device: an "accessKey" member or field, and the device's access key wherever it appears.
/// </summary>
public static class XDebugBinding
{
    /// <summary>
    /// The access key is read on each call rather than kept, so a key that changes while running is
    /// the one masked from then on.
    /// </summary>
    private static string Masked(string text) => Kesta.Host.Device.SecretMask.Apply(text, DeviceContainer.CurrentAccessKey);

    public static void Register(LuaBindings bindings)
    {
        bindings.StaticClass(typeof(XDebug), "XDebug", c =>
        {
            // Constants are handed over as values at registration, unlike the methods below, which
            // run when called.
            c.Const(nameof(XDebug.CHANNEL_MAIN), XDebug.CHANNEL_MAIN);
            c.Const(nameof(XDebug.CHANNEL_DYNAMIC), XDebug.CHANNEL_DYNAMIC);
            c.Const(nameof(XDebug.CHANNEL_LUA), XDebug.CHANNEL_LUA);
            c.Const(nameof(XDebug.CHANNEL_COMMON), XDebug.CHANNEL_COMMON);
            c.Const(nameof(XDebug.CHANNEL_NET), XDebug.CHANNEL_NET);
            c.Const(nameof(XDebug.CHANNEL_PAYMENT), XDebug.CHANNEL_PAYMENT);
            c.Const(nameof(XDebug.CHANNEL_LOGIN), XDebug.CHANNEL_LOGIN);
            c.Static(nameof(XDebug.LogTrace), (string logStr) => XDebug.LogTrace(Masked(logStr)));
            c.Static(nameof(XDebug.Log), (string logStr) => XDebug.Log(Masked(logStr)));
            // Formats first and masks the finished line, because a secret can arrive in an
            // argument or take its recognisable form only once label and value are joined. Params
            // gathers the script's remaining arguments into args.
            c.Static(nameof(XDebug.LogInfoFormat), (string format, object?[] args) =>
                XDebug.Log(Masked(XDebug.Format(format, args)))).Params<object?>();
            c.Static(nameof(XDebug.LogDebugException), (string logStr) => XDebug.LogDebugException(Masked(logStr)));
            c.Static(nameof(XDebug.LogWarning), (string logStr) => XDebug.LogWarning(Masked(logStr)));
            c.Static(nameof(XDebug.LogError), (string logStr) => XDebug.LogError(Masked(logStr)));
            c.Static(nameof(XDebug.LogException), (string logStr) => XDebug.LogException(Masked(logStr)));
            c.Static(nameof(XDebug.BegMetric), (string key) => XDebug.BegMetric(key));
            // Only the bucket has a default: a call with subKey, key and userdata arrives with
            // bucket "default". EndMetric and LogDataString follow the same pattern.
            c.Static(nameof(XDebug.PeekMetric), (string subKey, string key, string userdata, string bucket) =>
                XDebug.PeekMetric(subKey, key, userdata, bucket)).Defaults("default");
            c.Static(nameof(XDebug.EndMetric), (string key, string userdata, string bucket) =>
                XDebug.EndMetric(key, userdata, bucket)).Defaults("default");
            c.Static(nameof(XDebug.LogDataString), (string key, string value, string userdata, string bucket) =>
                XDebug.LogDataString(key, value, userdata, bucket)).Defaults("default");
        });
    }
}
