using Halvern.Configs;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// The two recurring offers of a reward for a rewarded ad: the money bubble and the speed booster. They run
/// while a continent is played and stop, cleared, when it is left; the speed-booster offer holds back while a
/// speed booster runs. Nothing is stored but the player's free first money bubble.
/// </summary>
public sealed class MForAdOffers : Manager<MForAdOffers>
{
    private readonly List<ForAdOffer> _all = new(2);

    public ForAdOffer? MoneyBubble { get; private set; }

    public ForAdOffer? SpeedBooster { get; private set; }

    /// <summary>Both offers, the speed booster first.</summary>
    public IReadOnlyList<ForAdOffer> All => _all;

    internal MAds? Ads { get; private set; }

    internal MData? Data { get; private set; }

    internal MOnCitiesBubbles? Bubbles { get; private set; }

    internal MGiftFxSpawn? GiftFx { get; private set; }

    internal MMissions? Missions { get; private set; }

    /// <summary>The first offer configured with <paramref name="type"/>; none for a type neither has.</summary>
    public ForAdOffer? GetOffer(AdOfferType type)
    {
        foreach (var offer in _all)
        {
            if (offer.ConfigData.Type == type)
            {
                return offer;
            }
        }

        return null;
    }

    protected override async Task ManagerInitialization()
    {
        var config = await Managers.ResolveAsync<MConfig>();
        Data = await Managers.ResolveAsync<MData>();
        var meta = await Managers.ResolveAsync<MMeta>();
        Ads = await Managers.ResolveAsync<MAds>();
        var gameMode = await Managers.ResolveAsync<MGameMode>();
        Bubbles = await Managers.ResolveAsync<MOnCitiesBubbles>();
        GiftFx = await Managers.ResolveAsync<MGiftFxSpawn>();
        Missions = await Managers.ResolveAsync<MMissions>();
        if (config == null || Data == null || meta == null || gameMode == null)
        {
            LogError("The configuration, player data, economy or game mode is missing; no offers for an ad run.");
            return;
        }

        SpeedBooster = new ForAdOffer(this, config.Core.SpeedBoosterAdOffer);
        MoneyBubble = new ForAdOffer(this, config.Core.MoneyBubbleAdOffer);
        _all.Add(SpeedBooster);
        _all.Add(MoneyBubble);
        Data.SpeedBoosterActiveTimer
            .Select(static left => left > 0)
            .DistinctUntilChanged()
            .Subscribe(this, static (running, m) => m.SpeedBooster!.ShowBlockedAdditionalCondition.SetToggleValueFor(m, running))
            .AddTo(LifetimeDisposables);
        gameMode.CurrentGameMode
            .Select(static mode => mode == GameMode.ContinentGameplay)
            .DistinctUntilChanged()
            .Subscribe((this, meta), static (playing, s) => s.Item1.FollowGameplay(playing, s.meta.CCLevelRx))
            .AddTo(LifetimeDisposables);
    }

    protected override void OnManagerDisable()
    {
        foreach (var offer in _all)
        {
            offer.LeaveGameplay();
        }
    }

    private void FollowGameplay(bool playing, ReactiveProperty<int> level)
    {
        foreach (var offer in _all)
        {
            if (playing)
            {
                offer.EnterGameplay(level);
            }
            else
            {
                offer.LeaveGameplay();
            }
        }
    }
}
