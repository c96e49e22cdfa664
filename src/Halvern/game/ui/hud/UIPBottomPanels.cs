/*
 * Connects the five bottom buttons to their screens, unlock levels and notification marks.
 * OnCreation resolves the managers and the shop panel and adds click sounds that last until
 * destruction. OnShowBegin then makes the bindings for one showing, placing them in the panel's
 * showtime and button disposables, so they have to be made again at the next showing. Level
 * changes flow through SetAvailableStates, while each mark follows an observable of its feature
 * and reaches the button through SetNotificationState.
 */
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Scenes;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>
/// The bar of feature buttons at the bottom of the gameplay window: shop, daily rewards, inventory,
/// vehicle merge and missions centre. Each unlocks at its count of gained levels, is marked while its
/// feature has something waiting, opens its screen, and plays the bar's own click sound.
/// </summary>
public sealed class UIPBottomPanels : UIPanel, IWindowDependentPanel
{
    // Authored.
    internal UIEBottomButton? _shopButton;
    internal UIEBottomButton? _dailyThingsButton;
    internal UIEBottomButton? _inventoryButton;
    internal UIEBottomButton? _carsMergeButton;
    internal UIEBottomButton? _missionsCenterButton;

    /// <summary>
    /// Kept apart from the panel's own disposables, because the sounds are attached once in
    /// OnCreation and would not be attached again at a later showing.
    /// </summary>
    private readonly CompositeDisposable _clickSounds = new();
    private MData? _mData;
    private MMeta? _mMeta;
    private MConfig? _mConfig;
    private MDailyReward? _mDailyReward;
    private MMissions? _mMissions;
    private MGachaItems? _mGachaItems;
    private MSlots? _mSlots;
    private UIPShop? _uipShop;

    /// <summary>
    /// This and the four below give null when the button or its tap point is not set, so callers
    /// have to check.
    /// </summary>
    public RectTransform? ShopButtonRt => _shopButton?.TutorClickPosRt;

    public RectTransform? DailyThingsButtonRt => _dailyThingsButton?.TutorClickPosRt;

    public RectTransform? InventoryButtonRt => _inventoryButton?.TutorClickPosRt;

    public RectTransform? CarsMergeButtonRt => _carsMergeButton?.TutorClickPosRt;

    public RectTransform? MissionsCenterButtonRt => _missionsCenterButton?.TutorClickPosRt;

    protected override async Task OnCreation()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mDailyReward = await Managers.ResolveAsync<MDailyReward>();
        _mGachaItems = await Managers.ResolveAsync<MGachaItems>();
        _mSlots = await Managers.ResolveAsync<MSlots>();
        _mMissions = await Managers.ResolveAsync<MMissions>();
        _uipShop = await UIM.ResolveUIEntityAsync<UIPShop>();

