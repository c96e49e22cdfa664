/*
 * Builds the key list when the class is initialised, through small factories that each pair a
 * stored kind with a default and, for most kinds, a cloud form. The PlayerKey<T> constructor looks
 * up the MData property, and for cloud keys the CloudSaveData field, so an entry that matches
 * neither fails while the list is being built, not later during a save. Defaults are functions of
 * KeyDefaults that run at binding, so they can use the clock and configuration of that moment. A
 * new key therefore needs its property, its cloud field if it travels, and one entry in the list.
 */
using System.Globalization;
using Orlick.Modules.Data;

namespace Halvern.AppManagers;

/// <summary>
/// Every stored key of the player data, declared once, in the order of binding: its name (its
/// property's), kind, value when absent, whether each change is saved at once, whether it travels
/// in the cloud copy, and for some the range a stored value is held to. Binding, the cloud export and
/// the import all follow this table.
/// </summary>
internal static class PlayerKeys
{
    /// <summary>
    /// Used alone, this keeps a key out of the cloud copy: its Export and Import then do nothing,
    /// as for LastSessionEndTime.
    /// </summary>
    private const KeyUse Saved = KeyUse.Saved;
    /// <summary>
    /// Used alone, this makes SaveOnChange false when the key is bound, as for running totals such
    /// as TotalPlaytime.
    /// </summary>
    private const KeyUse Cloud = KeyUse.Cloud;
    private const KeyUse SavedCloud = KeyUse.Saved | KeyUse.Cloud;

