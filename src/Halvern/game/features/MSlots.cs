using System.Globalization;
using System.Text;
using Engine;
using Halvern.Configs;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// The rules of the three-reel slot machine. A spin is decided the moment it starts (the ticket taken, the
/// outcome drawn, the reels filled to match, the combinations worked out) and stays pending until the view
/// has animated it and claims it. The very first spin, before the tutorial chest is opened, is free and
/// always three chests. A pending ticket spin is paid without animation when the game pauses or quits.
/// </summary>
public sealed class MSlots : Manager<MSlots>
{
    public const int REELS_COUNT = 3;
    public const string SLOTS_SOURCE = "slots";
    public const string TUTORIAL_CHEST_REASON = "InInventoryTutor";

    /// <summary>Authored: writes the spin and claim lines.</summary>
    internal bool _enableLog = true;

    private readonly List<SlotSymbolData> _candidates = new();
    private readonly List<SlotSymbolType> _picked = new(REELS_COUNT);
    private MConfig _config = null!;
    private MData _data = null!;
    private MMeta _meta = null!;
    private MGachaItems _gacha = null!;

    /// <summary>The player holds a ticket or has a free ad charge left.</summary>
    public ReactiveProperty<bool> HasAvailableSpin { get; } = new();

    /// <summary>The spin drawn and not yet claimed.</summary>
    public SlotSpinResult? PendingResult { get; private set; }

    public bool HasPendingResult => PendingResult != null;

    /// <summary>Debug: every ticket spin is three of <see cref="DebugForcedSymbol"/>.</summary>
    public bool DebugForceTripleMatch { get; set; }

    public SlotSymbolType DebugForcedSymbol { get; set; }

    public SlotsConfig SlotsConfig => _config.Slots;

    /// <summary>The tutorial chest has not been opened, so the next spin is the free tutorial one.</summary>
    public bool IsTutorialSpinPending => !_data.GachaTutorialCaseOpened.Value;

    public bool CanSpinForTicket => IsTutorialSpinPending || _data.SlotTickets.Value >= SlotsConfig.TicketsPerSpin;

    /// <summary>
    /// The outcome of one draw <paramref name="r"/> in [0, 1]: 1 (no match), 2 (two of a kind) or 3 (three of
    /// <paramref name="tripleSymbol"/>), by the outcome weights and the symbols' triple weights in their order.
    /// </summary>
    public static int PickOutcome(SlotsConfig config, float r, out SlotSymbolType tripleSymbol)
    {
        ArgumentNullException.ThrowIfNull(config);
        tripleSymbol = default;
        var triples = 0f;
        foreach (var symbol in config.Symbols)
        {
            triples += symbol.TripleOutcomeWeight;
        }

        var x = r * (triples + config.NoMatchOutcomeWeight + config.TwoMatchOutcomeWeight);
        if (x < config.NoMatchOutcomeWeight)
        {
            return 1;
        }

        x -= config.NoMatchOutcomeWeight;
        if (x < config.TwoMatchOutcomeWeight)
        {
            return 2;
        }

        x -= config.TwoMatchOutcomeWeight;
        foreach (var symbol in config.Symbols)
        {
            if (symbol.TripleOutcomeWeight <= 0)
            {
                continue;
            }

            if (x < symbol.TripleOutcomeWeight)
            {
                tripleSymbol = symbol.Type;
                return 3;
            }

            x -= symbol.TripleOutcomeWeight;
        }

        return 1;
    }

    /// <summary>Starts a spin: the tutorial one, or one paid with tickets; nothing while one is pending or tickets are short.</summary>
    public SlotSpinResult? TrySpinForTicket()
    {
        if (HasPendingResult)
        {
            return null;
        }

        SlotSpinSource source;
        if (IsTutorialSpinPending)
        {
            source = SlotSpinSource.Tutorial;
        }
        else if (_data.TrySpendSlotTickets(SlotsConfig.TicketsPerSpin))
        {
            source = SlotSpinSource.Ticket;
        }
        else
        {
            return null;
        }

        var result = RollSpinResult(source);
        PendingResult = result;
        RefreshAvailableSpin();
        if (_enableLog)
        {
            Log(string.Format(CultureInfo.InvariantCulture, "Slots spin ({0}): {1} | {2} | {3}, ", result.Source, result.Symbols[0], result.Symbols[1], result.Symbols[2])
                + string.Format(CultureInfo.InvariantCulture, "match {0}, coins {1}, combinations [{2}]", result.MatchCount, result.CoinsAmount, CombinationsText(result)));
        }

        return result;
    }