        // The sounds last as long as the bar, across its hidings.
        foreach (var button in ChildButtons)
        {
            button.SceneObject.AddComponent<UIButtonWithCustomSoundOnClick>();
            button.Clicked.Subscribe(static _ => Sound.PlaySound(SoundTypes.BottomPanelButtonClick)).AddTo(_clickSounds);
        }
    }

    protected override void OnDestroyed()
    {
        _clickSounds.Dispose();
        base.OnDestroyed();
    }

    /// <summary>
    /// Without data, meta or config nothing is bound. The other managers are tested one by one
    /// further down, so a missing one costs only the marks that depend on it.
    /// </summary>
    protected override void OnShowBegin()
    {
        if (_mData == null || _mMeta == null || _mConfig == null)
        {
            return;
        }

        // The subscription delivers the present level count at once, so the locked and unlocked
        // looks are right from the start of the showing.
        _mData.TotalLevelsGained.Subscribe(this, static (levels, bar) => bar.SetAvailableStates(levels)).AddTo(ShowtimeDisposables);
        // The button travels as the subscription's state and may be null, in which case the mark
        // is skipped.
        _mDailyReward?.HasNotReceivedReward
            .DistinctUntilChanged()
            .Subscribe(_dailyThingsButton, static (waiting, button) => button?.SetNotificationState(waiting))
            .AddTo(ShowtimeDisposables);
        Bind(_dailyThingsButton, static () => UIM.ShowPanel<UIPDailyRewards>(true).RunParallel());
        Bind(_missionsCenterButton, static () => UIM.ShowPanel<UIPMissionsCenter>(true).RunParallel());
        if (_mMissions != null)
        {
            // One mark stands for two kinds of reward: it goes out only when neither a mission nor
            // a progress reward is pending.
            _mMissions.HasPendingMissionRewardForDaily
                .CombineLatest(_mMissions.HasPendingProgressRewardForDaily, static (mission, progress) => mission || progress)
                .DistinctUntilChanged()
                .Subscribe(_missionsCenterButton, static (pending, button) => button?.SetNotificationState(pending))
                .AddTo(ShowtimeDisposables);
        }

        // The shop is opened through the panel resolved in OnCreation, as it has to be told which
        // tab to show; without that panel the click opens nothing.
        _shopButton?.MainButton?.Clicked
            .Subscribe(this, static (_, bar) => bar._uipShop?.Show(CashShopTabs.LastOpened))
            .AddTo(ButtonsBindingsDisposables);
        // The shop has no source for a mark here, so it is switched off at each showing.
        _shopButton?.SetNotificationState(false);
        Bind(_inventoryButton, static () => UIM.ShowWindowWithTransition<UIWInventory>(GameScreens.CROSS_FADE).RunParallel());
        if (_mGachaItems != null && _mSlots != null)
        {
            var unlock = _mConfig.Core.InventoryUnlockLevel;
            // The level test keeps a locked button unmarked. With an unlock at 5, a waiting spin
            // gives no mark at level 4, and the mark appears when level 5 is gained.
            _mGachaItems.HasUpgradableItem
                .CombineLatest(_mSlots.HasAvailableSpin, _mData.TotalLevelsGained, (upgradable, spin, levels) => (upgradable || spin) && levels >= unlock)
                .DistinctUntilChanged()
                .Subscribe(_inventoryButton, static (marked, button) => button?.SetNotificationState(marked))
                .AddTo(ShowtimeDisposables);
        }

        Bind(_carsMergeButton, static () => UIM.ShowPanel<UIPVehiclesMerge>(true).RunParallel());

        // Looked at again only when the money changes, not when a cost or a vehicle level does.
        _mMeta.CCMoneyRx
            .Select(this, static (money, bar) => bar.CanPayVehicleUpgrade(money))
            .DistinctUntilChanged()
            .Subscribe(_carsMergeButton, static (can, button) => button?.SetNotificationState(can))
            .AddTo(ShowtimeDisposables);
    }

    /// <summary>
    /// A missing button, or one without its MainButton, ends the whole chain, so nothing is
    /// subscribed or added to the disposables.
    /// </summary>
    private void Bind(UIEBottomButton? button, Action open) =>
        button?.MainButton?.Clicked.Subscribe(open, static (_, o) => o()).AddTo(ButtonsBindingsDisposables);

    /// <summary>
    /// Runs on every change of the level count; a button opens when the count equals its unlock
    /// level. It relies on OnShowBegin having checked the config before subscribing.
    /// </summary>
    private void SetAvailableStates(int levels)
    {
        var core = _mConfig!.Core;
        _shopButton?.SetAvailableState(levels >= core.ShopUnlockLevel);
        _dailyThingsButton?.SetAvailableState(levels >= core.DailyThingsUnlockLevel);
        _inventoryButton?.SetAvailableState(levels >= core.InventoryUnlockLevel);
        _carsMergeButton?.SetAvailableState(levels >= core.CarsMergeUnlockLevel);
        _missionsCenterButton?.SetAvailableState(levels >= core.MissionsCenterUnlockLevel);
    }

    /// <summary>
    /// True when at least one of cars, trains and planes can be upgraded now: the money covers its
    /// cost, an exact match included, and its level is below the maximum. With 100 money and a car
    /// cost of 100, cars count unless they are at the top level, and then trains and planes decide.
    /// </summary>
    private bool CanPayVehicleUpgrade(double money)
    {
        var meta = _mMeta!;
        // The one maximum, taken from the merge config, applies to all three kinds of vehicle.
        var max = _mConfig!.CarsMerge.MaxCarLevel;
        return (money >= meta.CurrentCarUpgradeCost && meta.CCCarsLevelRx.Value < max)
            || (money >= meta.CurrentTrainUpgradeCost && meta.CCTrainsLevelRx.Value < max)
            || (money >= meta.CurrentPlaneUpgradeCost && meta.CCPlanesLevelRx.Value < max);
    }
}
