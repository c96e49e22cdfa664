using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// One tab of the cash shop, on a canvas of its own that is on only while the tab is shown. Its content is
/// laid out once at each show, then the fitter and the layout group rest.
/// </summary>
public abstract class UIEBaseCashShopTab : MBWithLog
{
    // Authored.
    internal Canvas? Canvas;
    internal ScrollView? Scroll;
    internal ContentFitter? Csf;
    internal VerticalLayout? Vlg;
    internal List<UIECashShopBaseItem> _allItems = new();

    protected MConfig MConfigRef { get; private set; } = null!;

    protected MData MDataRef { get; private set; } = null!;

    protected MAnalytics? MAnalyticsRef { get; private set; }

    protected MMeta MMetaRef { get; private set; } = null!;

    protected MCashShop MCashShopRef { get; private set; } = null!;

    protected MGiftFxSpawn? MGiftFxRef { get; private set; }

    /// <summary>Everything the tab binds while it is shown.</summary>
    public CompositeDisposable ShowtimeDisposable { get; } = new();

    public bool IsShown => Canvas is { Enabled: true };

    /// <summary>Set up with the managers; a tab asked to show before stays hidden.</summary>
    public bool IsInitialized { get; private set; }

    public void Init(MConfig config, MData data, MAnalytics? analytics, MMeta meta, MCashShop cashShop, MGiftFxSpawn? giftFx)
    {
        (MConfigRef, MDataRef, MAnalyticsRef, MMetaRef, MCashShopRef, MGiftFxRef) = (config, data, analytics, meta, cashShop, giftFx);
        foreach (var item in _allItems)
        {
            item.ShowPurchaseOption();
        }

        OnInitialized();
        SetLayoutEnabled(false);
        IsInitialized = true;
    }

    public void Show()
    {
        if (!IsInitialized)
        {
            return;
        }

        ShowtimeDisposable.Clear();
        if (Scroll != null)
        {
            Scroll.VerticalNormalized = 1f;
        }

        if (Canvas != null)
        {
            Canvas.Enabled = true;
        }

        OnShow();
        if (Vlg != null)
        {
            SetLayoutEnabled(true);
            UiLayout.RebuildNow(Vlg.SceneObject.RectTransform!);
            SetLayoutEnabled(false);
        }
    }

    public void Hide()
    {
        if (!IsInitialized)
        {
            return;
        }

        if (Canvas != null)
        {
            Canvas.Enabled = false;
        }

        ShowtimeDisposable.Clear();
        OnHide();
    }

    /// <summary>Scrolls so that the target's top edge is at the top of the view; content no taller than the view stays.</summary>
    public void ScrollTo(RectTransform targetRt)
    {
        ArgumentNullException.ThrowIfNull(targetRt);
        if (Scroll?.Content is not { } content)
        {
            return;
        }

        var viewport = Scroll.Viewport ?? Scroll.SceneObject.RectTransform!;
        var range = content.Rect.Height - viewport.Rect.Height;
        if (range <= 0)
        {
            return;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        targetRt.GetWorldCorners(corners);
        var top = content.InverseTransformPoint(corners[1]).Y;
        var share = (content.Rect.YMax - top) / range;
        Scroll.VerticalNormalized = Math.Clamp(1f - share, 0f, 1f);
    }

    protected virtual void OnInitialized()
    {
    }

    protected virtual void OnShow()
    {
    }

    protected virtual void OnHide()
    {
    }

    protected override void OnDestroyed() => ShowtimeDisposable.Dispose();

    private void SetLayoutEnabled(bool enabled)
    {
        if (Csf != null)
        {
            Csf.Enabled = enabled;
        }

        if (Vlg != null)
        {
            Vlg.Enabled = enabled;
        }
    }
}
