/*
 * Brings up the mini missions in stages: the remote switch, the unlock level, then the hub and the
 * panel, and last the binding to continent events. The slots object exists as soon as the switch
 * is found on, so a non-null MiniMissionSlots does not mean that panels are attached. Once bound,
 * a finished or changed continent resets the slots, and SetUp follows REBUILD_DELAY_FRAMES after a
 * change.
 */
using Engine.Timing;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.AppManagers;

/// <summary>The mini missions, run while the remote switch is on and from their unlock level.</summary>
public sealed partial class MMissions
{
    private const float PANEL_RESOLVE_SECONDS = 30f;

    private MiniMissions? _miniMissions;

    /// <summary>The mini missions' slots; none while the feature is off.</summary>
    internal MiniMissions? MiniMissionSlots => _miniMissions;

    private async Task InitializeMiniMissions()
    {
        if (_mRemoteConfig == null)
        {
            LogError("MRemoteConfig is missing; the mini missions stay off");
            return;
        }

        await _mRemoteConfig.RemoteDataInitialized.FirstAsync();
        if (!_mRemoteConfig.Data.FeaturesToggles.MiniMissionsEnabled)
        {
            return;
        }

        var config = _mConfig!;
        _miniMissions = new MiniMissions(config.MiniMissions, config.Dev.EnableDevPanel);
        var unlock = config.Core.MiniMissionsUnlockedFromLevel;
        var levels = _mData!.TotalLevelsGained;
        if (levels.Value < unlock)
        {
            // With an unlock level of 5 and a player at 3, start-up waits here until the counter
            // publishes 5 or more.
            await levels.Where(unlock, static (level, unlock) => level >= unlock).FirstAsync();
        }

        var meta = await Managers.ResolveAsync<MMeta>();
        var panel = await UIM.ResolveUIEntityAsync<UIPMiniMissions>(PANEL_RESOLVE_SECONDS);
        await GameTask.NextFrame();
        if (meta == null || !IsActiveAndEnabled)
        {
            LogError("MMeta is missing; the mini missions stay off");
            return;
        }

        // A panel that did not resolve becomes an empty list, and the binding goes on without it.
        _miniMissions.Attach(panel?.MiniMissionsPanels ?? [], LifetimeDisposables);
        Events.ContinentGameplayFinished.Subscribe(_miniMissions, static (_, mini) => mini.Reset()).AddTo(LifetimeDisposables);
        meta.CurrentContinent.Subscribe(_miniMissions, static (_, mini) => mini.Reset()).AddTo(LifetimeDisposables);
        meta.CurrentContinent.DelayFrame(REBUILD_DELAY_FRAMES, LoopTiming.Update).Subscribe(_miniMissions, static (_, mini) => mini.SetUp()).AddTo(LifetimeDisposables);
    }
}
