using Engine.Timing;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// The timed chain offer: a chain of reward entries taken strictly in order, each free or for a number of
/// rewarded ads. Once the player has gained enough levels and the pause after the last offer's planned end
/// has passed, an offer runs for a fixed time, up to a number of times over the game. Its progress lives in
/// the chain-offer record, so a running offer survives restarts; the chain-offer window grants the gifts and
/// reports each step here. The one-shot wait and the once-a-second check run on scaled engine time.
/// </summary>
public sealed class MChainOffer : Manager<MChainOffer>
{
    private const double ONE_SECOND = 1;

    private readonly CompositeDisposable _stateDisposables = new();
    private MConfig? _mConfig;
    private MRemoteConfig? _mRemoteConfig;
    private MData? _mData;

    /// <summary>True while an offer runs.</summary>
    public ReactiveProperty<bool> IsOfferActive { get; } = new(false);

    /// <summary>Whole seconds left of the running offer; 0 when none runs.</summary>
    public ReactiveProperty<int> OfferTimeLeft { get; } = new(0);

    public ChainOfferSaveData SaveData => Data.ChainOfferSD;

    public ChainOfferConfig OfferConfig => Config.ChainOffer;

    public ChainOfferRemoteData OfferConfigRemote => Remote.Data.ChainOffer;

    private MData Data => _mData ?? throw new InvalidOperationException("The chain offer has not started.");

    private MConfig Config => _mConfig ?? throw new InvalidOperationException("The chain offer has not started.");

    private MRemoteConfig Remote => _mRemoteConfig ?? throw new InvalidOperationException("The chain offer has not started.");

    /// <summary>−1 when there are no entries or the first is not received; else the last entry of the leading run of received ones.</summary>
    public int GetLastClaimedRewardIndex()
    {
        var rewards = SaveData.RewardsData;
        var last = -1;
        while (last + 1 < rewards.Length && rewards[last + 1].IsReceived)
        {
            last++;
        }

        return last;
    }

    /// <summary>Only the entry after the leading received run can be ready: when it is free or its ads are watched.</summary>
    public bool IsRewardReadyForClaim(int rewardIndex)
    {
        if (rewardIndex != GetLastClaimedRewardIndex() + 1 || !HasEntry(rewardIndex))
        {
            return false;
        }

        var entry = OfferConfig.OfferEntries[rewardIndex];
        return entry.IsFree || SaveData.RewardsData[rewardIndex].RewardedAdsWatched >= entry.RewardAdsRequirement;
    }

    public void TrackRewardAdView(int rewardIndex)
    {
        if (!HasEntry(rewardIndex))
        {
            LogError($"No chain offer entry {rewardIndex} to count an ad for");
            return;
        }

        SaveData.RewardsData[rewardIndex].RewardedAdsWatched += 1;
        Data.SaveChainOfferData();
    }

    public bool IsRewardGiftGranted(int rewardIndex, int giftIndex) =>
        HasEntry(rewardIndex) && giftIndex is >= 0 and < 32 && (SaveData.RewardsData[rewardIndex].GrantedGiftsMask & (1 << giftIndex)) != 0;

    /// <summary>Records one granted gift; the entry is claimed once all its gifts are. The gifts changed the continent, so it is saved too.</summary>
    public void TrackRewardGiftGrant(int rewardIndex, int giftIndex)
    {
        if (!HasEntry(rewardIndex) || giftIndex is < 0 or >= 32)
        {
            LogError($"No chain offer gift {giftIndex} of entry {rewardIndex} to record");
            return;
        }

        ref var saved = ref SaveData.RewardsData[rewardIndex];
        saved.GrantedGiftsMask |= 1 << giftIndex;
        var gifts = OfferConfig.OfferEntries[rewardIndex].Rewards.Count;
        var all = gifts >= 32 ? -1 : (1 << gifts) - 1;
        if ((saved.GrantedGiftsMask & all) == all)
        {
            TrackRewardClaim(rewardIndex);
        }
        else
        {
            Data.SaveChainOfferData();
        }

        Data.SaveContinentData();
    }

    /// <summary>Marks the entry received and saves; the offer ends once every entry is received.</summary>
    public void TrackRewardClaim(int rewardIndex)
    {
        if (!HasEntry(rewardIndex))
        {
            LogError($"No chain offer entry {rewardIndex} to claim");
            return;
        }

        SaveData.RewardsData[rewardIndex].IsReceived = true;
        Data.SaveChainOfferData();
        if (SaveData.IsOfferActive && AllReceived())
        {
            EndOffer();
        }
    }

