/*
 * Draws the ad that the bound DesktopAdMediation reports as current, over the whole window. Bind
 * has to run first: it builds the hidden screen and takes the back key. From then on each late
 * update polls CurrentAd, shows or hides the screen when the ad changes, and keeps the bar,
 * countdown and close button in step with it. The close button and the back key only call Close on
 * the ad; the screen itself goes away when a later poll no longer finds that ad.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Services.Ads;
using Engine.UI;
using R3;

namespace Engine.Services.Overlays;

/// <summary>
/// The desktop's full-screen ad: it covers the game, counts down, and shows its close button once
/// the ad may be closed. Texts change only when the shown second does. While it shows, the back key is the
/// ad's: it closes an ad that may be closed, and the game under it never hears that key.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    private static readonly Color Screen = new(0.06f, 0.07f, 0.12f);
    private static readonly Color Bar = new(0.95f, 0.74f, 0.2f);
    private DesktopAdMediation? _ads;
    private SceneObject? _screen;
    private Label? _title;
    private Label? _countdown;
    private Image? _progress;
    private SceneObject? _close;
    private readonly OverlayTexts _texts = new();
    private readonly CompositeDisposable _lifetime = new();
    private FullScreenAd? _shown;
    /// <summary>
    /// No remaining time of zero or more rounds up to -1, so the first update of an ad writes its
    /// countdown.
    /// </summary>
    private int _shownSeconds = -1;

    internal void Bind(DesktopAdMediation ads)
    {
        _ads = ads;
        var screen = OverlayKit.Fill("Screen", Transform);
        OverlayKit.Paint(screen, Screen);
        _screen = screen.SceneObject;
        _title = OverlayKit.Text(OverlayKit.Box("Title", screen, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(1000, 120)), string.Empty, 64);
        OverlayKit.Text(OverlayKit.Box("Brand", screen, new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(1000, 200)), DesktopAdMediation.Name, 110);
        var track = OverlayKit.Box("Track", screen, new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(800, 36));
        OverlayKit.Paint(track, OverlayKit.Card, 18);
        _progress = OverlayKit.Paint(OverlayKit.Fill("Progress", track), Bar, 18);
        _progress.Mode = ImageMode.Filled;
        _progress.FillMethod = FillMethod.Horizontal;
        _countdown = OverlayKit.Text(OverlayKit.Box("Countdown", screen, new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(1000, 100)), string.Empty, 52);
        var close = OverlayKit.Box("Close", screen, new Vector2(1, 1), new Vector2(-40, -40), new Vector2(260, 110));
        _texts.Add(OverlayKit.Button(close, "Close", OverlayKit.Accent, CloseShown), "Overlay/Close", "Close");
        _close = close.SceneObject;
        _screen.SetActive(false);
        // Kept in _lifetime so that OnDestroyed gives the back key up; otherwise the handler would
        // outlive the overlay.
        SceneObject.Host.EventSystem.TakeBackKey(TakeBack).AddTo(_lifetime);
    }

    protected override void OnLateUpdate()
    {
        var ad = _ads?.CurrentAd;
        if (ad != _shown)
        {
            _shown = ad;
            // Without this reset, a new ad starting on the second the last one ended at would keep
            // the old countdown text.
            _shownSeconds = -1;
            _screen!.SetActive(ad != null);
            if (ad != null)
            {
                _texts.Refresh();
                _title!.Text = ad.Kind == AdKind.Rewarded
                    ? OverlayKit.Say("Overlay/RewardedAd", "Rewarded ad")
                    : OverlayKit.Say("Overlay/Advertisement", "Advertisement");
            }
        }

        if (ad == null)
        {
            return;
        }

        var remaining = ad.Remaining;
        // The bar fills as time runs out: 12 s left of 30 gives 1 - 0.4 = 0.6. A duration of zero
        // shows a full bar instead of dividing by zero.
        _progress!.FillAmount = ad.Duration > 0 ? (float)(1 - (remaining / ad.Duration)) : 1;
        _close!.SetActive(ad.CanClose);
        // Rounded up, so 4.2 s left reads 5, and the zero texts wait until no time remains.
        var seconds = (int)Math.Ceiling(remaining);
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _countdown!.Text = CountdownText(ad, seconds);
        }
    }

    private static string CountdownText(FullScreenAd ad, int seconds)
    {
        var count = seconds.ToString(CultureInfo.InvariantCulture);
        return ad.Kind == AdKind.Rewarded
            ? seconds > 0 ? OverlayKit.Say("Overlay/RewardIn", "Reward in {0} s", count) : OverlayKit.Say("Overlay/RewardEarned", "Reward earned")
            : seconds > 0 ? OverlayKit.Say("Overlay/CloseIn", "Close in {0} s", count) : string.Empty;
    }

    protected override void OnDestroyed() => _lifetime.Dispose();

    private void CloseShown() => _shown?.Close();

    /// <summary>
    /// Answering true keeps the key from the game, even while the ad may not be closed yet. It asks
    /// for CurrentAd, not _shown, so an ad that has started but is not drawn yet holds the key too.
    /// </summary>
    private bool TakeBack()
    {
        if (_ads?.CurrentAd is not { } ad)
        {
            return false;
        }

        if (ad.CanClose)
        {
            ad.Close();
        }

        return true;
    }
}
