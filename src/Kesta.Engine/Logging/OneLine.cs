using System.Globalization;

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

    /// <summary>
    /// Outside text made fit to quote in a message: one line, other control characters shown as \uXXXX, and at most
    /// <paramref name="max"/> characters of it followed by how long it was. A name or an answer from outside may be a
    /// megabyte long, and a log line or an error that quotes it whole buries everything around it.
    /// </summary>
    public static string Clip(string? text, int max = 200)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(max);
        if (text is null)
            return "";
        int shown = Math.Min(text.Length, max);
        // A cut between the halves of a surrogate pair would leave half a character.
        if (shown < text.Length && shown > 0 && char.IsHighSurrogate(text[shown - 1]))
            shown--;
        var sb = new System.Text.StringBuilder(shown + 32);
        for (int i = 0; i < shown; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029' or '\u0085')
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        sb.Append(c);
                    break;
            }
        }
        if (shown < text.Length)
            sb.Append("… (").Append(text.Length.ToString("N0", CultureInfo.InvariantCulture)).Append(" characters)");
        return sb.ToString();
    }
}
