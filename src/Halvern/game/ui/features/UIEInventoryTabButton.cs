/*
 * Blends a tab between its not-selected and selected looks using a single progress value from 0 to
 * 1. SetSelected either applies the target at once or starts an animation that OnUpdate advances,
 * and both routes end in ApplySelectionProgress, which writes the background colour, content
 * colours and height. The content colours must be cached before the first blend, because the blend
 * overwrites the very colours it starts from.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.Utilities.AnimationCurves;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>
/// The look of one inventory tab: selected it is taller with its own colours, not selected it is shorter,
/// greyer and its content faded; the change eases over a fifth of a second of real time.
/// </summary>
public sealed class UIEInventoryTabButton : MBWithLog
{
    // Authored.
    internal RectTransform? _rt;
    internal RectTransform? _tutorClickPosRt;
    internal Graphic? _backGraphic;
    internal List<Graphic> _contentGraphics = new();
    internal Color _selectedBackColor = new(1f, 1f, 1f, 1f);
    internal Color _notSelectedBackColor = new(0.5f, 0.5f, 0.5f, 1f);
    internal Color _contentFadeColor = new(0.4f, 0.4f, 0.4f, 1f);
    internal float _notSelectedContentFade = 0.38f;
    internal float _selectedHeight = 155f;
    internal float _notSelectedHeight = 125f;
    internal float _switchDuration = 0.2f;
    internal Color _panelColor = new(1f, 1f, 1f, 1f);
    internal Color _panelHighlightColor = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// Runs parallel to _contentGraphics: entry i is the selected colour of graphic i.
    /// </summary>
    private readonly List<Color> _contentSelectedColors = new();
    private float _selectionProgress = 1f;
    private bool _animating;
    private float _animationFrom;
    private float _animationTo;
    private float _animationTime;

    public RectTransform? TutorClickPosRt => _tutorClickPosRt;

    public float SwitchDuration => _switchDuration;

    public Color PanelColor => _panelColor;

    public Color PanelHighlightColor => _panelHighlightColor;

    public float SelectionProgress => _selectionProgress;

    /// <summary>
    /// An animated switch starts from the progress reached so far, so reversing halfway continues
    /// from the current look without a jump. It still takes the full switch duration, however short
    /// the remaining distance. An instant switch also stops a running animation, which would
    /// otherwise overwrite it on the next update.
    /// </summary>
    public void SetSelected(bool isSelected, bool instant)
    {
        CacheContentColors();
        var target = isSelected ? 1f : 0f;
        if (instant)
        {
            _animating = false;
            ApplySelectionProgress(target);
            return;
        }

        (_animationFrom, _animationTo, _animationTime, _animating) = (_selectionProgress, target, 0f, true);
    }

    /// <summary>0 is the not-selected look, 1 the selected one.</summary>
    public void ApplySelectionProgress(float progress)
    {
        _selectionProgress = progress;
        // Only the drawing uses the clamped value; SelectionProgress reports the progress as it
        // was passed in.
        var q = Math.Clamp(progress, 0f, 1f);
        if (_backGraphic != null)
        {
            _backGraphic.Color = Color.Lerp(_notSelectedBackColor, _selectedBackColor, q);
        }

        var fade = Math.Clamp(_notSelectedContentFade, 0f, 1f);
        for (var i = 0; i < _contentGraphics.Count && i < _contentSelectedColors.Count; i++)
        {
            var c = _contentSelectedColors[i];
            // The faded colour is mixed from the cached colour, not the one on screen, so repeated
            // calls do not darken it further. With a fade of 0.38, a channel of 1 moves toward 0.4
            // and becomes 1 - 0.6 * 0.38 = 0.772. Alpha stays as cached in both blends.
            var faded = Color.Lerp(c, _contentFadeColor, fade) with { A = c.A };
            _contentGraphics[i].Color = Color.Lerp(faded, c, q) with { A = c.A };
        }

        if (_rt != null)
        {
            // Width is kept and only the height changes: at q = 0.5 the default heights give 125 +
            // 0.5 * 30 = 140.
            _rt.SizeDelta = new Vector2(_rt.SizeDelta.X, _notSelectedHeight + (q * (_selectedHeight - _notSelectedHeight)));
        }
    }

    /// <summary>The authored colours of the content are its selected look; taken again when the content changed.</summary>
    public void CacheContentColors()
    {
        // Equal counts are taken to mean the colours are already cached. Reading them again after
        // a blend would store faded colours as the selected look.
        if (_contentSelectedColors.Count == _contentGraphics.Count)
        {
            return;
        }

        _contentSelectedColors.Clear();
        foreach (var graphic in _contentGraphics)
        {
            _contentSelectedColors.Add(graphic.Color);
        }
    }

    protected override void OnStarted() => CacheContentColors();

    protected override void OnUpdate()
    {
        if (!_animating)
        {
            return;
        }

        _animationTime += GameTime.UnscaledDeltaTime;
        // A switch duration of zero or less completes on the first update.
        var t = _switchDuration > 0 ? Math.Clamp(_animationTime / _switchDuration, 0f, 1f) : 1f;
        var eased = Math.Clamp(Curves.EaseInOut?.Evaluate(t) ?? t, 0f, 1f);
        ApplySelectionProgress(_animationFrom + ((_animationTo - _animationFrom) * eased));
        // Cleared after applying, so the frame that reaches t = 1 is still drawn.
        _animating = t < 1f;
    }
}
