using System.Text;

namespace Pavlet;

/// <summary>
/// Unicode Devanagari to the Kruti Dev 010 font encoding, for a Hindi font of that encoding: quotation marks
/// mapped, nukta letters split into letter and nukta, the reph moved behind its cluster and the short-i sign
/// in front of it (where the font draws them), then an ordered table of substitutions, conjuncts first.
/// </summary>
public static class KrutiDevConverter
{
    private const char Ra = 'र';
    private const char Virama = '्';
    private const char ShortI = 'ि';
    private const char Nukta = '़';

    private static readonly (string Unicode, string KrutiDev)[] Quotes = [("‘", "^"), ("’", "*"), ("“", "Þ"), ("”", "ß")];

    private static readonly (string Unicode, string KrutiDev)[] Table =
    [
        ("क्ष्", "{"), ("क्ष", "{k"), ("त्र्", "="), ("त्र", "=k"), ("ज्ञ", "K"), ("श्र", "J"), ("द्य", "|"), ("द्ध", ")"),
        ("द्व", "}"), ("ह्म", "à"), ("ह्य", "á"), ("ट्ट", "ê"), ("ट्ठ", "ë"), ("त्त", "Ù"), ("क्र", "Ø"), ("फ्र", "Ý"),
        ("ह्र", "ã"), ("द्र", "æ"), ("ट्र", "Vª"), ("ड्र", "Mª"), ("्र", "z"), ("रु", "#"), ("रू", ":"),
        ("औ", "vkS"), ("ओ", "vks"), ("आ", "vk"), ("अ", "v"), ("ई", "bZ"), ("इ", "b"), ("ऊ", "Å"), ("उ", "m"),
        ("ऐ", ",s"), ("ए", ","), ("ऋ", "_"),
        ("क्", "D"), ("ख्", "["), ("ग्", "X"), ("घ्", "?"), ("च्", "P"), ("ज्", "T"), ("झ्", "÷"), ("ण्", "."),
        ("त्", "R"), ("थ्", "F"), ("ध्", "/"), ("न्", "U"), ("प्", "I"), ("फ्", "¶"), ("ब्", "C"), ("भ्", "H"),
        ("म्", "E"), ("य्", "¸"), ("ल्", "Y"), ("व्", "O"), ("श्", "'"), ("ष्", "\""), ("स्", "L"),
        ("क", "d"), ("ख", "[k"), ("ग", "x"), ("घ", "?k"), ("ङ", "³"), ("च", "p"), ("छ", "N"), ("ज", "t"),
        ("झ", ">"), ("ञ", "¥"), ("ट", "V"), ("ठ", "B"), ("ड", "M"), ("ढ", "<"), ("ण", ".k"), ("त", "r"),
        ("थ", "Fk"), ("द", "n"), ("ध", "/k"), ("न", "u"), ("प", "i"), ("फ", "Q"), ("ब", "c"), ("भ", "Hk"),
        ("म", "e"), ("य", ";"), ("र", "j"), ("ल", "y"), ("व", "o"), ("श", "'k"), ("ष", "\"k"), ("स", "l"),
        ("ह", "g"), ("ळ", "G"),
        ("ो", "ks"), ("ौ", "kS"), ("ा", "k"), ("ी", "h"), ("ु", "q"), ("ू", "w"), ("ृ", "`"), ("े", "s"),
        ("ै", "S"), ("ं", "a"), ("ँ", "¡"), ("ः", "%"), ("ॅ", "W"), ("़", "+"), ("्", "~"),
        ("०", "0"), ("१", "1"), ("२", "2"), ("३", "3"), ("४", "4"), ("५", "5"), ("६", "6"), ("७", "7"),
        ("८", "8"), ("९", "9"), ("॥", "AA"), ("।", "A"), ("ॐ", "¬"),
    ];

    public static string Convert(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var result = new StringBuilder(text);
        foreach (var (unicode, kruti) in Quotes)
        {
            result.Replace(unicode, kruti);
        }

        SplitNuktaLetters(result);
        MoveReph(result);
        MoveShortI(result);
        foreach (var (unicode, kruti) in Table)
        {
            result.Replace(unicode, kruti);
        }

        return result.ToString();
    }

    private static bool IsConsonant(char c) => c is (>= 'क' and <= 'ह') or 'ळ';

    /// <summary>Whether the sign follows its cluster in the font (the vowel signs drawn after, and the nasal marks).</summary>
    private static bool IsTrailingSign(char c) => c is (>= 'ा' and <= 'ौ') or 'ं' or 'ँ';

    /// <summary>क़ … य़ (U+0958–U+095F) as the letter followed by the nukta.</summary>
    private static void SplitNuktaLetters(StringBuilder text)
    {
        ReadOnlySpan<char> bases = "कखगजडढफय";
        for (var i = text.Length - 1; i >= 0; i--)
        {
            var c = text[i];
            if (c is >= '\u0958' and <= '\u095F')
            {
                text[i] = bases[c - '\u0958'];
                text.Insert(i + 1, Nukta);
            }
        }
    }

    /// <summary>A ra with virama before a consonant (the reph) goes behind the cluster and its signs, as "Z".</summary>
    private static void MoveReph(StringBuilder text)
    {
        for (var i = 0; i + 2 < text.Length; i++)
        {
            if (text[i] != Ra || text[i + 1] != Virama || !IsConsonant(text[i + 2]))
            {
                continue;
            }

            text.Remove(i, 2);
            var end = ClusterEnd(text, i);
            while (end + 1 < text.Length && (IsTrailingSign(text[end + 1]) || text[end + 1] == Nukta))
            {
                end++;
            }

            text.Insert(end + 1, 'Z');
            i = end + 1;
        }
    }

    /// <summary>The short-i sign is drawn before the whole cluster it follows, as "f".</summary>
    private static void MoveShortI(StringBuilder text)
    {
        for (var i = 1; i < text.Length; i++)
        {
            if (text[i] != ShortI)
            {
                continue;
            }

            var start = i - 1;
            if (text[start] == Nukta && start > 0)
            {
                start--;
            }

            while (start >= 2 && text[start - 1] == Virama && IsConsonant(text[start - 2]))
            {
                start -= 2;
            }

            text.Remove(i, 1);
            text.Insert(start, 'f');
        }
    }

    /// <summary>The last index of the consonant cluster starting at <paramref name="start"/> (consonants joined by viramas).</summary>
    private static int ClusterEnd(StringBuilder text, int start)
    {
        var end = start;
        if (end + 1 < text.Length && text[end + 1] == Nukta)
        {
            end++;
        }

        while (end + 2 < text.Length && text[end + 1] == Virama && IsConsonant(text[end + 2]))
        {
            end += 2;
        }

        return end;
    }
}