    protected override async Task ManagerInitialization()
    {
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mRemoteConfig = await Managers.ResolveAsync<MRemoteConfig>();
        _mData = await Managers.ResolveAsync<MData>();
        IsOfferActive.Value = false;
        OfferTimeLeft.Value = 0;
        if (_mConfig == null || _mRemoteConfig == null || _mData == null)
        {
            LogError("The configuration, remote values or player data are missing; no chain offer runs.");
            return;
        }

        DelayedInitialization().RunParallel();
    }

    protected override void OnManagerDisable() => _stateDisposables.Clear();

    private static Observable<Unit> EverySecond() =>
        Observable.Interval(TimeSpan.FromSeconds(ONE_SECOND), LoopTiming.Time(TimeKind.Scaled));

    private bool HasEntry(int rewardIndex) =>
        rewardIndex >= 0 && rewardIndex < OfferConfig.OfferEntries.Count && rewardIndex < SaveData.RewardsData.Length;

    private async Task DelayedInitialization()
    {
        await Remote.RemoteDataInitialized.FirstAsync();
        if (SaveData.IsOfferActive)
        {
            BindActiveOffer();
        }
        else
        {
            BindPendingOffer();
        }
    }

    private void BindPendingOffer()
    {
        _stateDisposables.Clear();
        var remote = OfferConfigRemote;
        if (SaveData.OfferShownCount >= remote.ShowOfferNumberOfTimes)
        {
            return;
        }

        var minLevel = remote.FirstOfferMinLevel - 1;
        if (Data.TotalLevelsGained.Value >= minLevel)
        {
            Cooldown();
            return;
        }

        Data.TotalLevelsGained
            .Where(minLevel, static (levels, min) => levels >= min)
            .Take(1)
            .Subscribe(this, static (_, offer) => offer.Cooldown())
            .AddTo(_stateDisposables);
    }

    /// <summary>The pause counts from the last offer's planned end, so a chain finished early does not bring the next one sooner.</summary>
    private void Cooldown()
    {
        var next = UtilityCalculations.After(SaveData.LastOfferEndTime.Value, OfferConfigRemote.BetweenOffersMinTimeInterval);
        if (next <= GameClock.Now)
        {
            ActivateOffer();
            return;
        }

        Observable.Timer(TimeSpan.FromSeconds(UtilityCalculations.WholeSecondsUntil(next)), LoopTiming.Time(TimeKind.Scaled))
            .Subscribe(this, static (_, offer) => offer.ActivateOffer())
            .AddTo(_stateDisposables);
    }

    private void ActivateOffer()
    {
        _stateDisposables.Clear();
        var record = SaveData;
        var now = GameClock.Now;
        record.IsOfferActive = true;
        record.OfferShownCount += 1;
        record.LastOfferStartTime = now;
        record.LastOfferEndTime = UtilityCalculations.After(now, OfferConfigRemote.OfferDuration);
        record.RewardsData = new OfferRewardData[OfferConfig.OfferEntries.Count];
        Data.SaveChainOfferData();
        BindActiveOffer();
    }

    private void BindActiveOffer()
    {
        _stateDisposables.Clear();
        GrowRewardsToEntries();
        if (AllReceived() || !CheckTimeout())
        {
            EndOffer();
            return;
        }

        EverySecond()
            .Subscribe(this, static (_, offer) =>
            {
                if (!offer.CheckTimeout())
                {
                    offer.EndOffer();
                }
            })
            .AddTo(_stateDisposables);
        IsOfferActive.Value = true;
    }

    /// <summary>The end is recomputed from the start with the current duration, so a raised remote duration extends a running offer.</summary>
    private bool CheckTimeout()
    {
        OfferTimeLeft.Value = UtilityCalculations.WholeSecondsUntil(UtilityCalculations.After(SaveData.LastOfferStartTime.Value, OfferConfigRemote.OfferDuration));
        return OfferTimeLeft.Value > 0;
    }

    private void EndOffer()
    {
        _stateDisposables.Clear();
        IsOfferActive.Value = false;
        OfferTimeLeft.Value = 0;
        SaveData.IsOfferActive = false;
        Data.SaveChainOfferData();
        BindPendingOffer();
    }

    private bool AllReceived()
    {
        foreach (var reward in SaveData.RewardsData)
        {
            if (!reward.IsReceived)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A stored offer made before entries were added to the configuration gets cleared entries for the new ones.</summary>
    private void GrowRewardsToEntries()
    {
        var record = SaveData;
        var entries = OfferConfig.OfferEntries.Count;
        if (record.RewardsData.Length >= entries)
        {
            return;
        }

        LogWarning($"The stored chain offer has {record.RewardsData.Length} entries where the configuration has {entries}; the new ones start cleared");
        var grown = new OfferRewardData[entries];
        record.RewardsData.CopyTo(grown, 0);
        record.RewardsData = grown;
        Data.SaveChainOfferData();
    }
}
