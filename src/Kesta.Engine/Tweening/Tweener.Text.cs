/*
 * Reveals a text character by character, with random characters for the hidden rest when
 * scrambling is on. ForText picks the character set and a seed, StartText reads the old text and
 * counts the visible characters of the new one, and ApplyText rebuilds the string for a share of
 * that count. Visible and ApplyText must recognise tags by the same rule, or the shown count would
 * not line up with visibleTo. StartText has to run first, because it creates the builder.
 */
using System.Text;
using Kesta.Engine.UI;

namespace Kesta.Engine.Tweening;

public sealed partial class Tweener
{
    private const string Upper = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private const string Lower = "abcdefghijklmnopqrstuvwxyz";
    private const string Digits = "0123456789";

    private string? textTo;
    private string textFrom = "";
    private bool richText;
    private ScrambleMode scramble;
    private string scrambleSet = "";
    private int visibleTo;
    /// <summary>
    /// -1 matches no count, so the first ApplyText gets past its early return even with 0
    /// characters shown.
    /// </summary>
    private int lastShown = -1;
    private uint seed;
    private StringBuilder? builder;

    /// <summary>
    /// Advanced by a fixed step for each text tween, so tweens made one after another scramble from
    /// different seeds.
    /// </summary>
    private static uint seeds = 0x9E3779B9u;

    internal static Tweener ForText(TweenManager manager, TextGraphic target, string to, float duration, bool richText, ScrambleMode mode, string? chars)
    {
        ArgumentNullException.ThrowIfNull(to);
        if (!Enum.IsDefined(mode))
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown scramble mode.");
        // Only None may leave the set empty: ApplyText takes a remainder by its length, which
        // would divide by zero.
        string set = mode switch
        {
            ScrambleMode.None => "",
            ScrambleMode.Uppercase => Upper,
            ScrambleMode.Lowercase => Lower,
            ScrambleMode.Numerals => Digits,
            ScrambleMode.Custom => string.IsNullOrEmpty(chars) ? throw new ArgumentException("A custom scramble needs its characters.", nameof(chars)) : chars,
            _ => Upper + Lower + Digits,
        };
        return new Tweener(manager, TweenProperty.Text, target, default, duration)
        {
            textTo = to,
            richText = richText,
            scramble = mode,
            scrambleSet = set,
            seed = seeds += 0x6D2B79F5u,
        };
    }

    private void StartText()
    {
        textFrom = ((TextGraphic)Target!).Text;
        visibleTo = Visible(textTo!, textTo!.Length);
        builder = new StringBuilder(textTo.Length + textFrom.Length);
    }

    /// <summary>The number of characters of <paramref name="s"/>'s first <paramref name="end"/> that show (markup tags do not, with rich text).</summary>
    private int Visible(string s, int end)
    {
        if (!richText) return end;
        int n = 0;
        for (int i = 0; i < end; i++)
        {
            // A '<' with no '>' after it counts as a plain character.
            if (s[i] == '<' && s.IndexOf('>', i) is var close and > 0) { i = close; continue; }
            n++;
        }
        return n;
    }

    private void ApplyText(float share)
    {
        // The small addition keeps a product just under a whole number, such as 2.99999, from
        // losing a character.
        int shown = (int)MathF.Floor(System.Math.Clamp(share, 0f, 1f) * visibleTo + 1e-4f);
        // Scrambled characters change every frame; a plain reveal changes only when a character is added.
        if (shown == lastShown && (scramble == ScrambleMode.None || shown == visibleTo))
            return;
        lastShown = shown;
        var b = builder!;
        b.Clear();
        string to = textTo!;
        int seen = 0, i = 0;
        for (; i < to.Length && seen < shown; i++)
        {
            if (richText && to[i] == '<' && to.IndexOf('>', i) is var close and > 0)
            {
                // Tags are copied whole and not counted, so half a tag is never written.
                b.Append(to, i, close - i + 1);
                i = close;
                continue;
            }
            b.Append(to[i]);
            seen++;
        }
        // Tags right after the last shown character belong to it (a closing tag, say).
        while (richText && i < to.Length && to[i] == '<' && to.IndexOf('>', i) is var end and > 0)
        {
            b.Append(to, i, end - i + 1);
            i = end + 1;
        }
        if (scramble == ScrambleMode.None)
        {
            if (textFrom.Length > b.Length) b.Append(textFrom, b.Length, textFrom.Length - b.Length);
        }
        else
        {
            // One random character for each one still hidden, so shown and filler together make
            // visibleTo.
            for (int k = shown; k < visibleTo; k++)
                b.Append(scrambleSet[(int)(Next() % (uint)scrambleSet.Length)]);
        }
        ((TextGraphic)Target!).Text = b.ToString();
    }

    private uint Next()
    {
        // xorshift32: only its look matters, and it keeps each tween's scramble its own.
        uint x = seed;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return seed = x;
    }
}
