/*
 * Exposes live game state to the debug panel through attributed properties and methods. Properties
 * keep no copy: each read or write looks its manager up at that moment, so the panel can be drawn
 * before the managers exist. Most button actions await their manager instead and then write to it,
 * doing nothing if it resolves to null. Money passes through FormatMoney and ParseMoney, because
 * the panel edits it as text.
 */
using System.Globalization;
using Engine;
using Engine.Services;
using Engine.Services.Debug;
using Halvern.Components;
using Halvern.Configs;
using Orlick.Core.ManagersCore;

namespace Halvern.AppManagers;

/// <summary>
/// What the debug panel offers testers: values read when drawn and written when changed, and actions
/// run from buttons. They bypass the game's own rules. A value whose manager is not there reads as
/// false, 0 or "0" and ignores writes.
/// </summary>
public sealed class DebugOptions
{
    public const string APP_OPTIONS = "App Options";
    public const string GAMEPLAY_OPTIONS = "Gameplay Options";
    public const string SLOTS = "Slots";

    /// <summary>Up to this the money is shown whole; above it, with five significant digits and an exponent.</summary>
    public const double MONEY_WHOLE_LIMIT = 100000;

    /// <summary>
    /// These caps are what SetMaxMoney writes; the setters for keys and crystals do not clamp to
    /// them.
    /// </summary>
    public const int MAX_KEYS = 99;
    public const int MAX_CRYSTALS = 9999;
    /// <summary>
    /// Written to TotalLevelsGained, which MPlayServices also compares with the cloud copy, so
    /// using the button affects whether a cloud save is committed.
    /// </summary>
    public const int SHOW_CONTINENT_BUTTON_LEVELS = 999;

    /// <summary>Read from the ads manager; switching on is refused there while no-ads is owned or the developer switch keeps ads off.</summary>
    [DebugOption(Category = APP_OPTIONS, Order = 0, Label = "Ads enabled")]
    public bool AdsEnabled
    {
        get => Managers.Resolve<MAds>()?.AdsEnabled ?? false;
        set
        {
            if (Managers.Resolve<MAds>() is not { } ads)
            {
                return;
            }

            // The manager has the last word: after a refused switch-on the getter still returns
            // the manager's own value, not the one set here.
            if (value)
            {
                ads.EnableAds();
            }
            else
            {
                ads.DisableAds();
            }
        }
    }

    /// <summary>
    /// The number is stored as typed or stepped; no range is checked here.
    /// </summary>
    [DebugOption(Category = GAMEPLAY_OPTIONS, Order = 11, Increment = 1)]
    public int CurrentLevel
    {
        get => Data?.CCData.Level ?? 0;
        set
        {
            if (Data is { } data)
            {
                data.CCData.Level = value;
            }
        }
    }

    [DebugOption(Category = GAMEPLAY_OPTIONS, Order = 11, Increment = 1)]
    public int CurrentKeys
    {
        get => Data?.CCData.Keys ?? 0;
        set
        {
            if (Data is { } data)
            {
                data.CCData.Keys = value;
            }
        }
    }

    /// <summary>A text, so that money past the whole numbers can be typed (the desktop's panel shows it only).</summary>
    [DebugOption(Category = GAMEPLAY_OPTIONS, Order = 12)]
    public string CurrentMoney
    {
        // Above the limit the text is rounded, so writing it back can change the amount: 123456
        // reads as 12346E+1, which parses to 123460.
        get => FormatMoney(Data?.CCData.Money ?? 0);
        set
        {
            if (Data is { } data)
            {
                // Text that cannot be parsed sets the money to 0 instead of leaving the old
                // amount.
                data.CCData.Money = ParseMoney(value);
            }
        }
    }

    [DebugOption(Category = GAMEPLAY_OPTIONS, Order = 16, Increment = 1)]
    public int CurrentCrystals
    {
        get => Data?.Crystals.Value ?? 0;
        set
        {
            if (Data is { } data)
            {
                data.Crystals.Value = value;
            }
        }
    }

    [DebugOption(Category = GAMEPLAY_OPTIONS, Order = 17, Increment = 1)]
    public int CurrentSkipIts
    {
        get => Data?.SkipIts.Value ?? 0;
        set
        {
            if (Data is { } data)
            {
                data.SkipIts.Value = value;
            }
        }
    }

    [DebugOption(Category = GAMEPLAY_OPTIONS, Order = 18, Increment = 1)]
    public int CurrentSlotTickets
    {
        get => Data?.SlotTickets.Value ?? 0;
        set
        {
            if (Data is { } data)
            {
                data.SlotTickets.Value = value;
            }
        }
    }

    /// <summary>Read from the slot machine; without one nothing is forced.</summary>
    [DebugOption(Category = SLOTS, Order = 1, Label = "Force 3 of a kind")]
    public bool SlotsForceTripleMatch
    {
        get => MSlots.Resolve()?.DebugForceTripleMatch ?? false;
        set
        {
            if (MSlots.Resolve() is { } slots)
            {
                slots.DebugForceTripleMatch = value;
            }
        }
    }

