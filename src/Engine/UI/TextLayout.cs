using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Lines of a parsed text at one size: greedy word wrapping at spaces (a word longer than the width
/// breaks between characters), forced breaks at line feeds, pen positions with kerning. Buffers are
/// kept between layouts, so laying out again allocates nothing once they are big enough.
/// </summary>
internal sealed class TextLayout
{
    private TextChar[] _chars = new TextChar[32];
    private Color[] _colors = new Color[4];
    private float[] _x = new float[32];
    private TextLine[] _lines = new TextLine[4];

    public int CharCount { get; private set; }

    public int LineCount { get; private set; }

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    public ReadOnlySpan<TextChar> Chars => _chars.AsSpan(0, CharCount);

    public ReadOnlySpan<TextLine> Lines => _lines.AsSpan(0, LineCount);

    /// <summary>Pen position of each character from the start of its line.</summary>
    public ReadOnlySpan<float> X => _x.AsSpan(0, CharCount);

    public void SetText(ReadOnlySpan<char> text, bool rich)
    {
        CharCount = RichText.Parse(text, rich, ref _chars, ref _colors);
        if (_x.Length < _chars.Length)
        {
            _x = new float[_chars.Length];
        }
    }

    /// <summary>Height of <paramref name="lines"/> lines: the first line's full height plus a line step per further line.</summary>
    public static float Height(Font font, float size, float lineSpacing, int lines) =>
        lines <= 0 ? 0 : (font.Ascent(size) - font.Descent(size)) + ((lines - 1) * font.LineHeight(size) * lineSpacing);

    /// <summary>Breaks the text into lines no wider than <paramref name="wrapWidth"/> (infinity: no wrapping).</summary>
    public void Build(Font font, Font? bold, float size, float wrapWidth)
    {
        LineCount = 0;
        Width = 0;
        var lineStart = 0;
        var lastSpace = -1;
        var pen = 0f;
        var previous = -1;
        var i = 0;
        while (i < CharCount)
        {
            var c = _chars[i];
            if (c.Code == '\n')
            {
                EndLine(lineStart, i, font, bold, size);
                lineStart = i + 1;
                pen = 0;
                previous = -1;
                lastSpace = -1;
                i++;
                continue;
            }

            var face = c.Bold && bold != null ? bold : font;
            var kern = previous >= 0 && SameFace(_chars[i - 1], c, bold) ? face.Kerning(previous, c.Code, size) : 0f;
            var advance = face.Advance(c.Code, size);
            if (pen + kern + advance > wrapWidth && i > lineStart && c.Code != ' ')
            {
                var breakAt = lastSpace >= lineStart ? lastSpace : i;
                EndLine(lineStart, breakAt, font, bold, size);
                lineStart = lastSpace >= lineStart ? lastSpace + 1 : i;
                i = lineStart;
                pen = 0;
                previous = -1;
                lastSpace = -1;
                continue;
            }

            _x[i] = pen + kern;
            pen += kern + advance;
            if (c.Code == ' ')
            {
                lastSpace = i;
            }

            previous = c.Code;
            i++;
        }

        if (CharCount > 0)
        {
            EndLine(lineStart, CharCount, font, bold, size);
        }
    }

    private static bool SameFace(TextChar a, TextChar b, Font? bold) => bold == null || a.Bold == b.Bold;

    private void EndLine(int start, int end, Font font, Font? bold, float size)
    {
        var width = 0f;
        for (var i = end - 1; i >= start; i--)
        {
            var c = _chars[i];
            if (c.Code != ' ')
            {
                width = _x[i] + (c.Bold && bold != null ? bold : font).Advance(c.Code, size);
                break;
            }
        }

        if (LineCount == _lines.Length)
        {
            Array.Resize(ref _lines, _lines.Length * 2);
        }

        _lines[LineCount++] = new TextLine(start, end - start, width);
        Width = MathF.Max(Width, width);
    }
}
