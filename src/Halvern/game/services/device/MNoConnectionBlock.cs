using Engine.Timing;
using Halvern.AppManagers.Ads;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Modules.Network;
using Orlick.Utilities;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// The game needs the internet for its ads: for players without ad removal, once play has begun, an offline
/// device is covered by the no-connection block and the game's time stops until the connection returns.
/// Whether to watch is decided once per run: not before the city-upgrade tutorial is done, never with ad
/// removal, and not with the debug switch.
/// </summary>
public sealed class MNoConnectionBlock : Manager<MNoConnectionBlock>
{
    /// <summary>Seconds after the trigger before the network is watched.</summary>
    private const float WATCH_DELAY = 1f;

    private readonly CompositeDisposable _blockActivationDisposable = new();
    private readonly SerialDisposable _networkWatch = new();
    private UIPNoConnectionBlock? _uipNoConnection;
    private MNetwork? _mNetwork;
    private MData? _mData;
    private MAds? _mAds;

    protected override Task ManagerInitialization()
    {
        Arm().RunParallel();
        return Task.CompletedTask;
    }

    private async Task Arm()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mNetwork = await Managers.ResolveAsync<MNetwork>();
        _mAds = await Managers.ResolveAsync<MAds>();
        _uipNoConnection = await UIM.ResolveUIEntityAsync<UIPNoConnectionBlock>();
        if (_mData == null || _mNetwork == null || _mAds == null || _uipNoConnection == null)
        {
            LogError("The no-connection block misses a manager or its screen; nothing is blocked in this run.");
            return;
        }

        if (_mData.NoAdsPurchased.Value || !_mData.UpgradeTutorialCompleted.Value)
        {
            return;
        }

        var config = await Managers.ResolveAsync<MConfig>();
        if (config == null || config.Dev.DisableNoConnectionBlock)
        {
            return;
        }

        _networkWatch.AddTo(_blockActivationDisposable);
        var trigger = Prefs.GetBool(AdMediationController.GDPR_KEY)
            ? Events.GameplayLaunched.AsUnitObservable()
            : MAds.MediationSdkInitialised.Where(static ready => ready).AsUnitObservable();
        trigger
            .Delay(TimeSpan.FromSeconds(WATCH_DELAY))
            .Subscribe(this, static (_, block) => block.WatchNetwork())
            .AddTo(_blockActivationDisposable)
            .AddTo(LifetimeDisposables);
        _mData.NoAdsPurchased
            .Where(static bought => bought)
            .Take(1)
            .Subscribe(this, static (_, block) =>
            {
                block._blockActivationDisposable.Clear();
                block.Deactivate();
            })
            .AddTo(LifetimeDisposables);
    }

    /// <summary>A later trigger starts the watch afresh; the latest status always decides.</summary>
    private void WatchNetwork() =>
        _networkWatch.Disposable = _mNetwork!.Status
            .DistinctUntilChanged()
            .Subscribe(this, static (status, block) =>
            {
                if (status == MNetwork.InternetStatus.NotReachable)
                {
                    block.Activate().RunParallel();
                }
                else
                {
                    block.Deactivate();
                }
            });

    private async Task Activate()
    {
        await _uipNoConnection!.Show(true);
        if (_mNetwork!.Status.CurrentValue == MNetwork.InternetStatus.NotReachable && _blockActivationDisposable.Count > 0)
        {
            GameTime.TimeScale = 0f;
        }
    }

    private void Deactivate()
    {
        GameTime.TimeScale = 1f;
        _uipNoConnection?.Hide(true).RunParallel();
    }
}
