using System.Text;

namespace Pavlet;

/// <summary>
/// Arabic for a renderer that draws code points left to right: every letter in the presentation form its
/// neighbours call for (lam-alef as one ligature; a letter joining neither neighbour keeps its own code point),
/// diacritics dropped, digits as Arabic-Indic digits, and each line in visual order (reversed, with runs of
/// Latin letters and numbers kept left to right). Line breaks stay where they were.
/// </summary>
public static class ArabicShaper
{
    private const char Lam = '\u0644';
    private const char Tatweel = '\u0640';

    // Isolated, final, initial and medial forms from ARABIC HAMZA (U+0621) to YEH (U+064A); a letter that joins
    // only the letter before it has no initial or medial form (0).
    private static readonly ushort[,] Forms =
    {
        { 0xFE80, 0, 0, 0 }, // hamza
        { 0xFE81, 0xFE82, 0, 0 }, // alef with madda
        { 0xFE83, 0xFE84, 0, 0 }, // alef with hamza above
        { 0xFE85, 0xFE86, 0, 0 }, // waw with hamza
        { 0xFE87, 0xFE88, 0, 0 }, // alef with hamza below
        { 0xFE89, 0xFE8A, 0xFE8B, 0xFE8C }, // yeh with hamza
        { 0xFE8D, 0xFE8E, 0, 0 }, // alef
        { 0xFE8F, 0xFE90, 0xFE91, 0xFE92 }, // beh
        { 0xFE93, 0xFE94, 0, 0 }, // teh marbuta
        { 0xFE95, 0xFE96, 0xFE97, 0xFE98 }, // teh
        { 0xFE99, 0xFE9A, 0xFE9B, 0xFE9C }, // theh
        { 0xFE9D, 0xFE9E, 0xFE9F, 0xFEA0 }, // jeem
        { 0xFEA1, 0xFEA2, 0xFEA3, 0xFEA4 }, // hah
        { 0xFEA5, 0xFEA6, 0xFEA7, 0xFEA8 }, // khah
        { 0xFEA9, 0xFEAA, 0, 0 }, // dal
        { 0xFEAB, 0xFEAC, 0, 0 }, // thal
        { 0xFEAD, 0xFEAE, 0, 0 }, // reh
        { 0xFEAF, 0xFEB0, 0, 0 }, // zain
        { 0xFEB1, 0xFEB2, 0xFEB3, 0xFEB4 }, // seen
        { 0xFEB5, 0xFEB6, 0xFEB7, 0xFEB8 }, // sheen
        { 0xFEB9, 0xFEBA, 0xFEBB, 0xFEBC }, // sad
        { 0xFEBD, 0xFEBE, 0xFEBF, 0xFEC0 }, // dad
        { 0xFEC1, 0xFEC2, 0xFEC3, 0xFEC4 }, // tah
        { 0xFEC5, 0xFEC6, 0xFEC7, 0xFEC8 }, // zah
        { 0xFEC9, 0xFECA, 0xFECB, 0xFECC }, // ain
        { 0xFECD, 0xFECE, 0xFECF, 0xFED0 }, // ghain
        { 0, 0, 0, 0 }, { 0, 0, 0, 0 }, { 0, 0, 0, 0 }, { 0, 0, 0, 0 }, { 0, 0, 0, 0 }, // U+063B–U+063F: not shaped
        { 0, 0, 0, 0 }, // tatweel: joins both sides, has no forms
        { 0xFED1, 0xFED2, 0xFED3, 0xFED4 }, // feh
        { 0xFED5, 0xFED6, 0xFED7, 0xFED8 }, // qaf
        { 0xFED9, 0xFEDA, 0xFEDB, 0xFEDC }, // kaf
        { 0xFEDD, 0xFEDE, 0xFEDF, 0xFEE0 }, // lam
        { 0xFEE1, 0xFEE2, 0xFEE3, 0xFEE4 }, // meem
        { 0xFEE5, 0xFEE6, 0xFEE7, 0xFEE8 }, // noon
        { 0xFEE9, 0xFEEA, 0xFEEB, 0xFEEC }, // heh
        { 0xFEED, 0xFEEE, 0, 0 }, // waw
        { 0xFEEF, 0xFEF0, 0, 0 }, // alef maksura
        { 0xFEF1, 0xFEF2, 0xFEF3, 0xFEF4 }, // yeh
    };

