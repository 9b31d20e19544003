/*
 * Turns tagged text into the characters to draw plus a parallel list of colours, one entry per
 * UTF-16 unit of the result. Parse scans left to right; at each '<' TryTag splits a candidate into
 * name and value, and TryColor resolves colour values. Recognised tags are skipped whole, while a
 * rejected candidate yields only its '<' and scanning resumes at the next character. The caller's
 * colour list is cleared first, so it can be reused.
 */
using System.Text;

namespace Kesta.Engine.UI;

/// <summary>
/// The tags a rich-text label understands: &lt;color=#RRGGBB[AA]&gt; or a colour name … &lt;/color&gt;, &lt;br&gt;, and
/// &lt;b&gt;, &lt;i&gt;, &lt;size=…&gt; with their closing tags, which are accepted and drawn as plain text. Anything
/// else that looks like a tag is shown as written, so a stray "&lt;3" survives.
/// </summary>
public static class RichTextMarkup
{
    /// <summary>The visible text, with one colour per visible character in <paramref name="colors"/>.</summary>
    public static string Parse(string text, Color baseColor, List<Color> colors)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(colors);
        colors.Clear();
        var sb = new StringBuilder(text.Length);
        var stack = new Stack<Color>();
        var current = baseColor;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out int end, out var name, out var value))
            {
                bool known = true;
                switch (name)
                {
                    case "color" when value is not null && TryColor(value, out var c):
                        stack.Push(current);
                        // Alpha is scaled by the base alpha, so a faded label fades its coloured
                        // spans too: a tag alpha of 0.5 on a base of 0.5 gives 0.25.
                        current = new Color(c.R, c.G, c.B, c.A * baseColor.A);
                        break;
                    case "/color":
                        // A closing tag with nothing open falls back to the base colour and is
                        // still hidden.
                        current = stack.Count > 0 ? stack.Pop() : baseColor;
                        break;
                    case "br":
                        sb.Append('\n');
                        colors.Add(current);
                        break;
                    case "b" or "/b" or "i" or "/i" or "/size":
                        break;
                    case "size" when value is not null:
                        break;
                    default:
                        known = false;
                        break;
                }
                if (known)
                {
                    i = end + 1;
                    continue;
                }
            }
            sb.Append(text[i]);
            colors.Add(current);
            i++;
        }
        return sb.ToString();
    }

    private static bool TryTag(string text, int start, out int end, out string name, out string? value)
    {
        end = text.IndexOf('>', start + 1);
        name = string.Empty;
        value = null;
        // Caps the body between the brackets at 63 characters.
        if (end < 0 || end - start > 64) return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        int eq = body.IndexOf('=');
        var n = eq >= 0 ? body[..eq] : body;
        // In "<3 or <b>" the first '>' belongs to the later tag; the space or '<' in the name
        // rejects it here, so "<b>" is still found.
        if (n.IsEmpty || n.ContainsAny(" <")) return false;
        name = n.ToString().ToLowerInvariant();
        value = eq >= 0 ? body[(eq + 1)..].Trim().Trim('"').ToString() : null;
        return true;
    }

    private static bool TryColor(string value, out Color color)
    {
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        color = value.ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => new Color(1f, 0.92f, 0.016f),
            "orange" => new Color(1f, 0.65f, 0f),
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            _ => default,
        };
        // The default colour doubles as the mark for an unknown name.
        return color != default;
    }
}
