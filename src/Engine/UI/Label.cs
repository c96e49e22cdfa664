using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A text on its rectangle, measured and drawn from the font file's own metrics. It wraps at spaces
/// (unless <see cref="Wrap"/> is off), aligns lines and the block by <see cref="Alignment"/>, spaces lines
/// by <see cref="LineSpacing"/> line heights, can pick the largest whole size between
/// <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> that fits, and reads colour and bold tags.
/// Its preferred width is the widest unwrapped line, its preferred height the height wrapped at its width.
/// Without a font of its own it uses the UI's default font; bold runs use <see cref="BoldFont"/> (or the
/// default bold font), else they are drawn twice, slightly offset.
/// </summary>
public sealed class Label : Graphic, ILayoutItem
{
    private readonly TextLayout _layout = new();
    private readonly LayoutValues[] _values = new LayoutValues[2];
    private readonly TextBuffer _text = new();
    private Font? _font;
    private Font? _boldFont;
    private float _fontSize = 36f;
    private UiAlignment _alignment;
    private bool _wrap = true;
    private TextOverflow _overflow;
    private bool _autoSize;
    private float _minFontSize = 10f;
    private float _maxFontSize = 72f;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private bool _textDirty = true;
    private bool _linesDirty = true;
    private Vector2 _laidOutFor;
    private float _resolvedSize;

    public string Text
    {
        get => _text.Text;
        set
        {
            if (_text.Write(value ?? string.Empty))
            {
                TextChanged();
            }
        }
    }

