using Engine.Timing;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Utilities;
using Orlick.Core.Extensions;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// One recurring offer of a reward for a rewarded ad. While its continent is played it tries to become active
/// after a first delay and then at every interval, retrying every 10 s while no rewarded ad is ready. Active,
/// it floats as a bubble over a city when it has a bubble template, or else counts down as a timed offer of
/// the side column. Its timers run on scaled engine time, its countdown on the scaled frame delta.
/// </summary>
public sealed class ForAdOffer
{
    public const float RETRY_DELAY = 10f;

    private readonly MForAdOffers _owner;
    private readonly CompositeDisposable _schedule = new();
    private readonly CompositeDisposable _retry = new();
    private readonly CompositeDisposable _running = new();

    internal ForAdOffer(MForAdOffers owner, AdOfferConfigData config)
    {
        _owner = owner;
        ConfigData = Copy(config);
        EndOffer.Subscribe(this, static (_, offer) => offer.End());
        GrantReward.Subscribe(this, static (_, offer) => offer.Grant());
    }

    public AdOfferConfigData ConfigData { get; }

    public ReactiveProperty<bool> IsActive { get; } = new(false);

    /// <summary>Seconds left of the active offer.</summary>
    public ReactiveProperty<float> TimeLeft { get; } = new(0f);

    /// <summary>0 at activation, 1 at the end.</summary>
    public ReactiveProperty<float> Progress01 { get; } = new(0f);

    public ReactiveProperty<COnCityBubble?> ActiveBubble { get; } = new(null);

    public ReactiveCommand EndOffer { get; } = new();

    public ReactiveCommand GrantReward { get; } = new();

    /// <summary>While any source holds it on, the offer does not activate.</summary>
    public MultiSourceToggle ShowBlockedAdditionalCondition { get; } = new();

    private bool HasBubble => ConfigData.OnCityBubblePrefab.Length > 0;

    /// <summary>Follows the continent level into the schedule: now when it is high enough, else at the first level that is.</summary>
    internal void EnterGameplay(ReactiveProperty<int> level)
    {
        if (!ConfigData.IsEnabled)
        {
            return;
        }

        if (level.Value >= ConfigData.ShowFromLevel)
        {
            Schedule();
            return;
        }

        level.Where(ConfigData.ShowFromLevel, static (l, from) => l >= from)
            .Take(1)
            .Subscribe(this, static (_, offer) => offer.Schedule())
            .AddTo(_schedule);
    }

    internal void LeaveGameplay()
    {
        _schedule.Clear();
        _retry.Clear();
        _running.Clear();
        IsActive.Value = false;
        TimeLeft.Value = 0;
        Progress01.Value = 0;
        ActiveBubble.Value = null;
    }

    private static AdOfferConfigData Copy(AdOfferConfigData c) => new()
    {
        Type = c.Type,
        IsEnabled = c.IsEnabled,
        Duration = c.Duration,
        ShowFromLevel = c.ShowFromLevel,
        FirstShowDelay = c.FirstShowDelay,
        ShowInterval = c.ShowInterval,
        AdPlacement = c.AdPlacement,
        RewardGift = c.RewardGift,
        OnCityBubblePrefab = c.OnCityBubblePrefab,
    };

    private static Observable<Unit> After(float seconds) => Observable.Timer(TimeSpan.FromSeconds(seconds), LoopTiming.Time(TimeKind.Scaled));

    private void Schedule() =>
        After(ConfigData.FirstShowDelay)
            .Subscribe(this, static (_, offer) =>
            {
                offer.TryToActivate();
                Observable.Interval(TimeSpan.FromSeconds(Math.Max(1, offer.ConfigData.ShowInterval)), LoopTiming.Time(TimeKind.Scaled))
                    .Subscribe(offer, static (_, o) => o.TryToActivate())
                    .AddTo(offer._schedule);
            })
            .AddTo(_schedule);

    private void TryToActivate()
    {
        if (IsActive.Value || ShowBlockedAdditionalCondition)
        {
            return;
        }

        if (_owner.Ads?.RewardedAvailable == true)
        {
            Activate();
            return;
        }

        _retry.Clear();
        After(RETRY_DELAY).Subscribe(this, static (_, offer) => offer.TryToActivate()).AddTo(_retry);
    }

    private void Activate()
    {
        _retry.Clear();
        _running.Clear();
        if (!HasBubble)
        {
            TimeLeft.Value = ConfigData.Duration;
            Progress01.Value = 0;
            IsActive.Value = true;
            Observable.EveryUpdate().Subscribe(this, static (_, offer) => offer.CountDown()).AddTo(_running);
            return;
        }

        var free = ConfigData.Type == AdOfferType.MoneyBubble && _owner.Data?.ForFreeMoneyBubbleGained.Value == false;
        var bubble = _owner.Bubbles?.SpawnRewardOfferBubble(ConfigData.OnCityBubblePrefab, free, ConfigData.Duration);
        if (bubble == null)
        {
            IsActive.Value = false;
            return;
        }

        if (bubble.RewardAmountText != null && ConfigData.RewardGift != null)
        {
            bubble.RewardAmountText.Text = ConfigData.RewardGift.Description;
        }

        ActiveBubble.Value = bubble;
        TimeLeft.Value = ConfigData.Duration;
        Progress01.Value = 0;
        IsActive.Value = true;
        bubble.LifetimeProgress.Subscribe(this, static (p, offer) =>
            {
                offer.Progress01.Value = p;
                offer.TimeLeft.Value = (1 - p) * offer.ConfigData.Duration;
            })
            .AddTo(_running);
        bubble.PickedUp.Take(1).Subscribe((this, bubble), static (_, s) => s.Item1.PickUp(s.bubble).RunParallel()).AddTo(_running);
        bubble.DespawnWithAnimation.Take(1).Subscribe(this, static (_, offer) => offer.EndOffer.Execute(Unit.Default)).AddTo(_running);
    }

    private void CountDown()
    {
        var dt = Engine.Timing.GameTime.DeltaTime;
        if (TimeLeft.Value - dt <= 0)
        {
            TimeLeft.Value = 0;
            Progress01.Value = 1;
            _running.Clear();
            IsActive.Value = false;
            return;
        }

        TimeLeft.Value -= dt;
        Progress01.Value = 1 - (TimeLeft.Value / ConfigData.Duration);
    }

    /// <summary>The tap has already taken the bubble away, so the offer has ended while this runs; a refused ad grants nothing.</summary>
    private async Task PickUp(COnCityBubble bubble)
    {
        if (bubble.IsForFree)
        {
            if (ConfigData.Type == AdOfferType.MoneyBubble && _owner.Data != null)
            {
                _owner.Data.ForFreeMoneyBubbleGained.Value = true;
            }
        }
        else if (_owner.Ads == null || !await _owner.Ads.ShowRewarded(ConfigData.AdPlacement))
        {
            return;
        }

        var fx = _owner.GiftFx;
        fx?.SpawnMoneyFx(bubble.PickUpFxSpawnT ?? bubble.Transform).RunParallel();
        Sound.PlaySound(SoundTypes.GiftReceived);
        await GameTask.Delay(fx?.AnimationDuration ?? 0f, TimeKind.Scaled);
        GrantReward.Execute(Unit.Default);
    }

    private void End()
    {
        _running.Clear();
        IsActive.Value = false;
        ActiveBubble.Value = null;
    }

    private void Grant()
    {
        ConfigData.RewardGift?.Grant(string.Empty);
        _owner.Missions?.AdOfferRewardGranted.Execute(ConfigData.Type);
    }
}