    /// <summary>Pays the pending spin: its coins, then the tutorial chest or the combinations' gifts; nothing without one.</summary>
    public void ClaimPendingResult(bool withAnimation)
    {
        var result = PendingResult;
        if (result == null)
        {
            return;
        }

        PendingResult = null;
        if (result.CoinsAmount > 0)
        {
            _meta.AddIncomeRaw(result.CoinsAmount);
        }

        var paysMoney = result.CoinsAmount > 0;
        if (result.Source == SlotSpinSource.Tutorial)
        {
            Managers.Resolve<MAnalytics>()?.TrackGachaChestGet(_config.Gacha.InInventoryCasePreset?.AssetName ?? string.Empty, TUTORIAL_CHEST_REASON);
            _gacha.OpenTutorCase(withAnimation);
        }
        else
        {
            paysMoney |= GrantCombinations(result, withAnimation);
        }

        if (paysMoney)
        {
            _data.SaveContinentData();
        }
        else
        {
            _data.SaveData();
        }

        RefreshAvailableSpin();
        if (_enableLog)
        {
            Log(string.Format(CultureInfo.InvariantCulture, "Slots spin claimed: coins {0}, combinations [{1}]", result.CoinsAmount, CombinationsText(result)));
        }
    }

    /// <summary>Pays a pending ticket spin without animation; a tutorial spin stays pending.</summary>
    public void ClaimPendingResultInBackground()
    {
        if (PendingResult is { Source: not SlotSpinSource.Tutorial })
        {
            ClaimPendingResult(withAnimation: false);
        }
    }

    /// <summary>Adds the tickets a watched free-ticket ad gives and answers how many.</summary>
    public int ClaimFreeAdTickets()
    {
        var amount = SlotsConfig.FreeAdTicketsAmount;
        _data.AddSlotTickets(amount);
        if (_enableLog)
        {
            Log(string.Format(CultureInfo.InvariantCulture, "Slots free ad tickets claimed: {0}", amount));
        }

        return amount;
    }

    /// <summary>
    /// The free-ticket ad claims left: all of them once the reset interval has passed since the last reset, by
    /// the game clock (the clock the ad button counts on), else the stored count.
    /// </summary>
    public int GetFreeAdSpinsLeft()
    {
        var config = SlotsConfig;
        var left = _data.SlotsFreeSpinsClaimsLeft.Value;
        if (left >= config.FreeAdSpinsPerDay || (GameClock.UtcNow - _data.SlotsFreeSpinsResetDate.Value).TotalSeconds >= config.FreeAdSpinsResetInterval)
        {
            return config.FreeAdSpinsPerDay;
        }

        return Math.Max(0, left);
    }

    public bool HasFreeAdSpinCharges() => GetFreeAdSpinsLeft() > 0;

    /// <summary>One symbol by the reel weights, as the spinning strips show them.</summary>
    public SlotSymbolType PickRandomReelSymbol()
    {
        _picked.Clear();
        return PickSymbolByReelWeight(_picked);
    }

