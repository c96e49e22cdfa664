using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.Features.Offers;

/// <summary>
/// A started game for the chain offer: a data folder holding the levels gained, remote timing values served
/// when the test gives them, the authored entries or the test's own, and the chain-offer manager once it has
/// bound its stored state.
/// </summary>
internal sealed class ChainGame
{
    private readonly Func<ConfigLibrary, List<ChainOfferEntryData>>? _entries;
    private readonly Dictionary<string, object> _served = new();

    public ChainGame(
        TestHost host,
        int levelsGained = 5,
        int? showTimes = null,
        int? between = null,
        int? duration = null,
        Func<ConfigLibrary, List<ChainOfferEntryData>>? entries = null)
    {
        Host = host;
        _entries = entries;
        host.Settings.SetInt(nameof(MData.TotalLevelsGained), levelsGained);
        if (showTimes != null || between != null || duration != null)
        {
            _served["IsChainOfferOverrideEnabled"] = true;
            _served["FirstOfferMinLevel"] = 6;
            _served["ShowOfferNumberOfTimes"] = showTimes ?? 1;
            _served["BetweenOffersMinTimeInterval"] = between ?? 604800;
            _served["OfferDuration"] = duration ?? 86400;
        }
    }

    public TestHost Host { get; }

    public MChainOffer Offer => Managers.Resolve<MChainOffer>() ?? throw new InvalidOperationException("The chain offer is not registered.");

    public MData Data => Managers.Resolve<MData>()!;

    public ChainOfferSaveData Record => Data.ChainOfferSD;

    /// <summary>The record as stored now.</summary>
    public string Stored => Host.Settings.GetString(MData.CHAIN_OFFER_DATA_KEY);

    /// <summary>Entries of one gift each by asset name, free or for ads.</summary>
    public static Func<ConfigLibrary, List<ChainOfferEntryData>> Entries(params (int Ads, string[] Gifts)[] entries) =>
        library => entries.Select(e => new ChainOfferEntryData
        {
            IsFree = e.Ads == 0,
            RewardAdsRequirement = e.Ads,
            Rewards = e.Gifts.Select(g => library.Find<GiftBase>(g) ?? throw new InvalidOperationException("No gift " + g)).ToList(),
        }).ToList();

    /// <summary>Starts the game (again, after a restart: the new services serve the same remote values) and runs until the chain offer has bound its stored state.</summary>
    public ChainGame Start()
    {
        foreach (var (key, value) in _served)
        {
            Host.Services.RemoteConfig.ServedValues[key] = value;
        }

        var library = ConfigLibrary.Load();
        if (_entries != null)
        {
            library.Get<ChainOfferConfig>().OfferEntries = _entries(library);
        }

        Host.StartGame(library);
        Host.RunUntilStep("12_game_fully_launched", maxSeconds: 15);
        Host.RunUntil(() => Managers.Resolve<MChainOffer>() != null, maxSeconds: 5);
        Host.Step();
        return this;
    }

    /// <summary>Every configured entry received, in order, as the window reports them.</summary>
    public void ClaimAll()
    {
        for (var i = 0; i < Offer.OfferConfig.OfferEntries.Count; i++)
        {
            Offer.TrackRewardClaim(i);
        }
    }

    /// <summary>Time passes on the device with the game running; then the once-a-second check runs.</summary>
    public void Pass(double seconds)
    {
        Host.Wait(seconds);
        Host.Run(1.05);
    }
}
