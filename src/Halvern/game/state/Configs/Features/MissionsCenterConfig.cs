namespace Halvern.Configs;

/// <summary>The daily and weekly missions sets: their missions, sizes and periods, and the daily points track.</summary>
public sealed class MissionsCenterConfig : ConfigAsset
{
    /// <summary>The daily set holds one slot per entry.</summary>
    public List<CenterMissionData> DailyMissions = [];
    public List<CenterMissionData> WeeklyMissions = [];

    /// <summary>The daily set takes missions until their points exceed this.</summary>
    [InRange(ValueRange.NotNegative)]
    public int DailyMissionsMinTotalPoints = 130;
    [InRange(ValueRange.NotNegative)]
    public int WeeklyMissionsCount = 7;

    /// <summary>Slot i takes entry i instead of a random one.</summary>
    public bool UseFixedDailyMissions;
    public bool UseFixedWeeklyMissions = true;

    /// <summary>Seconds.</summary>
    [InRange(ValueRange.Positive)]
    public int DailyMissionsDuration = 86400;

    /// <summary>Seconds.</summary>
    [InRange(ValueRange.Positive)]
    public int WeeklyMissionsDuration = 604800;

    /// <summary>Rewards on the daily points track; a negative count means none.</summary>
    [InRange(ValueRange.NotNegative)]
    public int DRP_TotalNumberOfRewards = 5;

    /// <summary>Points of the last reward of the track; the others are spread evenly below it.</summary>
    [InRange(ValueRange.NotNegative)]
    public int DRP_LastRewardPointsTarget = 100;
    public List<GiftBase> DRP_possibleSmallGifts = [];
    public List<GiftBase> DRP_possibleMediumGifts = [];
    public List<MultiGiftSet> DRP_possibleBigGifts = [];
}
