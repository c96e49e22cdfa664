using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>
/// The bar at the bottom of the gameplay window. For now it holds the missions-centre button only: it
/// unlocks at its level, opens the centre and is marked while a daily mission or reward waits to be
/// claimed. Its buttons play the bar's own click sound.
/// </summary>
public sealed class UIPBottomPanels : UIPanel, IWindowDependentPanel
{
    // Authored.
    internal UIEBottomButton? _missionsCenterButton;

    private readonly CompositeDisposable _clickSounds = new();
    private MData? _mData;
    private MConfig? _mConfig;
    private MMissions? _mMissions;

    public RectTransform? MissionsCenterButtonRt => _missionsCenterButton?.TutorClickPosRt;

    protected override async Task OnCreation()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mConfig = await Managers.ResolveAsync<MConfig>();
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
