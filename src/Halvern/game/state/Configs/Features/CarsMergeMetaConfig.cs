using Engine.Animation;

namespace Halvern.Configs;

/// <summary>The economy of vehicle merging: levels, their boosts and the purchase costs.</summary>
public sealed class CarsMergeMetaConfig : ConfigAsset
{
    /// <summary>Cells of each vehicle type's merge field.</summary>
    public const int MERGE_FIELD_SIZE = 9;

    [InRange(ValueRange.NotNegative)]
    public int MaxCarLevel;

    /// <summary>Vehicle purchases per level of the spawn level.</summary>
    [InRange(ValueRange.AtLeastOne)]
    public int CarSpawnsForLevelUp = 7;
    [InRange(ValueRange.NotNegative)]
    public float PerCarLevelSpeedIncrease;
    [InRange(ValueRange.NotNegative)]
    public float PerCarLevelIncomeIncrease;
    [InRange(ValueRange.NotNegative)]
    public float PerCarLevelExpIncrease;
    public int DisplayedPerLevelIncreasePercent;

    /// <summary>Greatest drop distance at which a dragged vehicle merges with another.</summary>
    [InRange(ValueRange.NotNegative)]
    public float MinBoardDistanceToMerge = 0.3f;
    [InRange(ValueRange.NotNegative)]
    public int BaseSpawnCostRaw;

    /// <summary>Levels added to the continent's level for the dearest purchase.</summary>
    [InRange(ValueRange.NotNegative)]
    public int MaxCostContinentLevelOffset;
    public AnimationCurve CostIncreaseCurve = new();

    /// <summary>Vehicle purchases for a rewarded ad per reset interval.</summary>
    [InRange(ValueRange.NotNegative)]
    public int AdSpawnsMaxClaims = 5;
    [InRange(ValueRange.Positive)]
    public int AdSpawnsClaimsResetInterval = 86400;

    /// <summary>Purchases over the whole merge ladder, as <see cref="Validate"/> derives it.</summary>
    public int SpawnsTotalCount;

    /// <summary>Derives <see cref="SpawnsTotalCount"/>: spawns per level × (top level − ⌈√spawns per level⌉).</summary>
    public void Validate() =>
        SpawnsTotalCount = CarSpawnsForLevelUp * (MaxCarLevel - (int)MathF.Ceiling(MathF.Sqrt(CarSpawnsForLevelUp)));
}
