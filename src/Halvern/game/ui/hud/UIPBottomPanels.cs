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
/// The bar at the bottom of the gameplay window. For now it holds the inventory and missions-centre buttons:
/// each unlocks at its level and opens its screen; the inventory's is marked while an item can be upgraded
/// or a spin is available, the centre's while a daily mission or reward waits to be claimed. Its buttons
/// play the bar's own click sound.
/// </summary>
public sealed class UIPBottomPanels : UIPanel, IWindowDependentPanel
{
    // Authored.
    internal UIEBottomButton? _inventoryButton;
    internal UIEBottomButton? _missionsCenterButton;

    private readonly CompositeDisposable _clickSounds = new();
    private MData? _mData;
    private MConfig? _mConfig;
    private MGachaItems? _mGachaItems;
    private MSlots? _mSlots;
    private MMissions? _mMissions;

    public RectTransform? InventoryButtonRt => _inventoryButton?.TutorClickPosRt;

    public RectTransform? MissionsCenterButtonRt => _missionsCenterButton?.TutorClickPosRt;

    protected override async Task OnCreation()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mGachaItems = await Managers.ResolveAsync<MGachaItems>();
        _mSlots = await Managers.ResolveAsync<MSlots>();
        _mMissions = await Managers.ResolveAsync<MMissions>();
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

    protected override void OnShowBegin()
    {
        BindInventoryButton();
        BindMissionsCenterButton();
    }

    private void BindInventoryButton()
    {
        if (_inventoryButton == null || _mData == null || _mConfig == null || _mGachaItems == null || _mSlots == null)
        {
            return;
        }

        var unlocked = _mData.TotalLevelsGained
            .Select(_mConfig.Core.InventoryUnlockLevel, static (level, unlock) => level >= unlock);
        unlocked
            .Subscribe(_inventoryButton, static (available, button) => button.SetAvailableState(available))
            .AddTo(ShowtimeDisposables);
        _inventoryButton.MainButton?.Clicked
            .Subscribe(static _ => UIM.ShowWindowWithTransition<UIWInventory>(GameScreens.CROSS_FADE).RunParallel())
            .AddTo(ButtonsBindingsDisposables);
        _mGachaItems.HasUpgradableItem
            .CombineLatest(_mSlots.HasAvailableSpin, unlocked, static (upgradable, spin, open) => (upgradable || spin) && open)
            .DistinctUntilChanged()
            .Subscribe(_inventoryButton, static (marked, button) => button.SetNotificationState(marked))
            .AddTo(ShowtimeDisposables);
    }

    private void BindMissionsCenterButton()
    {
        if (_missionsCenterButton == null || _mData == null || _mConfig == null || _mMissions == null)
        {
            return;
        }

        _mData.TotalLevelsGained
            .Subscribe((this, _mConfig.Core.MissionsCenterUnlockLevel), static (level, s) => s.Item1._missionsCenterButton!.SetAvailableState(level >= s.MissionsCenterUnlockLevel))
            .AddTo(ShowtimeDisposables);
        _missionsCenterButton.MainButton?.Clicked
            .Subscribe(static _ => UIM.ShowPanel<UIPMissionsCenter>(true).RunParallel())
            .AddTo(ButtonsBindingsDisposables);
        _mMissions.HasPendingMissionRewardForDaily
            .CombineLatest(_mMissions.HasPendingProgressRewardForDaily, static (mission, progress) => mission || progress)
            .DistinctUntilChanged()
            .Subscribe(_missionsCenterButton, static (pending, button) => button.SetNotificationState(pending))
            .AddTo(ShowtimeDisposables);
    }
}
