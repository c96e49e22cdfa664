/*
 * Shows the first visible banner as a full-width strip, polled from the bound DesktopAdMediation.
 * Bind builds the hidden strip and must run before the first late update, which uses it unchecked.
 * Text and position are set when a different banner becomes the visible one; the background colour
 * is read again on every update while one shows.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Services.Ads;
using Engine.UI;

namespace Engine.Services.Overlays;

/// <summary>The desktop's banner: a strip across the bottom (or top) of the window while a banner is loaded and shown.</summary>
public sealed class BannerStrip : Behaviour
{
    /// <summary>Height of the strip in layout units.</summary>
    public const float Height = 150;

    public static readonly Color DefaultBackground = new(0.16f, 0.17f, 0.22f);
    private DesktopAdMediation? _ads;
    private RectTransform? _strip;
    private Image? _background;
    private DesktopBanner? _shown;
    private Label? _text;

    internal void Bind(DesktopAdMediation ads)
    {
        _ads = ads;
        _strip = SceneObject.CreateUI("Strip", Transform).RectTransform!;
        _background = OverlayKit.Paint(_strip, DefaultBackground);
        _text = OverlayKit.Text(_strip, string.Empty, 44);
        _strip.SceneObject.SetActive(false);
    }

    protected override void OnLateUpdate()
    {
        var visible = VisibleBanner();
        if (visible != _shown)
        {
            _shown = visible;
            _strip!.SceneObject.SetActive(visible != null);
            if (visible != null)
            {
                Place(visible.Position);
                _text!.Text = OverlayKit.Say("Overlay/Banner", "Advertisement · {0}", DesktopAdMediation.Name);
            }
        }

        if (visible != null)
        {
            // Outside the change check, so a new colour reaches a banner that is already showing;
            // without a colour of its own it gets the default.
            _background!.Color = _ads!.BannerBackground(visible.AdUnitId) ?? DefaultBackground;
        }
    }

    /// <summary>
    /// The first visible banner in list order wins; null hides the strip.
    /// </summary>
    private DesktopBanner? VisibleBanner()
    {
        var banners = _ads!.Banners;
        for (var i = 0; i < banners.Count; i++)
        {
            if (banners[i].Visible)
            {
                return banners[i];
            }
        }

        return null;
    }

    /// <summary>
    /// The comparisons rest on the declared order of BannerPosition: values up to TopRight are the
    /// top row, those up to CenterRight the middle, and later ones the bottom. Reordering that enum
    /// would move banners.
    /// </summary>
    private void Place(BannerPosition position)
    {
        // The strip spans the window's width; only its edge follows the position's row.
        var y = position switch
        {
            <= BannerPosition.TopRight => 1f,
            <= BannerPosition.CenterRight => 0.5f,
            _ => 0f,
        };
        // With the anchors at 0 and 1 across, a SizeDelta width of 0 means the full window width.
        // The pivot shares the anchors' Y, so a strip at the top or bottom edge grows into the
        // window.
        _strip!.AnchorMin = new Vector2(0, y);
        _strip.AnchorMax = new Vector2(1, y);
        _strip.Pivot = new Vector2(0.5f, y);
        _strip.AnchoredPosition = Vector2.Zero;
        _strip.SizeDelta = new Vector2(0, Height);
    }
}
