using Engine;
using Halvern.Configs;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// The collectible items: the card arithmetic of their levels, the card drops of chests, chest opening with
/// or without the opening panel, the capped boosts the owned items give to the vehicles, and the marks the
/// screens read. Item state lives in the items record of the player data and is saved at every change.
/// </summary>
public sealed class MGachaItems : Manager<MGachaItems>
{
    private readonly List<(GachaItemType Type, float Weight)> _dropWeights = new();
    private readonly HashSet<GachaItemType> _reportedMissing = new();
    private MConfig _config = null!;
    private MData _data = null!;
    private readonly ReactiveProperty<bool> _chestOpeningShown = new();
    private UIPGachaCrateOpening? _crateOpening;

    /// <summary>The owned items' speed boosts, summed and held within 0 and the cap.</summary>
    public float GachaSpeedBoost { get; private set; }

    public float GachaIncomeBoost { get; private set; }

    public float GachaExperienceBoost { get; private set; }

    /// <summary>Some owned item holds the cards of its next level.</summary>
    public ReactiveProperty<bool> HasUpgradableItem { get; } = new();

    /// <summary>A chest that holds off the shop's big-chest purchase is on the opening panel, or waits for it.</summary>
    public bool ChestOpenInProgress { get; private set; }

    /// <summary>The chest panel is shown, still hiding, or has chests waiting for it: whoever opens chests one after another waits for this.</summary>
    public ReadOnlyReactiveProperty<bool> ChestOpeningIsAtLeastPartiallyOpen => _chestOpeningShown;

    private GachaConfig Gacha => _config.Gacha;

    private GachaItemData[] Items => _data.GachaSD.ItemsData;

    /// <summary>1 card unlocks an item; then the start cost, growing by the increase at every level.</summary>
    public int GetCardsCountForUpgrade(GachaItemType itemType)
    {
        var level = Item(itemType).Level;
        return level == 0 ? 1 : Gacha.StartUpgradeLevelCost + (Gacha.UpgradeCostIncrease * (level - 1));
    }

    public bool IsUpgradeAvailable(GachaItemType itemType)
    {
        var item = Item(itemType);
        return item.Level != 0 && item.AvailableCardsCount >= GetCardsCountForUpgrade(itemType);
    }

    /// <summary>Spends the next level's cards; the first upgrade ends the items tutorial. Nothing when the cards are short.</summary>
    public void UpgradeItem(GachaItemType itemType)
    {
        if (!IsKnown(itemType) || !IsUpgradeAvailable(itemType))
        {
            return;
        }

        var cost = GetCardsCountForUpgrade(itemType);
        ref var item = ref Items[(int)itemType];
        item.Level += 1;
        item.AvailableCardsCount -= cost;
        Managers.Resolve<MAnalytics>()?.TrackGachaItemUpgrade(itemType, item.Level);
        Managers.Resolve<MMissions>()?.InventoryItemUpgraded.Execute(Unit.Default);
        RecalculateAndSave();
        if (!_data.GachaTutorialCompleted.Value)
        {
            _data.GachaTutorialCompleted.Value = true;
        }
    }

    /// <summary>One card per entry, in order: a new item's first card unlocks it, every later card is held.</summary>
    public void ReceiveItemCards(IReadOnlyList<GachaItemType> cards)
    {
        ArgumentNullException.ThrowIfNull(cards);
        foreach (var type in cards)
        {
            if (!IsKnown(type))
            {
                LogWarning($"A card of {type}, which is no item, is dropped");
                continue;
            }

            ref var item = ref Items[(int)type];
            if (item.Level == 0)
            {
                item.Level = 1;
                item.IsNew = true;
                Managers.Resolve<MAnalytics>()?.TrackGachaItemUnlock(type);
            }
            else
            {
                item.AvailableCardsCount += 1;
            }
        }

        RecalculateAndSave();
    }

    public void MarkItemAsNotNew(GachaItemType itemType)
    {
        if (!IsKnown(itemType) || !Items[(int)itemType].IsNew)
        {
            return;
        }

        Items[(int)itemType].IsNew = false;
        RecalculateAndSave();
    }

