namespace Kesta.Engine.Logging;

/// <summary>Makes a message fit the one line that an error is given in.</summary>
public static class OneLine
{
    /// <summary>
    /// Line breaks shown as \n. A parser's message quotes the text it stopped at, line break included (a settings file
    /// holding "not json" and a newline), and the error would otherwise spill onto a second line.
    /// </summary>
    public static string Of(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return message.Replace("\r\n", "\\n", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal).Replace("\r", "\\r", StringComparison.Ordinal);
    }
}
