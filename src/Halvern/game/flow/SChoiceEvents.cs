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
/// Brings up a choice event in continent gameplay from the second level on: a cooldown counted once a second
/// while interstitials are allowed and their countdown is not showing, the popup at zero, and the full
/// interval again once the popup closes. Nothing is stored; each stretch of gameplay starts from the full interval.
/// </summary>
public sealed class SChoiceEvents : BaseSystem
{
    private const double TICK_SECONDS = 1;

    internal readonly ReactiveProperty<float> _cooldown = new(0);
    private readonly CompositeDisposable _gameplayDisposables = new();
    private MConfig? _mConfig;
    private MMeta? _mMeta;
    private MAds? _mAds;
    private UIPChoiceEventPopup? _popup;
    private UIPAdTimer? _adTimer;

    protected override async Task OnSystemEnable()
    {
        _mConfig = await Managers.ResolveAsync<MConfig>();
        if (_mConfig is not { Features.EnableChoiceEvents: true })
        {
            return;
        }

        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mAds = await Managers.ResolveAsync<MAds>();
        var gameMode = await Managers.ResolveAsync<MGameMode>();
        if (_mMeta == null || _mAds == null || gameMode == null)
        {
            LogError("A manager the choice events need is not available; none is shown");
            return;
        }

        // Start-up does not wait for the screens.
        BindWhenScreensAreThere(gameMode, Enabling).RunParallel();
    }

    private async Task BindWhenScreensAreThere(MGameMode gameMode, int enabling)
    {
        _popup = await UIM.ResolveUIEntityAsync<UIPChoiceEventPopup>();
        _adTimer = await UIM.ResolveUIEntityAsync<UIPAdTimer>();
        if (!IsCurrentEnabling(enabling))
        {
            return;
        }

        if (_popup == null || _adTimer == null)
        {
            LogError("The choice-event popup or the interstitial countdown is not available; no choice event is shown");
            return;
        }

        Disposable.Create(_gameplayDisposables, static set => set.Clear()).AddTo(LifetimeDisposables);
        gameMode.CurrentGameMode.Subscribe(this, static (mode, s) => s.OnModeChange(mode)).AddTo(LifetimeDisposables);
    }

    private int Interval => _mConfig!.Features.ChoiceEventsInterval;

    private void OnModeChange(GameMode mode)
    {
        _gameplayDisposables.Clear();
        if (mode != GameMode.ContinentGameplay)
        {
            return;
        }

        if (_mMeta!.CCLevelRx.Value > 0)
        {
            BindCooldown();
        }
        else
        {
            _mMeta.CCLevelRx.Where(static level => level > 0).Take(1)
                .Subscribe(this, static (_, s) => s.BindCooldown())
                .AddTo(_gameplayDisposables);
        }
    }

    private void BindCooldown()
    {
        _cooldown.Value = Interval;
        _cooldown.Select(static cooldown => cooldown <= 0).DistinctUntilChanged().Where(static due => due)
            .Subscribe(this, static (_, s) => s.Attempt().RunParallel())
            .AddTo(_gameplayDisposables);
        Observable.Interval(TimeSpan.FromSeconds(TICK_SECONDS), LoopTiming.Time(TimeKind.Scaled))
            .Subscribe(this, static (_, s) => s.Tick())
            .AddTo(_gameplayDisposables);
    }

    private void Tick()
    {
        if (!_mAds!.IsInterstitialAdsTemporaryDisabled.CurrentValue && !_adTimer!.IsOpen.Value && _cooldown.Value > 0)
        {
            _cooldown.Value -= 1;
        }
    }

    private async Task Attempt()
    {
        var popup = _popup!;
        if (popup.IsOpen.Value)
        {
            // Shown by another path: the count starts again once that showing ends, else it would stay at zero.
            LogError("Ad event popup is already open");
        }
        else
        {
            await popup.Show();
        }

        popup.IsOpen.Where(static open => !open).Take(1)
            .Subscribe(this, static (_, s) => s._cooldown.Value = s.Interval)
            .AddTo(_gameplayDisposables);
    }
}