    /// <summary>
    /// One card by weighted chance (rarity multiplier × the owned or not-owned base chance), or the tutorial
    /// item while the tutorial lasts; <see cref="GachaItemType.Invalid"/> when nothing could be drawn.
    /// </summary>
    public GachaItemType GetNextCardDropType()
    {
        if (!_data.GachaTutorialCompleted.Value)
        {
            return Gacha.TutorialItemType;
        }

        _dropWeights.Clear();
        var total = 0f;
        foreach (var (type, parameters) in Gacha.ItemsParameters)
        {
            var rarity = parameters != null && Gacha.ItemsRaritiesParameters.TryGetValue(parameters.Rarity, out var data) && data != null ? data.DropChanceMultiplier : 0f;
            var weight = rarity * (IsKnown(type) && Items[(int)type].Level > 0 ? Gacha.OpenedItemBaseDropChance : Gacha.ClosedItemBaseDropChance);
            _dropWeights.Add((type, weight));
            total += weight;
        }

        var target = total * GameRandom.Value;
        var sum = 0f;
        foreach (var (type, weight) in _dropWeights)
        {
            sum += weight;
            if (sum >= target)
            {
                return type;
            }
        }

        return GachaItemType.Invalid;
    }

    public void OpenGiftMiniCase(bool withAnimation) => OpenGiftCase(Gacha.InInventoryCasePreset, withAnimation);

    public void OpenGiftMediumCase(bool withAnimation) => OpenGiftCase(Gacha.ShopFreeCasePreset, withAnimation);

    public void OpenGiftBigCase(bool withAnimation) => OpenGiftCase(Gacha.ShopPremiumCasePreset, withAnimation);

    /// <summary>The big chest bought in the shop: the purchase stays held off until its panel has closed.</summary>
    public void OpenShopPremiumCase()
    {
        ChestOpenInProgress = true;
        OpenItemsChest(Gacha.ShopPremiumCasePreset, withAnimation: true);
    }

    /// <summary>The small chest of the slot machine's tutorial spin; the tutorial spin is then no longer due.</summary>
    public void OpenTutorCase(bool withAnimation)
    {
        ChestOpenInProgress = withAnimation;
        OpenItemsChest(Gacha.InInventoryCasePreset, withAnimation);
        _data.GachaTutorialCaseOpened.Value = true;
    }

    /// <summary>The owned items, highest rarity first, item order kept within a rarity.</summary>
    public List<GachaItemType> GetOpenedItemsList() => ItemsList(owned: true);

    public List<GachaItemType> GetNotOpenedItemsList() => ItemsList(owned: false);

    protected override async Task ManagerInitialization()
    {
        var config = await Managers.ResolveAsync<MConfig>();
        var data = await Managers.ResolveAsync<MData>();
        if (config == null || data == null)
        {
            LogError("Couldn't initialize: the configuration and the player data are needed");
            AbortRegistration();
            return;
        }

        (_config, _data) = (config, data);
        FollowCrateOpening().RunParallel();
        Recalculate();
    }

    private List<GachaItemType> ItemsList(bool owned)
    {
        var list = new List<GachaItemType>();
        for (var i = 0; i < Items.Length; i++)
        {
            if (Items[i].Level > 0 == owned)
            {
                list.Add((GachaItemType)i);
            }
        }

        // Ordering is stable: equal rarities keep the item order.
        return list.OrderByDescending(Rarity).ToList();
    }

    private GachaItemRarity Rarity(GachaItemType type) =>
        Gacha.ItemsParameters.TryGetValue(type, out var parameters) && parameters != null ? parameters.Rarity : default;

