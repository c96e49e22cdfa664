using System.Text.RegularExpressions;

namespace Halvern.Testing;

/// <summary>
/// Seeded mutations of sample inputs for the parsers' fuzz tests: the same seed gives the same inputs, so a
/// failure names the mutation that finds it and can be replayed. Text mutations know a little JSON
/// (values swapped for awkward ones, members repeated, cuts and splices); byte mutations flip, overwrite,
/// cut and repeat.
/// </summary>
public sealed partial class Mutator
{
    // Values that parsers tend to trip over: nulls, numbers beyond every range, empty and odd texts.
    private static readonly string[] AwkwardValues =
    [
        "null", "1e39", "-1e39", "1e400", "NaN", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "-1", "0", "2147483648", "-2147483649",
        "9223372036854775808", "1.5", "\"\"", "\"x\"", "[]", "{}", "[null]", "{\"a\":null}", "true", "\"\\u0000\"",
        "\"# 9C\"", "\"AQAAAAAAAAAB\"", "3155378975999999999", "-9223372036854775808", "\"" + new string('x', 300) + "\"",
    ];

    private const string Punctuation = "{}[],:\"\\\u0000";

    private readonly Random _random;

    public Mutator(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; }

    /// <summary>The sample files of a corpus folder (next to the test assembly), by name.</summary>
    public static IReadOnlyList<(string Name, string Text)> Corpus(string folder)
    {
        var path = Path.Combine(AppContext.BaseDirectory, folder);
        var files = Directory.GetFiles(path);
        Array.Sort(files, StringComparer.Ordinal);
        return files.Select(f => (Path.GetFileName(f), File.ReadAllText(f))).ToList();
    }

    /// <summary>
    /// Runs <paramref name="check"/> on <paramref name="count"/> mutations of the samples (and on each
    /// sample itself first); a failure says which mutation of which sample it was.
    /// </summary>
    public void Run(IReadOnlyList<(string Name, string Text)> samples, int count, Action<string, string> check)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentNullException.ThrowIfNull(check);
        foreach (var (name, text) in samples)
        {
            Check(check, name, text, -1);
        }

        for (var i = 0; i < count; i++)
        {
            var (name, text) = samples[_random.Next(samples.Count)];
            Check(check, name, Mutate(text), i);
        }
    }

    /// <summary>One to three mutations of a text.</summary>
    public string Mutate(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var rounds = 1 + _random.Next(3);
        for (var r = 0; r < rounds; r++)
        {
            text = _random.Next(7) switch
            {
                0 => ReplaceValue(text),
                1 => RepeatMember(text),
                2 => Cut(text),
                3 => Repeat(text),
                4 => Insert(text, AwkwardValues[_random.Next(AwkwardValues.Length)]),
                5 => Insert(text, Punctuation[_random.Next(Punctuation.Length)].ToString()),
                _ => text[.._random.Next(text.Length + 1)],
            };
        }

        return text;
    }

    /// <summary>One to three mutations of bytes.</summary>
    public byte[] Mutate(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var data = bytes.ToList();
        var rounds = 1 + _random.Next(3);
        for (var r = 0; r < rounds && data.Count > 0; r++)
        {
            var at = _random.Next(data.Count);
            switch (_random.Next(6))
            {
                case 0:
                    data[at] ^= (byte)(1 << _random.Next(8));
                    break;
                case 1:
                    data[at] = new byte[] { 0, 0xFF, 0x7F, 0x80, 1 }[_random.Next(5)];
                    break;
                case 2:
                    // A 16- or 32-bit field set to an extreme.
                    var extreme = _random.Next(2) == 0 ? (byte)0xFF : (byte)0x00;
                    for (var k = 0; k < 2 + (2 * _random.Next(2)) && at + k < data.Count; k++)
                    {
                        data[at + k] = extreme;
                    }

                    break;
                case 3:
                    data.RemoveRange(at, Math.Min(data.Count - at, 1 + _random.Next(64)));
                    break;
                case 4:
                    data.InsertRange(at, data.GetRange(at, Math.Min(data.Count - at, 1 + _random.Next(64))));
                    break;
                default:
                    data.RemoveRange(at, data.Count - at);
                    break;
            }
        }

        return [.. data];
    }

    private void Check(Action<string, string> check, string name, string text, int mutation)
    {
        try
        {
            check(name, text);
        }
        catch (Exception e)
        {
            var which = mutation < 0 ? "the sample itself" : $"mutation {mutation}";
            var shown = text.Length <= 400 ? text : text[..400] + "…";
            throw new Xunit.Sdk.XunitException($"{which} of '{name}' (seed {Seed}) failed: {e.Message}\n{shown}\n{e}");
        }
    }

    private string ReplaceValue(string text)
    {
        var values = ScalarValue().Matches(text);
        if (values.Count == 0)
        {
            return Cut(text);
        }

        var value = values[_random.Next(values.Count)].Groups[1];
        return string.Concat(text.AsSpan(0, value.Index), AwkwardValues[_random.Next(AwkwardValues.Length)], text.AsSpan(value.Index + value.Length));
    }

    // A member given twice: the later one, often null, is the one a lenient reader keeps.
    private string RepeatMember(string text)
    {
        var names = MemberName().Matches(text);
        var open = text.IndexOf('{', _random.Next(Math.Max(1, text.Length)));
        if (names.Count == 0 || open < 0)
        {
            return Cut(text);
        }

        var name = names[_random.Next(names.Count)].Value;
        return text.Insert(open + 1, name + AwkwardValues[_random.Next(AwkwardValues.Length)] + ",");
    }

    private string Cut(string text)
    {
        if (text.Length == 0)
        {
            return text;
        }

        var at = _random.Next(text.Length);
        return text.Remove(at, Math.Min(text.Length - at, 1 + _random.Next(16)));
    }

    private string Repeat(string text)
    {
        if (text.Length == 0)
        {
            return text;
        }

        var at = _random.Next(text.Length);
        return text.Insert(at, text.Substring(at, Math.Min(text.Length - at, 1 + _random.Next(64))));
    }

    private string Insert(string text, string piece) => text.Insert(_random.Next(text.Length + 1), piece);

    [GeneratedRegex("""(?<=[:\[,]\s*)("(?:[^"\\]|\\.)*"|-?\d[\d.eE+-]*|true|false|null)""")]
    private static partial Regex ScalarValue();

    [GeneratedRegex("""\"[A-Za-z_][A-Za-z0-9_]*\"\s*:""")]
    private static partial Regex MemberName();
}