    protected override async Task ManagerInitialization()
    {
        var config = await Managers.ResolveAsync<MConfig>();
        var data = await Managers.ResolveAsync<MData>();
        var meta = await Managers.ResolveAsync<MMeta>();
        var gacha = await Managers.ResolveAsync<MGachaItems>();
        if (config == null || data == null || meta == null || gacha == null)
        {
            LogError("Couldn't initialize: the configuration, the player data, the economy and the items are needed");
            AbortRegistration();
            return;
        }

        (_config, _data, _meta, _gacha) = (config, data, meta, gacha);
        BindAvailableSpin();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && _data != null)
        {
            ClaimPendingResultInBackground();
        }
    }

    protected override void OnApplicationQuit()
    {
        if (_data != null)
        {
            ClaimPendingResultInBackground();
        }
    }

    private static string CombinationsText(SlotSpinResult result)
    {
        var text = new StringBuilder();
        foreach (var combination in result.Combinations)
        {
            if (text.Length > 0)
            {
                text.Append(", ");
            }

            text.Append(CultureInfo.InvariantCulture, $"{combination.Symbol} x{combination.SymbolsCount} -> {combination.Reward?.AssetName}");
        }

        return text.ToString();
    }

    private void BindAvailableSpin()
    {
        _data.SlotTickets.Subscribe(this, static (_, m) => m.RefreshAvailableSpin()).AddTo(LifetimeDisposables);
        _data.SlotsFreeSpinsClaimsLeft.Subscribe(this, static (_, m) => m.RefreshAvailableSpin()).AddTo(LifetimeDisposables);
        _data.SlotsFreeSpinsResetDate.Subscribe(this, static (_, m) => m.RefreshAvailableSpin()).AddTo(LifetimeDisposables);

        // The free charges come back with time alone; the game clock is read once a second of game time.
        Observable.Interval(TimeSpan.FromSeconds(1)).Subscribe(this, static (_, m) => m.RefreshAvailableSpin()).AddTo(LifetimeDisposables);
    }

    private void RefreshAvailableSpin() => HasAvailableSpin.Value = _data.SlotTickets.Value > 0 || HasFreeAdSpinCharges();

    /// <summary>Grants each combination's gift; only the spin's first chest may play its opening. Answers whether money was among them.</summary>
    private static bool GrantCombinations(SlotSpinResult result, bool withAnimation)
    {
        var paysMoney = false;
        var chestShown = false;
        foreach (var combination in result.Combinations)
        {
            switch (combination.Reward)
            {
                case MetaChestGift chest:
                    _ = chest.Grant(SLOTS_SOURCE, withAnimation && !chestShown);
                    chestShown = true;
                    break;
                case { } gift:
                    paysMoney |= gift is MoneyGift;
                    gift.Grant(SLOTS_SOURCE);
                    break;
            }
        }

        return paysMoney;
    }

    private SlotSpinResult RollSpinResult(SlotSpinSource source)
    {
        var config = SlotsConfig;
        var result = new SlotSpinResult(source);
        if (source == SlotSpinSource.Tutorial)
        {
            FillTriple(result, config.TutorialSpinSymbol);
        }
        else if (DebugForceTripleMatch)
        {
            FillTriple(result, DebugForcedSymbol);
        }
        else
        {
            var match = PickOutcome(config, GameRandom.Value, out var triple);
            if (match == 3)
            {
                FillTriple(result, triple);
            }
            else if (match == 2)
            {
                FillPair(result);
            }
            else
            {
                FillNoMatch(result);
            }
        }

        config.FillCombinations(result.Symbols, result.Combinations);
        if (!result.HasCombination)
        {
            result.CoinsAmount = _meta.CalculateMoneyForCrystals(config.NoMatchCoinsRawAmount);
        }

        return result;
    }

    private static void FillTriple(SlotSpinResult result, SlotSymbolType symbol)
    {
        result.MatchCount = 3;
        Array.Fill(result.Symbols, symbol);
    }

    /// <summary>Two reels show the pair; the third, chosen at random, shows another symbol.</summary>
    private void FillPair(SlotSpinResult result)
    {
        result.MatchCount = 2;
        _picked.Clear();
        var pair = PickSymbolByReelWeight(_picked);
        _picked.Add(pair);
        var odd = PickSymbolByReelWeight(_picked);
        var oddReel = GameRandom.Range(0, REELS_COUNT);
        for (var i = 0; i < REELS_COUNT; i++)
        {
            result.Symbols[i] = i == oddReel ? odd : pair;
        }
    }

    /// <summary>Each reel excludes the symbols already placed, so the three differ whenever three symbols exist.</summary>
    private void FillNoMatch(SlotSpinResult result)
    {
        result.MatchCount = 1;
        _picked.Clear();
        for (var i = 0; i < REELS_COUNT; i++)
        {
            var symbol = PickSymbolByReelWeight(_picked);
            result.Symbols[i] = symbol;
            _picked.Add(symbol);
        }
    }

    private SlotSymbolType PickSymbolByReelWeight(List<SlotSymbolType> excluded)
    {
        var symbols = SlotsConfig.Symbols;
        _candidates.Clear();
        var total = 0f;
        foreach (var symbol in symbols)
        {
            if (!excluded.Contains(symbol.Type))
            {
                _candidates.Add(symbol);
                total += symbol.ReelWeight;
            }
        }

        if (_candidates.Count == 0)
        {
            return symbols.Count > 0 ? symbols[0].Type : default;
        }

        var target = GameRandom.Value * total;
        foreach (var candidate in _candidates)
        {
            if (target < candidate.ReelWeight)
            {
                return candidate.Type;
            }

            target -= candidate.ReelWeight;
        }

        return _candidates[^1].Type;
    }
}
