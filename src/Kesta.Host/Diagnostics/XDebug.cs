using System.Globalization;
using Kesta.Engine.Logging;

/// <summary>
/// The host's one logging facade: every message goes to the engine log unchanged, at one of three levels.
/// The metric operations are part of the scripts' interface and intentionally do nothing.
/// </summary>
public static class XDebug
{
    public const string CHANNEL_MAIN = "[main]:";
    public const string CHANNEL_DYNAMIC = "[dyn]:";
    public const string CHANNEL_LUA = "[lua]:";
    public const string CHANNEL_COMMON = "[com]:";
    public const string CHANNEL_NET = "[net]:";
    public const string CHANNEL_PAYMENT = "[pay]:";
    public const string CHANNEL_LOGIN = "[login]:";

    public static void LogTrace(string logStr) => Kesta.Engine.Logging.Log.Info(logStr);

    public static void Log(string logStr) => Kesta.Engine.Logging.Log.Info(logStr);

    /// <summary>Composite formatting; a bad placeholder or a null format throws before anything is logged.</summary>
    public static void LogInfoFormat(string format, params object?[]? args) => Kesta.Engine.Logging.Log.Info(Format(format, args));

    /// <summary>The text <see cref="LogInfoFormat"/> logs.</summary>
    internal static string Format(string format, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(format);
        return string.Format(CultureInfo.InvariantCulture, format, args ?? []);
    }

    public static void LogDebugException(string logStr) => Kesta.Engine.Logging.Log.Error(logStr);

    public static void LogWarning(string logStr) => Kesta.Engine.Logging.Log.Warning(logStr);

    public static void LogError(string logStr) => Kesta.Engine.Logging.Log.Error(logStr);

    public static void LogException(string logStr) => Kesta.Engine.Logging.Log.Error(logStr);

    public static void BegMetric(string key)
    {
    }

    public static void PeekMetric(string subKey, string key, string userdata, string bucket = "default")
    {
    }

    public static void EndMetric(string key, string userdata, string bucket = "default")
    {
    }

    public static void LogDataString(string key, string value, string userdata, string bucket = "default")
    {
    }
}
