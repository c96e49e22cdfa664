using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Interfaces;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>
/// The cash shop: a popup with the Crystals, Money and Skins tabs, exactly one shown while it is open. It
/// remembers the tab shown last for the run of the game, reports each opening and how long each tab was
/// looked at, and holds interstitials off while it is open.
/// </summary>
public sealed class UIPShop : UIPopUpPanel, IWindowDependentPanel, IWithClosingInGamePopups, IWithWindowOpenCloseSound
{
    // Authored.
    internal Button? _closeButton;
    internal Dictionary<CashShopTabs, Button> _tabButtonsDictionary = new();
    internal Dictionary<CashShopTabs, UIEBaseCashShopTab> _tabDictionary = new();

    private CashShopTabs _lastOpenedTab = CashShopTabs.Money;
    private MAds? _mAds;
    private MAnalytics? _mAnalytics;
    private int _adsDisableId;
    private int _openNumberCounter;
    private float _tabOpenedTime;

    /// <summary>The tab shown now, or last when the shop is closed.</summary>
    public CashShopTabs CurrentTab => _lastOpenedTab;

    public UIEBaseCashShopTab? Tab(CashShopTabs tab) => _tabDictionary.GetValueOrDefault(tab);

    /// <summary>Shows the shop (not awaited) on <paramref name="openWithTab"/>; <see cref="CashShopTabs.LastOpened"/> asks for the tab shown last.</summary>
    public void Show(CashShopTabs openWithTab)
    {
        var tab = openWithTab == CashShopTabs.LastOpened ? _lastOpenedTab : openWithTab;
        Show(true).RunParallel();
        SetTabActive(tab, onShopOpen: true);
    }

    /// <summary>The Money tab, scrolled to the slot-ticket packs.</summary>
    public void ShowAtSlotTickets()
    {
        Show(CashShopTabs.Money);
        if (_tabDictionary.GetValueOrDefault(CashShopTabs.Money) is UIECashShopTabMoney money)
        {
            money.ScrollToSlotTickets();
        }
    }

    /// <summary>Shows <paramref name="tab"/> and hides the others; a switch by the player reports the time on the tab left.</summary>
    public void SetTabActive(CashShopTabs tab, bool onShopOpen)
    {
        if (!onShopOpen)
        {
            TrackCurrentTabClose();
        }

        _tabOpenedTime = GameTime.RealtimeSinceStartup;
        _lastOpenedTab = tab;
        foreach (var (key, entry) in _tabDictionary)
        {
            if (key == tab)
            {
                entry.Show();
            }
            else
            {
                entry.Hide();
            }
        }
    }

    public void TrackCurrentTabClose()
    {
        var name = _lastOpenedTab switch
        {
            CashShopTabs.Crystals => "crystals",
            CashShopTabs.Money => "money",
            CashShopTabs.Skins => "skins",
            _ => "unknown",
        };
        _mAnalytics?.TrackShopTabOpenedFor(name, GameTime.RealtimeSinceStartup - _tabOpenedTime);
    }

    /// <summary>The tabs are set up without holding back the screens made after the shop.</summary>
    protected override Task OnCreation()
    {
        SetUp().RunParallel();
        return Task.CompletedTask;
    }

    private async Task SetUp()
    {
        var config = await Managers.ResolveAsync<MConfig>();
        var data = await Managers.ResolveAsync<MData>();
        _mAnalytics = await Managers.ResolveAsync<MAnalytics>();
        var meta = await Managers.ResolveAsync<MMeta>();
        var cashShop = await Managers.ResolveAsync<MCashShop>();
        var giftFx = await Managers.ResolveAsync<MGiftFxSpawn>();
        _mAds = await Managers.ResolveAsync<MAds>();
        _adsDisableId = _mAds?.GetInterstitialTemporaryDisableId() ?? 0;
        _openNumberCounter = 0;
        if (config == null || data == null || meta == null || cashShop == null)
        {
            LogError("The configuration, the player data, the economy and the shop's grants are needed; the tabs stay empty");
            return;
        }

        foreach (var tab in _tabDictionary.Values)
        {
            tab.Init(config, data, _mAnalytics, meta, cashShop, giftFx);
        }

        if (IsOpen.Value)
        {
            SetTabActive(_lastOpenedTab, onShopOpen: true);
        }
    }

    protected override void OnShowBegin()
    {
        _mAnalytics?.TrackShopOpened(_openNumberCounter);
        _openNumberCounter++;
        _mAds?.TemporaryDisableAdsWithId(_adsDisableId);
        SetTabActive(_lastOpenedTab, onShopOpen: true);
        _closeButton?.Clicked
            .Subscribe(this, static (_, shop) =>
            {
                shop.TrackCurrentTabClose();
                shop.Hide().RunParallel();
            })
            .AddTo(ShowtimeDisposables);
        foreach (var (tab, button) in _tabButtonsDictionary)
        {
            button.Clicked.Subscribe((this, tab), static (_, s) => s.Item1.SetTabActive(s.tab, onShopOpen: false)).AddTo(ShowtimeDisposables);
        }
    }

    /// <summary>Leaving by other ways than the close button reports no tab time.</summary>
    protected override void OnHideEnd()
    {
        foreach (var tab in _tabDictionary.Values)
        {
            tab.Hide();
        }

        _mAds?.ResumeAdsForId(_adsDisableId);
    }
}
