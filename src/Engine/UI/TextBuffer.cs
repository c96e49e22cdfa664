namespace Engine.UI;

/// <summary>
/// A text kept as characters, for texts rewritten often (a counter, a countdown): writing it from a span allocates
/// nothing unless it grows past any length written before, and a string is made only when one is asked for.
/// </summary>
public sealed class TextBuffer
{
    private char[] _chars = new char[16];
    private int _length;

    /// <summary>The text as a string; made from the characters only when asked for after a span was written.</summary>
    private string? _text = string.Empty;

    /// <summary>The characters, valid until the text is written again.</summary>
    public ReadOnlySpan<char> Chars => _chars.AsSpan(0, _length);

    public int Length => _length;

    public string Text => _text ??= new string(_chars, 0, _length);

    /// <summary>Copies <paramref name="text"/> in when it differs from the text kept; answers whether it did.</summary>
    public bool Write(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars))
        {
            return false;
        }

        if (text.Length > _chars.Length)
        {
            _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        }

        text.CopyTo(_chars);
        _length = text.Length;
        _text = null;
        return true;
    }

    /// <summary>As <see cref="Write(ReadOnlySpan{char})"/>; the string given is the one <see cref="Text"/> answers.</summary>
    public bool Write(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!Write(text.AsSpan()))
        {
            return false;
        }

        _text = text;
        return true;
    }
}
