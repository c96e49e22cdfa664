using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Orlick.Modules.Data;

namespace Halvern;

/// <summary>
/// The copy of the player's save kept in the games services' saved game: one JSON object whose
/// members are the public fields in this order, then <see cref="SavedAtUtc"/>. Members a text lacks
/// keep the values of a new record, and <see cref="Has"/> tells them apart so that the import leaves
/// the device's values for them; members it has and this build does not know are ignored.
/// </summary>
public sealed class CloudSaveData
{
    public const int SAVE_FORMAT_VERSION = 1;

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public int TotalLevelsGained;
    public int Crystals;
    public int SkipIts;

    /// <summary>−1 when the save holds no tickets value: the device then starts from the configured tickets.</summary>
    public int SlotTickets = -1;
    public int FormatVersion = SAVE_FORMAT_VERSION;

    /// <summary>Never written; kept in the format.</summary>
    public string? AppVersion;
    public long SavedAtUtcBinary;
    public bool RoadTutorialCompleted;
    public bool UpgradeTutorialCompleted;
    public bool OnTapSpeedUpTutorialCompleted;
    public bool CarMergeTutorialCompleted;
    public bool GachaTutorialCompleted;
    public bool GachaTutorialCaseOpened;
    public bool SpeedBoosterTutorialCompleted;
    public bool DailyRewardsTutorialCompleted;
    public bool ForFreeMoneyBubbleGained;
    public bool SoundEnabled;
    public bool VibrationEnabled;
    public long LastShownRateUsTimeBinary;
    public int RateUsStatus;
    public int RateUsClosedCount;
    public int StarterPackOfferStatus;
    public long StarterPackOfferStartTimeBinary;
    public int CurrentCitySkinId;
    public int CurrentColorSchemeId;
    public int LastSelectedContinent;
    public float SpeedBoosterActiveTimer;
    public float IncomeBoosterActiveTimer;
    public long DailyRewardCurrentDayStartTimeBinary;
    public int DailyRewardCurrentDay;
    public long DailyRewardSkipButtonResetDateBinary;
    public int DailyRewardSkipButtonClaimsLeft;
    public long SlotsFreeSpinsResetDateBinary;
    public int SlotsFreeSpinsClaimsLeft;
    public long VehicleMergeAdButtonResetDateBinary;
    public int VehicleMergeAdButtonClaimsLeft;
    public int UserId;
    public bool FirstLaunch;
    public int TotalPlaytime;
    public int LastAreaOpenedPlaytime;
    public int TotalEarnedSkipItsCount;
    public int TotalSpentSkipItsCount;
    public int TotalMetaChestsReceivedCount;
    public int TotalMetaChestsOpenedCount;
    public int TotalCityUpgradesCount;
    public int OnLevelStartCityUpgradesCount;
    public bool AchievementsInitialized;
    public int TotalRoadsBuilt;
    public int TotalCitiesUpgradedToMax;
    public int MaxCarsUpgradeReached;
    public int TotalStatesUnlocked;
    public int TotalRegionsUnlocked;
    public int TotalMiniMissionsCompleted;
    public string? VersionPref;
    public bool IsNotFirstLaunch;
    public ContinentEntry[] Continents = [];
    public string? CashShopJson;
    public string? DailyRewardsWeekJson;
    public string? GachaJson;
    public string? RaceEventJson;
    public string? ChainOfferJson;

    /// <summary>The members a parsed text held; null for a record made in code, which holds them all.</summary>
    private HashSet<string>? _members;

    /// <summary>The save time, from <see cref="SavedAtUtcBinary"/>; written after every field, ignored when read.</summary>
    [JsonPropertyOrder(1)]
    public DateTime SavedAtUtc => BinaryDate.TryDecode(SavedAtUtcBinary, TimeZoneInfo.Utc, out var value)
        ? DateTime.SpecifyKind(value, DateTimeKind.Utc)
        : DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);

    /// <summary>The record of <paramref name="json"/>; false for an empty text or one that is no cloud save (logged).</summary>
    public static bool TryParse(string? json, out CloudSaveData data)
    {
        data = null!;
        if (string.IsNullOrEmpty(json))
        {
            return false;
        }

        CloudSaveData? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<CloudSaveData>(json, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error("[CloudSaveData] Failed to parse cloud save: " + e.Message);
            return false;
        }

        if (parsed == null)
        {
            return false;
        }

        parsed.Continents ??= [];
        parsed._members = MemberNames(json);
        parsed.SpeedBoosterActiveTimer = FiniteTimer(parsed.SpeedBoosterActiveTimer, nameof(SpeedBoosterActiveTimer));
        parsed.IncomeBoosterActiveTimer = FiniteTimer(parsed.IncomeBoosterActiveTimer, nameof(IncomeBoosterActiveTimer));
        if (parsed.FormatVersion > SAVE_FORMAT_VERSION)
        {
            Log.Warning(string.Format(
                CultureInfo.InvariantCulture,
                "[CloudSaveData] Cloud save format {0} is newer than this build ({1}). Importing best-effort.",
                parsed.FormatVersion,
                SAVE_FORMAT_VERSION));
        }

        data = parsed;
        return true;
    }

    // A booster timer that is no number of seconds would run for ever or never: it reads as none.
    private static float FiniteTimer(float seconds, string name)
    {
        if (float.IsFinite(seconds))
        {
            return seconds;
        }

        Log.Warning($"[CloudSaveData] {name} is {seconds.ToString(CultureInfo.InvariantCulture)}; it is read as 0.");
        return 0f;
    }

    /// <summary>Whether the record holds the member: a record made in code holds every one, a parsed one those its text had.</summary>
    public bool Has(string member) => _members == null || _members.Contains(member);

    /// <summary>More levels gained, or as many and more time played; equal progress is not more.</summary>
    public bool HasMoreProgressThan(int totalLevelsGained, int totalPlaytime) =>
        TotalLevelsGained > totalLevelsGained || (TotalLevelsGained == totalLevelsGained && TotalPlaytime > totalPlaytime);

    /// <summary>The record's text, as it is uploaded.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Options);

    private static HashSet<string> MemberNames(string json)
    {
        using var document = JsonDocument.Parse(json);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in document.RootElement.EnumerateObject())
        {
            names.Add(member.Name);
        }

        return names;
    }

    /// <summary>One stored continent record: the continent's unique id and the record's stored text.</summary>
    public struct ContinentEntry
    {
        public int Id;
        public string Json;
    }
}
