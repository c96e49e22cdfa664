/*
 * Turns text into one TextChar per Unicode scalar, with the colour and boldness in force at that
 * point. Parse walks the text and offers each '<' to TryTag, which either updates the open-tag
 * state and reports the length to skip, or declines so the '<' is kept as a character. Both arrays
 * are reused buffers that may be replaced by larger ones, so only the entries below the returned
 * count belong to this text.
 */
using System.Text;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Reads the tags a text may carry: &lt;color=#RRGGBB&gt; or &lt;color=#RRGGBBAA&gt; … &lt;/color&gt;
/// (nesting) and &lt;b&gt; … &lt;/b&gt;. Anything else, including a malformed tag, stays as text.
/// </summary>
internal static class RichText
{
    /// <summary>Fills <paramref name="chars"/> with the characters of <paramref name="text"/>; returns how many.</summary>
    public static int Parse(ReadOnlySpan<char> text, bool rich, ref TextChar[] chars, ref Color[] colors)
    {
        var count = 0;
        var depth = 0;
        var bold = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (rich && text[i] == '<' && TryTag(text[i..], ref depth, ref bold, ref colors, out var length))
            {
                i += length;
                continue;
            }

            // A surrogate pair uses two chars but yields one entry; an unpaired surrogate becomes
            // the replacement character and uses one.
            if (Rune.DecodeFromUtf16(text[i..], out var rune, out var used) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
                used = 1;
            }

            if (count == chars.Length)
            {
                Array.Resize(ref chars, chars.Length * 2);
            }

            chars[count++] = new TextChar(rune.Value, depth > 0, depth > 0 ? colors[depth - 1] : default, bold > 0);
            i += used;
        }

        return count;
    }

    private static bool TryTag(ReadOnlySpan<char> s, ref int depth, ref int bold, ref Color[] colors, out int length)
    {
        length = 0;
        var close = s.IndexOf('>');
        if (close < 0)
        {
            return false;
        }

        var tag = s[1..close];
        length = close + 1;
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            bold++;
            return true;
        }

        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            // Stopping at zero keeps a stray closing tag from cancelling a later opening one.
            bold = Math.Max(0, bold - 1);
            return true;
        }

        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            depth = Math.Max(0, depth - 1);
            return true;
        }

        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && Color.TryParseHex(tag[6..], out var color))
        {
            if (depth == colors.Length)
            {
                Array.Resize(ref colors, colors.Length * 2);
            }

            // Colours form a stack whose top is at depth - 1, so closing an inner colour brings
            // back the outer one.
            colors[depth++] = color;
            return true;
        }

        return false;
    }
}
