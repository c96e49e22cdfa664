using System.Numerics;
using Engine.Scenes;
using Engine.Services;
using Halvern.AppManagers;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI.Manager;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// Keeps its rectangle on the banner's strip: across the screen at the edge the banner sits on and as high as
/// the banner while it shows at the top or the bottom, with no height otherwise. What is drawn in it (the
/// banner's backdrop) so covers exactly the strip that <see cref="UISafeArea"/> keeps the screens clear of.
/// </summary>
public sealed class UIBannerStrip : MBWithLog
{
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private readonly BannerWatch _bannerWatch = new();
    private RectTransform? _strip;

    protected override void OnCreated()
    {
        _strip = SceneObject.RectTransform;
        if (_strip == null)
        {
            LogError("Cannot follow the banner: " + Name + " has no RectTransform.");
            return;
        }

        _strip.OffsetMin = _strip.OffsetMax = Vector2.Zero;
        Place(false, 0);
    }

    protected override void OnEnabled()
    {
        if (_strip != null)
        {
            _bannerWatch.Start(this, _lifetimeDisposables, Place).RunParallel();
        }
    }

    protected override void OnDisabled() => _bannerWatch.Stop(_lifetimeDisposables);

    protected override void OnDestroyed() => _lifetimeDisposables.Dispose();

    private void Place(bool bannerIsActive, int bannerPosition)
    {
        var top = UISafeArea.IsTopPosition(bannerPosition);
        var shown = bannerIsActive && (top || UISafeArea.IsBottomPosition(bannerPosition)) && GameServices.IsInstalled;
        var share = shown ? UISafeArea.BannerShare(Managers.Resolve<UIManager>()?.MainCanvasScaler, SceneObject.Host.Device.ScreenHeight) : 0f;
        _strip!.AnchorMin = new Vector2(0, top ? 1f - share : 0f);
        _strip.AnchorMax = new Vector2(1, top ? 1f : share);
    }
}
