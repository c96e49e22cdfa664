using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Services;
using Engine.UI;
using Halvern.AppManagers;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI.Manager;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// Keeps a screen's content panel inside the device's safe area and, while the banner is shown at the top
/// or the bottom, clear of the banner too: the panel's anchors are the safe area's fractions of the screen,
/// tightened on the banner's edge. The panel's backdrops (<see cref="UIScreenBackdrop"/>) still cover the whole screen.
/// </summary>
public sealed class UISafeArea : MBWithLog
{
    private const int PhoneBannerHeight = 50;
    private const int TabletBannerHeight = 90;

    private readonly CompositeDisposable _lifetimeDisposables = new();
    private RectTransform? _panel;
    private CanvasScaler? _mainCanvasScaler;
    private readonly BannerWatch _bannerWatch = new();
    private readonly List<UIScreenBackdrop> _backdrops = new();

    protected override void OnCreated()
    {
        _panel = SceneObject.RectTransform;
        if (_panel == null)
        {
            LogError("Cannot apply the safe area: " + Name + " has no RectTransform.");
            SceneObject.Destroy();
            return;
        }

        foreach (var child in _panel.Children)
        {
            if (child.SceneObject.GetComponent<UIScreenBackdrop>() is { } backdrop)
            {
                _backdrops.Add(backdrop);
            }
        }

        ApplySafeArea();
        CoverBackdrops();
    }

    protected override void OnEnabled()
    {
        if (_panel == null)
        {
            return;
        }

        // The screen manager registers before it creates its screens; a panel outside its canvases uses its own root's scaler.
        _mainCanvasScaler = Managers.Resolve<UIManager>()?.MainCanvasScaler
            ?? GetComponentInParent<Canvas>()?.RootCanvas.GetComponent<CanvasScaler>();
        _bannerWatch.Start(this, _lifetimeDisposables, UpdateOffset, currentFirst: true).RunParallel();
    }

    protected override void OnDisabled() => _bannerWatch.Stop(_lifetimeDisposables);

    protected override void OnDestroyed() => _lifetimeDisposables.Dispose();

    /// <summary>Top-left, top-centre and top-right.</summary>
    internal static bool IsTopPosition(int bannerPosition) => bannerPosition is >= 0 and <= 2;

    /// <summary>Bottom-left, bottom-centre and bottom-right.</summary>
    internal static bool IsBottomPosition(int bannerPosition) => bannerPosition is >= 6 and <= 8;

    /// <summary>
    /// The share of the screen's height that the banner's strip takes: the mediation's banner height for a phone or a
    /// tablet in pixels of its density, in whole layout units of the canvas scaler's reference height.
    /// </summary>
    internal static float BannerShare(CanvasScaler? scaler, int screenHeight)
    {
        var mediation = GameServices.Current.AdMediation;
        var bannerPixels = Math.Round((mediation.IsTablet ? TabletBannerHeight : PhoneBannerHeight) * (double)mediation.ScreenDensity, MidpointRounding.ToEven);
        var referenceHeight = scaler?.ReferenceResolution.Y ?? CanvasScaler.DefaultReferenceResolution.Y;
        var units = (int)(referenceHeight * bannerPixels / screenHeight);
        return units / referenceHeight;
    }

    private void ApplySafeArea()
    {
        var device = SceneObject.Host.Device;
        var area = device.SafeArea;
        float width = device.ScreenWidth, height = device.ScreenHeight;
        _panel!.AnchorMin = new Vector2(area.X / width, area.Y / height);
        _panel.AnchorMax = new Vector2(area.XMax / width, area.YMax / height);
    }

    private void CoverBackdrops()
    {
        foreach (var backdrop in _backdrops)
        {
            backdrop.Cover(_panel!.AnchorMin, _panel.AnchorMax);
        }
    }

    private void UpdateOffset(bool bannerIsActive, int bannerPosition)
    {
        KeepClearOfBanner(bannerIsActive, bannerPosition);
        CoverBackdrops();
    }

    private void KeepClearOfBanner(bool bannerIsActive, int bannerPosition)
    {
        ApplySafeArea();
        var top = IsTopPosition(bannerPosition);
        var bottom = IsBottomPosition(bannerPosition);
        if (!bannerIsActive || !(top || bottom) || !GameServices.IsInstalled)
        {
            return;
        }

        var share = BannerShare(_mainCanvasScaler, SceneObject.Host.Device.ScreenHeight);
        if (top)
        {
            var limit = 1f - share;
            if (_panel!.AnchorMax.Y > limit)
            {
                _panel.AnchorMax = _panel.AnchorMax with { Y = limit };
            }
        }
        else
        {
            var limit = share;
            if (_panel!.AnchorMin.Y < limit)
            {
                _panel.AnchorMin = _panel.AnchorMin with { Y = limit };
            }
        }
    }
}