    /// <summary>
    /// Must stay above All: static fields are initialised in textual order, and All's date entries
    /// read this one. Below it they would get null, and the first date key marked for the cloud
    /// would throw. The cloud field is a long named with the suffix, so LastShownRateUsTime travels
    /// as LastShownRateUsTimeBinary. Import writes that number as invariant decimal text straight
    /// under the key, without going through the date kind.
    /// </summary>
    private static readonly CloudForm<DateTime> BinaryDateForm = new(
        "Binary",
        typeof(long),
        static value => StoredKinds.DateToBinary(value),
        static (store, key, member) => store.SetString(key, ((long)member).ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Entries with a lambda get their default anew at each binding; the others always give the
    /// same constant. The limit on DailyRewardCurrentDay turns a stored 0 into 1 and anything above
    /// DailyRewardWeeks.LastDay into LastDay.
    /// </summary>
    public static readonly IReadOnlyList<PlayerKey> All =
    [
        Int(nameof(MData.UserId), static _ => NewUserId(), Cloud),
        Bool(nameof(MData.SoundEnabled), true, Cloud),
        Bool(nameof(MData.VibrationEnabled), false, Cloud),
        Bool(nameof(MData.RoadTutorialCompleted), false, SavedCloud),
        Bool(nameof(MData.UpgradeTutorialCompleted), false, SavedCloud),
        Bool(nameof(MData.OnTapSpeedUpTutorialCompleted), false, SavedCloud),
        Bool(nameof(MData.CarMergeTutorialCompleted), false, SavedCloud),
        Bool(nameof(MData.GachaTutorialCompleted), false, SavedCloud),
        Bool(nameof(MData.GachaTutorialCaseOpened), false, SavedCloud),
        Bool(nameof(MData.SpeedBoosterTutorialCompleted), false, SavedCloud),
        Bool(nameof(MData.DailyRewardsTutorialCompleted), false, SavedCloud),
        Bool(nameof(MData.ForFreeMoneyBubbleGained), false, SavedCloud),
        Int(nameof(MData.TotalLevelsGained), 0, Cloud),
        Int(nameof(MData.Crystals), 0, SavedCloud),
        Int(nameof(MData.SkipIts), 0, SavedCloud),
        Int(nameof(MData.SlotTickets), static d => d.Config.Slots.StartTickets, SavedCloud),
        Date(nameof(MData.LastShownRateUsTime), static d => d.Now, SavedCloud),
        Int(nameof(MData.RateUsStatus), 0, SavedCloud),
        Int(nameof(MData.RateUsClosedCount), 0, Cloud),
        Date(nameof(MData.StarterPackOfferStartTime), static d => d.Now, SavedCloud),
        Enum(nameof(MData.StarterPackOfferStatus), StarterPackOfferStatusEnum.Pending, SavedCloud),
        Int(nameof(MData.LastSelectedContinent), static d => d.Config.Core.StartContinentId, Cloud),
        Date(nameof(MData.DailyRewardCurrentDayStartTime), static d => d.Now.AddDays(-1), SavedCloud),
        Int(nameof(MData.DailyRewardCurrentDay), 1, SavedCloud, limit: static day => Math.Clamp(day, 1, DailyRewardWeeks.LastDay)),
        Date(nameof(MData.DailyRewardSkipButtonResetDate), static _ => DateTime.MinValue, SavedCloud),
        Int(nameof(MData.DailyRewardSkipButtonClaimsLeft), 0, SavedCloud),
        Date(nameof(MData.DailyMissionsSetStartTime), static d => d.Now, Saved),
        Date(nameof(MData.WeeklyMissionsSetStartTime), static d => d.Now, Saved),
        Date(nameof(MData.SlotsFreeSpinsResetDate), static _ => DateTime.MinValue, SavedCloud),
        Int(nameof(MData.SlotsFreeSpinsClaimsLeft), 0, SavedCloud),
        Date(nameof(MData.VehicleMergeAdButtonResetDate), static _ => DateTime.MinValue, SavedCloud),
        Int(nameof(MData.VehicleMergeAdButtonClaimsLeft), 0, SavedCloud),
        Int(nameof(MData.TotalEarnedSkipItsCount), 0, Cloud),
        Int(nameof(MData.TotalSpentSkipItsCount), 0, Cloud),
        Int(nameof(MData.TotalMetaChestsReceivedCount), 0, Cloud),
        Int(nameof(MData.TotalMetaChestsOpenedCount), 0, Cloud),
        Int(nameof(MData.TotalCityUpgradesCount), 0, Cloud),
        Int(nameof(MData.OnLevelStartCityUpgradesCount), 0, Cloud),
        Bool(nameof(MData.AchievementsInitialized), false, SavedCloud),
        Int(nameof(MData.TotalRoadsBuilt), 0, Cloud),
        Int(nameof(MData.TotalCitiesUpgradedToMax), 0, Cloud),
        Int(nameof(MData.MaxCarsUpgradeReached), 0, Cloud),
        Int(nameof(MData.TotalStatesUnlocked), 0, Cloud),
        Int(nameof(MData.TotalRegionsUnlocked), 0, Cloud),
        Int(nameof(MData.TotalMiniMissionsCompleted), 0, Cloud),
        Bool(nameof(MData.FirstLaunch), true, SavedCloud),
        Int(nameof(MData.TotalPlaytime), 0, Cloud),
        Int(nameof(MData.LastAreaOpenedPlaytime), 0, Cloud),
        Date(nameof(MData.LastSessionEndTime), static d => d.Now, Saved),
        Int(nameof(MData.CurrentCitySkinId), static d => (int)d.Config.CashShop.CitiesDefaultItem, SavedCloud),
        Int(nameof(MData.CurrentColorSchemeId), static d => (int)d.Config.CashShop.ColorSchemesDefaultItem, SavedCloud),
        Float(nameof(MData.SpeedBoosterActiveTimer), 0, Cloud),
        Float(nameof(MData.IncomeBoosterActiveTimer), 0, Cloud),
        Text(nameof(MData.RemoteConfigABTestGroupNameSD), string.Empty, Saved),
        Bool(nameof(MData.NoAdsPurchased), false, Saved | KeyUse.AfterRecords),
    ];

    /// <summary>A new random identifier's hash, never negative.</summary>
    private static int NewUserId()
    {
        // Runs each time UserId is bound, because Bind works out the default before the store is
        // read; the result matters only when no id is stored.
        var hash = Guid.NewGuid().GetHashCode();
        // int.MinValue has no positive counterpart in an int, so Math.Abs would throw an
        // OverflowException for it; it becomes 0 instead. A hash of -5 becomes 5.
        return hash == int.MinValue ? 0 : Math.Abs(hash);
    }

    /// <summary>
    /// Wraps the constant in a function and passes it on to the overload below, which the lambda
    /// selects because it cannot convert to an int.
    /// </summary>
    private static PlayerKey Int(string name, int noKeyValue, KeyUse use, Func<int, int>? limit = null) => Int(name, _ => noKeyValue, use, limit);

    /// <summary>
    /// The limit goes to the key alone, not to the cloud form. An imported number is therefore
    /// written to the store as it came, and is brought into range when the key is next read by
    /// Bind.
    /// </summary>
    private static PlayerKey Int(string name, Func<KeyDefaults, int> noKeyValue, KeyUse use, Func<int, int>? limit = null) =>
        new PlayerKey<int>(name, StoredKinds.Int, noKeyValue, use, AsItself(StoredKinds.Int), limit);

    /// <summary>
    /// The same kind serves the store and the cloud form, so a cloud key of this sort needs a bool
    /// field in CloudSaveData with exactly the property's name.
    /// </summary>
    private static PlayerKey Bool(string name, bool noKeyValue, KeyUse use) =>
        new PlayerKey<bool>(name, StoredKinds.Bool, _ => noKeyValue, use, AsItself(StoredKinds.Bool));

    /// <summary>
    /// The table's 0 converts to float here; the matching cloud field must be a float too, since
    /// the key's constructor compares the types exactly.
    /// </summary>
    private static PlayerKey Float(string name, float noKeyValue, KeyUse use) =>
        new PlayerKey<float>(name, StoredKinds.Float, _ => noKeyValue, use, AsItself(StoredKinds.Float));

    /// <summary>Texts stay on the device.</summary>
    private static PlayerKey Text(string name, string noKeyValue, KeyUse use) =>
        new PlayerKey<string>(name, StoredKinds.Text, _ => noKeyValue, use, null);

    /// <summary>
    /// Takes only a function, so that a default such as Now is the time of binding and not the time
    /// the table was built.
    /// </summary>
    private static PlayerKey Date(string name, Func<KeyDefaults, DateTime> noKeyValue, KeyUse use) =>
        new PlayerKey<DateTime>(name, StoredKinds.Date, noKeyValue, use, BinaryDateForm);

    /// <summary>An enumeration travels as its int.</summary>
    private static PlayerKey Enum<TE>(string name, TE noKeyValue, KeyUse use)
        where TE : struct, System.Enum =>
        new PlayerKey<TE>(name, StoredKinds.Enum<TE>(), _ => noKeyValue, use, new CloudForm<TE>(
            string.Empty,
            typeof(int),
            static value => Convert.ToInt32(value, CultureInfo.InvariantCulture),
            static (store, key, member) => StoredKinds.Int.Write(store, key, (int)member)));

    /// <summary>
    /// Export boxes the value unchanged, and import unboxes it as T. That cast holds because the
    /// key's constructor has already required the cloud field's type to equal typeof(T).
    /// </summary>
    private static CloudForm<T> AsItself<T>(StoredKind<T> kind)
        where T : notnull =>
        new(string.Empty, typeof(T), static value => value, (store, key, member) => kind.Write(store, key, (T)member));
}
