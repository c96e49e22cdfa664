using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>
/// The bar at the bottom of the gameplay window. For now it holds the daily-rewards and missions-centre
/// buttons: each unlocks at its level and opens its screen; the first is marked while today's reward
/// waits, the second while a daily mission or reward waits to be claimed. Its buttons play the bar's own
/// click sound.
/// </summary>
public sealed class UIPBottomPanels : UIPanel, IWindowDependentPanel
{
    // Authored.
    internal UIEBottomButton? _dailyThingsButton;
    internal UIEBottomButton? _missionsCenterButton;

    private readonly CompositeDisposable _clickSounds = new();
    private MData? _mData;
    private MConfig? _mConfig;
    private MDailyReward? _mDailyReward;
    private MMissions? _mMissions;

    public RectTransform? DailyThingsButtonRt => _dailyThingsButton?.TutorClickPosRt;

    public RectTransform? MissionsCenterButtonRt => _missionsCenterButton?.TutorClickPosRt;

    protected override async Task OnCreation()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mDailyReward = await Managers.ResolveAsync<MDailyReward>();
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
        if (_mData == null || _mConfig == null)
        {
            return;
        }

        _mData.TotalLevelsGained
            .Subscribe(this, static (level, bar) =>
            {
                var core = bar._mConfig!.Core;
                bar._dailyThingsButton?.SetAvailableState(level >= core.DailyThingsUnlockLevel);
                bar._missionsCenterButton?.SetAvailableState(level >= core.MissionsCenterUnlockLevel);
            })
            .AddTo(ShowtimeDisposables);
        if (_dailyThingsButton != null && _mDailyReward != null)
        {
            _mDailyReward.HasNotReceivedReward
                .DistinctUntilChanged()
                .Subscribe(_dailyThingsButton, static (waiting, button) => button.SetNotificationState(waiting))
                .AddTo(ShowtimeDisposables);
            _dailyThingsButton.MainButton?.Clicked
                .Subscribe(static _ => UIM.ShowPanel<UIPDailyRewards>(true).RunParallel())
                .AddTo(ButtonsBindingsDisposables);
        }

        if (_missionsCenterButton == null || _mMissions == null)
        {
            return;
        }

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