    [DebugOption(Category = SLOTS, Order = 2, Label = "Forced symbol")]
    public SlotSymbolType SlotsForcedSymbol
    {
        // Coins is also what shows when there is no slot machine, so it does not prove that a
        // symbol was chosen.
        get => MSlots.Resolve()?.DebugForcedSymbol ?? SlotSymbolType.Coins;
        set
        {
            if (MSlots.Resolve() is { } slots)
            {
                slots.DebugForcedSymbol = value;
            }
        }
    }

    /// <summary>
    /// Null until the data manager is registered. Setters capture it once in a pattern, so the
    /// check and the write use the same instance.
    /// </summary>
    private static MData? Data => Managers.Resolve<MData>();

    /// <summary>"0" up to <see cref="MONEY_WHOLE_LIMIT"/>, "00000E+0" above.</summary>
    public static string FormatMoney(double money) =>
        money.ToString(money <= MONEY_WHOLE_LIMIT ? "0" : "00000E+0", CultureInfo.CurrentCulture);

    /// <summary>A number in the device's format; text that is no number, or a negative one, is 0.</summary>
    public static double ParseMoney(string? text) =>
        double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var money)
        && double.IsFinite(money) && money > 0 ? money : 0;

    /// <summary>
    /// Without a data manager the method returns before the quit, so the app keeps running and
    /// nothing is reset.
    /// </summary>
    [DebugOption(Category = APP_OPTIONS, Order = -1, Label = "Reset player data (need to restart app after)")]
    public async Task ResetPlayerData()
    {
        if (await Managers.ResolveAsync<MData>() is not { } data)
        {
            return;
        }

        data.ResetPlayerData();
        // The quit must follow the reset; the other way round the app could close with the old
        // data still in place.
        GameHost.Require.Device.Quit();
    }

    [DebugOption(Category = APP_OPTIONS, Order = 0, Label = "Save game")]
    public void SaveGameButton()
    {
        if (Managers.Resolve<MPlayServices>() is { } playServices)
        {
            // Returns before the commit is finished. When the player is not signed in, the manager
            // logs that and sends nothing.
            playServices.SaveToCloud();
        }
        else
        {
            Log.Error("[DebugOptions] Save game: the games services are not available");
        }
    }

    [DebugOption(Category = SLOTS, Order = 3, Label = "Reset free ad tickets")]
    public async Task ResetSlotsFreeAdSpins()
    {
        if (await Managers.ResolveAsync<MData>() is { } data)
        {
            // No tickets are added here: the reset date becomes the earliest possible one and the
            // claims left become zero, and what follows is up to the code that reads them.
            data.SlotsFreeSpinsResetDate.Value = DateTime.MinValue;
            data.SlotsFreeSpinsClaimsLeft.Value = 0;
        }
    }

    [DebugOption(Category = GAMEPLAY_OPTIONS, Order = 21, Label = "Give infinite money")]
    public async Task SetMaxMoney()
    {
        if (await Managers.ResolveAsync<MData>() is { } data)
        {
            // Half the largest double, about 8.99E+307, leaves headroom: adding a smaller amount
            // still gives a finite number, where the full maximum could overflow to infinity.
            data.CCData.Money = double.MaxValue / 2;
            data.CCData.Keys = MAX_KEYS;
            data.Crystals.Value = MAX_CRYSTALS;
        }
    }

    [DebugOption(Category = GAMEPLAY_OPTIONS, Order = 22, Label = "Upgrade All Opened Cities To Max")]
    public async Task UpgradeAllOpenCitiesToMax()
    {
        if (await Managers.ResolveAsync<MConfig>() is not { } config)
        {
            return;
        }

        var cities = CCity.GetAllComponents();
        for (var i = 0; i < cities.Count; i++)
        {
            // Grade 0 means the city is not opened, so it is left alone; any higher grade is set
            // straight to the configured maximum, without paying or passing through the grades
            // between.
            if (cities[i].Grade.Value > 0)
            {
                cities[i].Grade.Value = config.Core.MaxCityLevel;
            }
        }
    }

    [DebugOption(Category = GAMEPLAY_OPTIONS, Order = 22, Label = "Show continent button")]
    public async Task ShowContinentButton()
    {
        if (await Managers.ResolveAsync<MData>() is { } data)
        {
            // Overwrites the total instead of adding to it, so the player's real count is lost.
            data.TotalLevelsGained.Value = SHOW_CONTINENT_BUTTON_LEVELS;
        }
    }

    /// <summary>
    /// The null check applies to the awaited manager: without a missions manager the button does
    /// nothing.
    /// </summary>
    [DebugOption(Category = GAMEPLAY_OPTIONS, Order = 23, Label = "Renew daily missions")]
    public async Task RenewDailyMissions() => (await Managers.ResolveAsync<MMissions>())?.RenewMissionsSet(MissionSetType.Daily);

    [DebugOption(Category = GAMEPLAY_OPTIONS, Order = 24, Label = "Renew weekly missions")]
    public async Task RenewWeeklyMissions() => (await Managers.ResolveAsync<MMissions>())?.RenewMissionsSet(MissionSetType.Weekly);

    [DebugOption(Order = 50, Label = "Show mediation debugger")]
    public void ShowMediationDebugPanel()
    {
        // Current is used only once the services are installed; before that the button does
        // nothing and logs nothing.
        if (GameServices.IsInstalled)
        {
            GameServices.Current.AdMediation.ShowMediationDebugger();
        }
    }
}