    public static string Shape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = ToVisualOrder(Join(lines[i]));
        }

        return string.Join('\n', lines);
    }

    public static bool IsArabicLetter(char c) => c is >= '\u0621' and <= '\u064A' && (Forms[c - 0x621, 0] != 0 || c == Tatweel);

    /// <summary>Letters in their joined forms, diacritics dropped, digits made Arabic-Indic; still in logical order.</summary>
    private static string Join(string line)
    {
        var letters = new List<char>(line.Length);
        foreach (var c in line)
        {
            if (!IsDiacritic(c))
            {
                letters.Add(c is >= '0' and <= '9' ? (char)('\u0660' + (c - '0')) : c);
            }
        }

        var result = new StringBuilder(letters.Count);
        for (var i = 0; i < letters.Count; i++)
        {
            var c = letters[i];
            if (!IsArabicLetter(c) || c == Tatweel)
            {
                result.Append(c);
                continue;
            }

            var joinsBefore = i > 0 && JoinsFollowing(letters[i - 1]) && JoinsPreceding(c);
            if (c == Lam && i + 1 < letters.Count && LamAlef(letters[i + 1]) is { } ligature)
            {
                result.Append((char)(ligature + (joinsBefore ? 1 : 0)));
                i++;
                continue;
            }

            var joinsAfter = JoinsFollowing(c) && i + 1 < letters.Count && JoinsPreceding(letters[i + 1]);
            var forms = c - 0x621;
            result.Append((joinsBefore, joinsAfter) switch
            {
                (true, true) => (char)Forms[forms, 3],
                (true, false) => (char)Forms[forms, 1],
                (false, true) => (char)Forms[forms, 2],
                _ => c,
            });
        }

        return result.ToString();
    }

    /// <summary>Whether the letter joins the one after it (it has initial and medial forms).</summary>
    private static bool JoinsFollowing(char c) => c == Tatweel || (IsArabicLetter(c) && Forms[c - 0x621, 2] != 0);

    /// <summary>Whether the letter joins the one before it (it has a final form).</summary>
    private static bool JoinsPreceding(char c) => c == Tatweel || (IsArabicLetter(c) && Forms[c - 0x621, 1] != 0);

    /// <summary>The isolated lam-alef ligature for that alef (its final form is the next code point); null for another letter.</summary>
    private static int? LamAlef(char alef) => alef switch
    {
        '\u0622' => 0xFEF5,
        '\u0623' => 0xFEF7,
        '\u0625' => 0xFEF9,
        '\u0627' => 0xFEFB,
        _ => null,
    };

    private static bool IsDiacritic(char c) => c is (>= '\u064B' and <= '\u065F') or '\u0670';

    /// <summary>The line reversed, with every left-to-right run (Latin letters and numbers, and what stands between them) kept in its order.</summary>
    private static string ToVisualOrder(string line)
    {
        var units = line.ToCharArray();
        Array.Reverse(units);
        var i = 0;
        while (i < units.Length)
        {
            if (!IsLeftToRight(units[i]))
            {
                i++;
                continue;
            }

            var end = i;
            for (var j = i + 1; j < units.Length && !IsRightToLeft(units[j]); j++)
            {
                if (IsLeftToRight(units[j]))
                {
                    end = j;
                }
            }

            Array.Reverse(units, i, end - i + 1);
            i = end + 1;
        }

        return new string(units);
    }

    private static bool IsRightToLeft(char c) => c is (>= '\u0600' and <= '\u065F') or (>= '\u066A' and <= '\u06FF') or (>= '\uFB50' and <= '\uFDFF') or (>= '\uFE70' and <= '\uFEFF');

    private static bool IsLeftToRight(char c) => char.IsLetterOrDigit(c) && !IsRightToLeft(c);
}
