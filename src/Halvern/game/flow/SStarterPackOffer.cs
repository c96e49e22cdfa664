/*
 * Drives the offer from its stored status: Pending waits for the shop to close, InProgress runs
 * the ticker, and the two final states bind neither. OnSystemEnable resolves the managers and
 * hands over to BindWhenScreensAreThere, which picks the branch. Activate moves the offer to
 * InProgress and Tick moves it to Expired, while a purchase is only observed here. The activation
 * wait and the ticker share _offerDisposables, so one Clear stops whichever is running.
 */
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.UI;
using Orlick.Core.ECS;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.Systems;

/// <summary>
/// Starts the one-time starter-pack offer a second after the player first closes the cash shop, then
/// counts its remaining time once a second until it expires. Its status and start are stored, so the
/// clock goes on across launches; an expired or bought offer is final.
/// </summary>
public sealed class SStarterPackOffer : BaseSystem
{
    private const double ACTIVATION_DELAY_SECONDS = 1;
    private const double TICK_SECONDS = 1;

    private readonly CompositeDisposable _offerDisposables = new();
    private MData? _mData;
    private MConfig? _mConfig;
    private MCashShop? _mCashShop;
    private UIPStarterPackOfferPopup? _popup;

    protected override async Task OnSystemEnable()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mCashShop = await Managers.ResolveAsync<MCashShop>();
        var meta = await Managers.ResolveAsync<MMeta>();
        if (_mData == null || _mConfig == null || _mCashShop == null || meta == null)
        {
            LogError("A manager that the starter-pack offer needs is not available; the offer does not run");
            return;
        }

        // The offer's popup may be made after start-up, which does not wait for it.
        BindWhenScreensAreThere(Enabling).RunParallel();
    }

    private async Task BindWhenScreensAreThere(int enabling)
    {
        _popup = await UIM.ResolveUIEntityAsync<UIPStarterPackOfferPopup>();
        var shop = await UIM.ResolveUIEntityAsync<UIPShop>();
        if (!IsCurrentEnabling(enabling))
        {
            return;
        }

        if (_popup == null || shop == null)
        {
            LogError("The offer's popup or the shop is not available; the starter-pack offer does not run");
            return;
        }

        var data = _mData!;
        // Cleared rather than disposed, because the field is reused at the next enabling and a
        // disposed set would at once dispose whatever is added to it.
        Disposable.Create(_offerDisposables, static set => set.Clear()).AddTo(LifetimeDisposables);

        // A purchase ends the offer for good, as its expiry does.
        data.StarterPackOfferStatus.Where(static status => status == StarterPackOfferStatusEnum.Purchased)
            .Subscribe(_offerDisposables, static (_, set) => set.Clear())
            .AddTo(LifetimeDisposables);
        switch (data.StarterPackOfferStatus.Value)
        {
            case StarterPackOfferStatusEnum.Pending:
                BindActivation(shop);
                break;
            case StarterPackOfferStatusEnum.InProgress:
                BindTicker();
                break;
            case StarterPackOfferStatusEnum.Purchased:
            case StarterPackOfferStatusEnum.Expired:
                break;
            default:
                LogError($"The stored starter-pack status {(int)data.StarterPackOfferStatus.Value} is out of range; the offer does not run");
                break;
        }
    }

    /// <summary>
    /// Waiting for an opening first keeps the shop's initial closed state from counting as a
    /// closing. For example, false is skipped, true is taken, the inner wait passes over that true,
    /// and the next false starts the delay.
    /// </summary>
    private void BindActivation(UIEntity shop) =>
        shop.IsOpen.Where(static open => open).Take(1)
            .SelectMany(_ => shop.IsOpen.Where(static open => !open).Take(1))
            .Delay(TimeSpan.FromSeconds(ACTIVATION_DELAY_SECONDS), LoopTiming.Time(TimeKind.Scaled))
            .Subscribe(this, static (_, s) => s.Activate())
            .AddTo(_offerDisposables);

    private void Activate()
    {
        // Stored before the ticker and the status, since Tick measures from it and whoever reacts
        // to InProgress must find it set.
        _mData!.StarterPackOfferStartTime.Value = GameClock.Now;
        BindTicker();
        _mData.StarterPackOfferStatus.Value = StarterPackOfferStatusEnum.InProgress;
        // The setting holds back the popup alone; the offer is already running and its clock goes
        // on.
        if (!_mConfig!.Dev.SkipAllOffers)
        {
            _popup!.Show().RunParallel();
        }
    }

    /// <summary>
    /// The zero first delay lets an offer resumed from an earlier launch show its remaining time,
    /// or expire, without waiting a full tick. Scaled time sets the pace of the ticks, not the time
    /// left, which comes from GameClock.
    /// </summary>
    private void BindTicker() =>
        Observable.Timer(TimeSpan.Zero, TimeSpan.FromSeconds(TICK_SECONDS), LoopTiming.Time(TimeKind.Scaled))
            .Subscribe(this, static (_, s) => s.Tick())
            .AddTo(_offerDisposables);

    private void Tick()
    {
        var start = _mData!.StarterPackOfferStartTime.Value;
        var duration = TimeSpan.FromSeconds(_mConfig!.CashShop.StarterPackOfferDurationInSeconds);
        // With a duration of 3600 seconds, a start 3000 seconds ago leaves 600 to publish; at
        // exactly 3600 the offer expires, and the Clear below stops the very timer that called
        // this method.
        if (GameClock.Now - start >= duration)
        {
            _mData.StarterPackOfferStatus.Value = StarterPackOfferStatusEnum.Expired;
            _offerDisposables.Clear();
            return;
        }

        _mCashShop!.TimeTillStarterPackOfferEnds.Value = start + duration - GameClock.Now;
    }
}