    /// <summary>Shows the characters of <paramref name="text"/>; nothing is allocated unless the text grows past any length shown before.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (_text.Write(text))
        {
            TextChanged();
        }
    }

    /// <summary>The font set on this text; null uses the UI's default font.</summary>
    /// <summary>The outline drawn under the text, set by an enabled <see cref="UI.Outline"/> on the same object.</summary>
    public Outline? Outline { get; internal set; }

    public Font? Font
    {
        get => _font;
        set => Set(ref _font, value);
    }

    public Font? BoldFont
    {
        get => _boldFont;
        set => Set(ref _boldFont, value);
    }

    /// <summary>The font drawn with: this text's own or the UI's default.</summary>
    public Font? ResolvedFont => _font ?? UiDefaults?.DefaultFont;

    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Positive(value, _fontSize));
    }

    public UiAlignment Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public bool Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    public TextOverflow VerticalOverflow
    {
        get => _overflow;
        set => Set(ref _overflow, value);
    }

    public bool AutoSize
    {
        get => _autoSize;
        set => Set(ref _autoSize, value);
    }

    public float MinFontSize
    {
        get => _minFontSize;
        set => Set(ref _minFontSize, Positive(value, _minFontSize));
    }

    public float MaxFontSize
    {
        get => _maxFontSize;
        set => Set(ref _maxFontSize, Positive(value, _maxFontSize));
    }

    /// <summary>Distance between baselines in line heights of the font.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, float.IsFinite(value) ? value : 1f);
    }

    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText != value)
            {
                _richText = value;
                _textDirty = true;
                Changed();
            }
        }
    }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or the auto-size result.</summary>
    public float ResolvedFontSize
    {
        get
        {
            EnsureLines();
            return _resolvedSize;
        }
    }

    /// <summary>The number of lines drawn at the current size and width.</summary>
    public int LineCount
    {
        get
        {
            EnsureLines();
            return _layout.LineCount;
        }
    }

    /// <summary>
    /// The size of the text as it is drawn: its widest line and the height of its lines, at the drawn size and
    /// wrapped at the rectangle's width. A text that fits its rectangle is no larger than it.
    /// </summary>
    public Vector2 LaidOutSize
    {
        get
        {
            EnsureLines();
            var font = ResolvedFont;
            return font == null || _text.Length == 0
                ? Vector2.Zero
                : new Vector2(_layout.Width, TextLayout.Height(font, _resolvedSize, _lineSpacing, _layout.LineCount));
        }
    }

    /// <summary>The widest line without wrapping, at <see cref="FontSize"/> (auto-size: at the maximum).</summary>
    public float PreferredWidth
    {
        get
        {
            var font = ResolvedFont;
            if (font == null)
            {
                return 0;
            }

            ParseIfNeeded();
            _layout.Build(font, BoldFace, MeasureSize, float.PositiveInfinity);
            _linesDirty = true;
            return _layout.Width;
        }
    }

    /// <summary>The height of the text wrapped at the rectangle's width, at <see cref="FontSize"/> (auto-size: at the maximum).</summary>
    public float PreferredHeight
    {
        get
        {
            var font = ResolvedFont;
            if (font == null)
            {
                return 0;
            }

            ParseIfNeeded();
            _layout.Build(font, BoldFace, MeasureSize, _wrap ? RectTransform.Rect.Width : float.PositiveInfinity);
            _linesDirty = true;
            return TextLayout.Height(font, MeasureSize, _lineSpacing, _layout.LineCount);
        }
    }

    private float MeasureSize => _autoSize ? _maxFontSize : _fontSize;

    private Font? BoldFace => _boldFont ?? UiDefaults?.DefaultBoldFont;

    private UiSystem? UiDefaults => IsDestroyed ? null : SceneObject.Host.Ui;

    void ILayoutItem.CalculateLayout(int axis) =>
        _values[axis] = new LayoutValues(0, axis == 0 ? PreferredWidth : PreferredHeight, 0);

    LayoutValues ILayoutItem.GetLayout(int axis) => _values[axis];

    internal override void Draw(UiDrawContext context)
    {
        var font = ResolvedFont;
        if (font == null || _text.Length == 0)
        {
            return;
        }

        EnsureLines();
        var rect = RectTransform;
        var r = rect.Rect;
        var size = _resolvedSize;
        var bold = BoldFace;
        var world = rect.LocalToWorld;
        var toPixels = world * context.View;
        var pixelsPerUnit = new Vector2(toPixels.M11, toPixels.M12).Length();
        var step = font.LineHeight(size) * _lineSpacing;
        var ascent = font.Ascent(size);
        var blockHeight = TextLayout.Height(font, size, _lineSpacing, _layout.LineCount);
        var top = r.YMax - ((r.Height - blockHeight) * _alignment.FromTop());
        var chars = _layout.Chars;
        var xs = _layout.X;
        var lines = _layout.Lines;
        for (var l = 0; l < lines.Length; l++)
        {
            var baseline = top - ascent - (l * step);
            if (_overflow == TextOverflow.Truncate && baseline + font.Descent(size) < r.Y - 0.01f)
            {
                break;
            }

            var line = lines[l];
            var left = r.X + ((r.Width - line.Width) * _alignment.FromLeft());
            for (var i = line.Start; i < line.Start + line.Count; i++)
            {
                var c = chars[i];
                if (c.Code == ' ')
                {
                    continue;
                }

                var face = c.Bold && bold != null ? bold : font;
                var glyph = face.GetGlyph(c.Code, size, pixelsPerUnit);
                if (!glyph.IsVisible)
                {
                    continue;
                }

                var color = c.HasColor ? c.Color with { A = c.Color.A * Color.A } : Color;
                var origin = new Vector2(left + xs[i], baseline) + glyph.Offset;
                if (Outline is { } outline)
                {
                    DrawOutline(context, world, glyph, origin, outline);
                }

                DrawGlyph(context, world, glyph, origin, color);
                if (c.Bold && bold == null)
                {
                    DrawGlyph(context, world, glyph, origin + new Vector2(size * 0.03f, 0), color);
                }
            }
        }
    }

    protected override void OnEnabled() => UiLayout.MarkDirty(this);

    protected override void OnDisabled() => UiLayout.MarkDirty(this);

    private void DrawOutline(UiDrawContext context, in Matrix4x4 world, in Glyph glyph, Vector2 origin, Outline outline)
    {
        var d = outline.EffectDistance;
        var color = outline.EffectColor with { A = outline.EffectColor.A * Color.A };
        DrawGlyph(context, world, glyph, origin + d, color);
        DrawGlyph(context, world, glyph, origin + new Vector2(d.X, -d.Y), color);
        DrawGlyph(context, world, glyph, origin - d, color);
        DrawGlyph(context, world, glyph, origin + new Vector2(-d.X, d.Y), color);
    }

    private static void DrawGlyph(UiDrawContext context, in Matrix4x4 world, in Glyph glyph, Vector2 origin, Color color)
    {
        var centre = origin + (glyph.Size * 0.5f);
        var transform = Matrix4x4.CreateScale(glyph.Size.X, glyph.Size.Y, 1f) * Matrix4x4.CreateTranslation(centre.X, centre.Y, 0f) * world;
        context.Renderer.DrawQuad(glyph.Atlas, glyph.Uv, transform, context.Tint(color));
    }

    private static float Positive(float value, float fallback) => float.IsFinite(value) && value > 0 ? value : fallback;

    private void TextChanged()
    {
        _textDirty = true;
        Changed();
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Changed();
        }
    }

    private void Changed()
    {
        _linesDirty = true;
        UiLayout.MarkDirty(this);
    }

    private void ParseIfNeeded()
    {
        if (_textDirty)
        {
            _layout.SetText(_text.Chars, _richText);
            _textDirty = false;
        }
    }

    /// <summary>Lays the text out for drawing when something changed, including the rectangle's size.</summary>
    private void EnsureLines()
    {
        var font = ResolvedFont;
        var box = RectTransform.Rect.Size;
        if (font == null || (!_linesDirty && !_textDirty && box == _laidOutFor))
        {
            return;
        }

        ParseIfNeeded();
        var wrapWidth = _wrap ? box.X : float.PositiveInfinity;
        var bold = BoldFace;
        if (_autoSize)
        {
            var low = (int)MathF.Ceiling(MathF.Min(_minFontSize, _maxFontSize));
            var high = (int)MathF.Floor(MathF.Max(_minFontSize, _maxFontSize));
            var best = low;
            while (low <= high)
            {
                var mid = (low + high) / 2;
                _layout.Build(font, bold, mid, wrapWidth);
                if (TextLayout.Height(font, mid, _lineSpacing, _layout.LineCount) <= box.Y && _layout.Width <= box.X)
                {
                    best = mid;
                    low = mid + 1;
                }
                else
                {
                    high = mid - 1;
                }
            }

            _resolvedSize = best;
        }
        else
        {
            _resolvedSize = _fontSize;
        }

        _layout.Build(font, bold, _resolvedSize, wrapWidth);
        _laidOutFor = box;
        _linesDirty = false;
    }
}
