using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Kesta.Host.Device;

/// <summary>Masks the access key in texts bound for the log.</summary>
public static partial class SecretMask
{
    public const string Mask = "****";

    private const string AccessKeyName = "accessKey";

    /// <summary>
    /// The text with the value of every "accessKey" member masked (JSON members, and "accessKey: value" or
    /// "accessKey=value" as headers and form fields carry it; the name in any letter case, as HTTP/2 sends header
    /// names in lower case), and every occurrence of <paramref name="knownKey"/> as well, however short
    /// (a script may pass the key on in a parameter).
    /// </summary>
    public static string Apply(string? text, string? knownKey = null)
    {
        if (string.IsNullOrEmpty(text))
            return text ?? "";
        string masked = text;
        if (text.Contains(AccessKeyName, StringComparison.OrdinalIgnoreCase))
            masked = FieldPattern().Replace(MaskMember(text), m => m.Groups[1].Value + Mask);
        // A short key masks more of the line than it needs to; a line that is harder to read beats a key in the log.
        if (!string.IsNullOrEmpty(knownKey))
            masked = masked.Replace(knownKey, Mask, StringComparison.Ordinal);
        return masked;
    }

    private static string MaskMember(string text)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        var spans = new List<(int Start, int End)>();
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.PropertyName || !string.Equals(reader.GetString(), AccessKeyName, StringComparison.OrdinalIgnoreCase))
                    continue;
                reader.Read();
                int start = (int)reader.TokenStartIndex;
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                    reader.Skip();
                spans.Add((start, (int)reader.BytesConsumed));
            }
        }
        catch (JsonException)
        {
            // Not JSON (a broken answer is logged before it is rejected): fall back to the textual form.
            return MemberPattern().Replace(text, m => m.Groups[1].Value + "\"" + Mask + "\"");
        }

        var sb = new StringBuilder(text.Length);
        int at = 0;
        foreach (var (start, end) in spans)
        {
            sb.Append(Encoding.UTF8.GetString(utf8, at, start - at)).Append('"').Append(Mask).Append('"');
            at = end;
        }
        sb.Append(Encoding.UTF8.GetString(utf8, at, utf8.Length - at));
        return sb.ToString();
    }

    [GeneratedRegex("(\"accessKey\"\\s*:\\s*)(\"(?:[^\"\\\\]|\\\\.)*\"?|[^,}\\s]*)", RegexOptions.IgnoreCase)]
    private static partial Regex MemberPattern();

    // A header line or a form field outside JSON: "accesskey: value", "accessKey=value".
    [GeneratedRegex("(\\baccessKey\\s*(?::|=)[ \\t]*)(?!\\*\\*\\*\\*)[^\\s&;,\"}]+", RegexOptions.IgnoreCase)]
    private static partial Regex FieldPattern();
}