    /// <summary>The chest panel, once it exists; the chest hold-off ends when it closes with no chest left to show.</summary>
    private async Task FollowCrateOpening()
    {
        var panel = await UIM.ResolveUIEntityAsync<UIPGachaCrateOpening>();
        if (panel == null || !IsActiveAndEnabled)
        {
            return;
        }

        _crateOpening = panel;
        panel.IsOpen
            .Where(panel, static (open, p) => !open && !p.HasWaitingOpenings)
            .Subscribe(this, static (_, m) => m.ChestOpenInProgress = false)
            .AddTo(LifetimeDisposables);
        panel.IsAtLeastPartiallyOpen
            .Subscribe((Items: this, Panel: panel), static (open, s) => s.Items._chestOpeningShown.Value = open || s.Panel.HasWaitingOpenings)
            .AddTo(LifetimeDisposables);
    }

    /// <summary>A chest given as a gift; it does not end the hold-off of a chest still on the panel.</summary>
    private void OpenGiftCase(GachaItemsCasePreset? preset, bool withAnimation)
    {
        if (!CrateOpeningBusy)
        {
            ChestOpenInProgress = false;
        }

        OpenItemsChest(preset, withAnimation);
    }

    private bool CrateOpeningBusy => _crateOpening != null && (_crateOpening.IsAtLeastPartiallyOpen.Value || _crateOpening.HasWaitingOpenings);

    private void OpenItemsChest(GachaItemsCasePreset? preset, bool withAnimation)
    {
        if (preset == null)
        {
            LogError("A chest without its preset cannot be opened");
            ChestOpenInProgress = CrateOpeningBusy && ChestOpenInProgress;
            return;
        }

        var range = preset.CardsCountRange;
        var count = GameRandom.Range(range.X, range.Y + 1);
        var cards = new List<GachaItemType>(Math.Max(0, count));
        for (var i = 0; i < count; i++)
        {
            var card = GetNextCardDropType();
            if (card != GachaItemType.Invalid)
            {
                cards.Add(card);
            }
        }

        Managers.Resolve<MAnalytics>()?.TrackGachaChestOpen(preset.AssetName, cards, preset.Money?.Description ?? string.Empty);
        Managers.Resolve<MMissions>()?.InventoryChestOpened.Execute(Unit.Default);
        if (withAnimation && _crateOpening != null)
        {
            _crateOpening.ShowForCrate(preset, cards);
            return;
        }

        if (withAnimation)
        {
            LogWarning($"The chest panel is not there yet; {preset.AssetName} is opened without it");
        }

        ReceiveItemCards(cards);
        preset.Money?.Grant(string.Empty);
        if (!CrateOpeningBusy)
        {
            ChestOpenInProgress = false;
        }
    }

    private void RecalculateAndSave()
    {
        Recalculate();
        _data.SaveGachaData();
    }

    private void Recalculate()
    {
        float speed = 0, income = 0, experience = 0;
        var upgradable = false;
        for (var i = 0; i < Items.Length; i++)
        {
            var type = (GachaItemType)i;
            var level = Items[i].Level;
            upgradable |= IsUpgradeAvailable(type);
            if (level < 1)
            {
                continue;
            }

            if (!Gacha.ItemsParameters.TryGetValue(type, out var parameters) || parameters == null)
            {
                if (_reportedMissing.Add(type))
                {
                    LogError($"{type} is owned but has no parameters; it gives no boost");
                }

                continue;
            }

            speed += parameters.HasSpeedBoost ? parameters.SpeedBoostPerLevel * level : 0;
            income += parameters.HasIncomeBoost ? parameters.IncomeBoostPerLevel * level : 0;
            experience += parameters.HasExperienceBoost ? parameters.ExperienceBoostPerLevel * level : 0;
        }

        GachaSpeedBoost = Capped(speed, Gacha.SpeedBoostCap);
        GachaIncomeBoost = Capped(income, Gacha.IncomeBoostCap);
        GachaExperienceBoost = Capped(experience, Gacha.ExperienceBoostCap);
        HasUpgradableItem.Value = upgradable;
    }

    private static float Capped(float sum, float cap) => Math.Clamp(sum, 0f, Math.Max(0f, cap));

    private bool IsKnown(GachaItemType type) => type >= 0 && (int)type < Items.Length;

    private GachaItemData Item(GachaItemType type) => IsKnown(type) ? Items[(int)type] : default;
}
