/*
 * Holds the tunable values and applies remote overrides to them in place. InitWithDefaultsValues
 * must run first, because UpdateWithRemoteValues falls back on whatever each field already holds.
 * An override that is missing, malformed or out of range therefore leaves the asset's value
 * standing.
 */
using Engine.Services.Remote;
using Halvern.AppManagers;
using Halvern.Configs;

namespace Halvern;

/// <summary>
/// The values the remote configuration can change, starting from the configuration assets. Each group
/// of overrides is taken only when the service enables it, and each value only within the range its
/// configuration field declares.
/// </summary>
public sealed class RemoteData
{
    public string ABGroup = string.Empty;
    /// <summary>
    /// The members of these groups must stay fields, since UpdateValue takes them by ref and a
    /// property cannot be passed so.
    /// </summary>
    public FeaturesTogglesRemoteData FeaturesToggles = new();
    public RaceEventRemoteData RaceEvent = new();
    public ChainOfferRemoteData ChainOffer = new();
    public InterstitialAdsTimersRemoteData InterstitialAdsTimers = new();

    public void InitWithDefaultsValues(MConfig mConfig)
    {
        ArgumentNullException.ThrowIfNull(mConfig);
        // The two switches take their defaults from here, not from a configuration asset.
        FeaturesToggles.MiniMissionsEnabled = false;
        FeaturesToggles.ClockTamperProtectionEnabled = true;

        // The numbers are copied one by one, so a later override changes this object and leaves
        // the configuration as it was.
        var race = mConfig.RaceEvent;
        RaceEvent.FirstEventMinLevel = race.FirstEventMinLevel;
        RaceEvent.ShowEventNumberOfTimes = race.ShowEventNumberOfTimes;
        RaceEvent.BetweenEventsMinTimeInterval = race.BetweenEventsMinTimeInterval;
        RaceEvent.RaceDuration = race.RaceDuration;

        var offer = mConfig.ChainOffer;
        ChainOffer.FirstOfferMinLevel = offer.FirstOfferMinLevel;
        ChainOffer.ShowOfferNumberOfTimes = offer.ShowOfferNumberOfTimes;
        ChainOffer.BetweenOffersMinTimeInterval = offer.BetweenOffersMinTimeInterval;
        ChainOffer.OfferDuration = offer.OfferDuration;

        InterstitialAdsTimers.InterstitialAdsInterval = mConfig.Core.InterstitialAdsInterval;
    }

    public void UpdateWithRemoteValues(IRemoteConfig client)
    {
        ArgumentNullException.ThrowIfNull(client);
        var name = client.GetStringValue("ABTestName", string.Empty);
        var group = client.GetStringValue("ABGroupName", string.Empty);
        // A test "Prices" with group "B" gives "Prices:B". Without a test name the group is
        // dropped, and a test without a group gives "Prices:".
        ABGroup = name.Length == 0 ? string.Empty : name + ":" + group;

        client.UpdateValue(ref FeaturesToggles.MiniMissionsEnabled, "IsMiniMissionsEnabled");

        // The clock toggle is optional: without the key the current value stands and nothing is logged.
        if (client.TryGetValue("IsClockTamperProtectionEnabled", out _))
        {
            client.UpdateValue(ref FeaturesToggles.ClockTamperProtectionEnabled, "IsClockTamperProtectionEnabled");
        }

        // A missing or unreadable switch reads as false, so the whole group keeps its defaults.
        if (client.GetBoolValue("IsRaceEventOverrideEnabled", false))
        {
            // Each value is judged alone: one out of range is skipped while the rest of the group
            // still applies.
            client.UpdateValue(ref RaceEvent.BetweenEventsMinTimeInterval, "BetweenEventsMinTimeInterval", ConfigRanges.Of<RaceEventConfig>(nameof(RaceEventConfig.BetweenEventsMinTimeInterval)));
            client.UpdateValue(ref RaceEvent.FirstEventMinLevel, "FirstEventMinLevel", ConfigRanges.Of<RaceEventConfig>(nameof(RaceEventConfig.FirstEventMinLevel)));
            client.UpdateValue(ref RaceEvent.RaceDuration, "RaceDuration", ConfigRanges.Of<RaceEventConfig>(nameof(RaceEventConfig.RaceDuration)));
            client.UpdateValue(ref RaceEvent.ShowEventNumberOfTimes, "ShowEventNumberOfTimes", ConfigRanges.Of<RaceEventConfig>(nameof(RaceEventConfig.ShowEventNumberOfTimes)));
        }

        if (client.GetBoolValue("IsChainOfferOverrideEnabled", false))
        {
            // The key is a literal that must match the service's, while nameof follows a rename of
            // the configuration field whose range is looked up.
            client.UpdateValue(ref ChainOffer.BetweenOffersMinTimeInterval, "BetweenOffersMinTimeInterval", ConfigRanges.Of<ChainOfferConfig>(nameof(ChainOfferConfig.BetweenOffersMinTimeInterval)));
            client.UpdateValue(ref ChainOffer.FirstOfferMinLevel, "FirstOfferMinLevel", ConfigRanges.Of<ChainOfferConfig>(nameof(ChainOfferConfig.FirstOfferMinLevel)));
            client.UpdateValue(ref ChainOffer.OfferDuration, "OfferDuration", ConfigRanges.Of<ChainOfferConfig>(nameof(ChainOfferConfig.OfferDuration)));
            client.UpdateValue(ref ChainOffer.ShowOfferNumberOfTimes, "ShowOfferNumberOfTimes", ConfigRanges.Of<ChainOfferConfig>(nameof(ChainOfferConfig.ShowOfferNumberOfTimes)));
        }

        if (client.GetBoolValue("IsInterstitialAdsTimersOverrideEnabled", false))
        {
            // Binds to the float overload, so fractions are kept.
            client.UpdateValue(ref InterstitialAdsTimers.InterstitialAdsInterval, "InterstitialAdsInterval", ConfigRanges.Of<CoreConfig>(nameof(CoreConfig.InterstitialAdsInterval)));
        }
    }
}
