namespace Halvern.Configs;

/// <summary>Collectible items, their rarities, upgrade costs, drop chances and chests.</summary>
public sealed class GachaConfig : ConfigAsset
{
    public GachaItemsParametersDictionary ItemsParameters = new();
    public GachaItemsRaritiesParametersDictionary ItemsRaritiesParameters = new();
    public float SpeedBoostCap;
    public float IncomeBoostCap;
    public float ExperienceBoostCap;

    /// <summary>Duplicate cards for the first upgrade of an item.</summary>
    [InRange(ValueRange.NotNegative)]
    public int StartUpgradeLevelCost = 2;

    /// <summary>Cards added per further upgrade.</summary>
    [InRange(ValueRange.NotNegative)]
    public int UpgradeCostIncrease = 2;
    [InRange(ValueRange.Share)]
    public float ClosedItemBaseDropChance;
    [InRange(ValueRange.Share)]
    public float OpenedItemBaseDropChance;
    public GachaItemsCasePreset? InInventoryCasePreset;
    public GachaItemsCasePreset? ShopFreeCasePreset;
    public GachaItemsCasePreset? ShopPremiumCasePreset;

    /// <summary>Crystal price of the big chest.</summary>
    [InRange(ValueRange.NotNegative)]
    public int ShopPremiumCasePrice = 100;
    public GachaItemType TutorialItemType;
}
