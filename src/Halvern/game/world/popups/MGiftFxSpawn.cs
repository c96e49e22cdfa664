using Engine.Rendering;
using Engine.Scenes;
using Halvern.Configs;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// Knows, for every kind of reward, which icon flies, how many, and to which counter or widget; the flight
/// itself is the flying-icons layer's. Every effect completes when its flight time has passed, so a claim
/// can wait for its icons. An effect whose target screen the game does not have completes after the same
/// wait without a flight (said once per screen), except slot tickets, and mission points while there is no
/// missions centre, which complete at once.
/// </summary>
public sealed class MGiftFxSpawn : Manager<MGiftFxSpawn>
{
    public const int MISSION_POINTS_PER_FX_ITEM = 5;

    /// <summary>How far around the start the icons scatter, in screen widths.</summary>
    private const float SCATTER_RADIUS = 0.5f;

    private const int MAX_GIFT_COUNT = 9;
    private const string SIDE_PANELS = "side panels";
    private const string MISSIONS_CENTRE = "missions centre";

    public float _animationDuration = 0.75f;

    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private MConfig? _mConfig;
    private UIPCountersPanel? _countersPanel;
    private UIPLevelPanel? _levelPanel;
    private UIPMissionsCenter? _missionsCenter;
    private UIPSidePanels? _sidePanels;

    public float AnimationDuration => _animationDuration;

    /// <summary>The money counter's icon, for callers that fly money themselves.</summary>
    public RectTransform? MoneyCounterIconRt => _countersPanel?.MoneyIconRt;

    /// <summary>The layer the icons fly on; found through the screen manager.</summary>
    internal IFlyingItems? FlyingItems { get; set; }

    public static bool HasAnimationForGiftType(GiftType giftType) => giftType is GiftType.Money or GiftType.Experience or GiftType.Crystals
        or GiftType.Booster or GiftType.SpeedUp or GiftType.Keys or GiftType.SkipIt or GiftType.MissionPoints or GiftType.SlotTickets;

    /// <summary>The effect of the gift's kind with its usual count; a kind without one completes at once.</summary>
    public Task SpawnGiftFx(GiftType giftType, RectTransform fromRt) => giftType switch
    {
        GiftType.Money or GiftType.Experience or GiftType.Crystals => SpawnGiftFx(giftType, fromRt, 9),
        GiftType.SkipIt or GiftType.MissionPoints or GiftType.SlotTickets => SpawnGiftFx(giftType, fromRt, 3),
        _ => SpawnGiftFx(giftType, fromRt, 1),
    };

    /// <summary>The effect of the gift's kind with <paramref name="count"/> held to 1..9; a kind without one completes at once.</summary>
    public Task SpawnGiftFx(GiftType giftType, RectTransform fromRt, int count)
    {
        count = Math.Clamp(count, 1, MAX_GIFT_COUNT);
        return giftType switch
        {
            GiftType.Money => SpawnMoneyFx(fromRt, count),
            GiftType.Experience => SpawnExpFx(fromRt, count),
            GiftType.Crystals => SpawnCrystalsFx(fromRt, count),
            GiftType.Booster => SpawnIncomeBoosterFx(fromRt, count),
            GiftType.SpeedUp => SpawnSpeedUpBoosterFx(fromRt, count),
            GiftType.Keys => SpawnKeysFx(fromRt, count),
            GiftType.SkipIt => SpawnSkipItFx(fromRt, count),
            GiftType.MissionPoints => SpawnMissionPointsFx(fromRt, count),
            GiftType.SlotTickets => SpawnSlotTicketsFx(fromRt, count),
            _ => Task.CompletedTask,
        };
    }

    /// <summary>One icon (and one more) for every five points gained.</summary>
    public Task SpawnMissionPointsFxForGainedPoints(RectTransform fromRt, int gainedPoints) =>
        SpawnMissionPointsFx(fromRt, Math.Max(1, gainedPoints / MISSION_POINTS_PER_FX_ITEM));

    public Task SpawnMoneyFx(RectTransform fromRt, int count = 9) => Fly(fromRt, _countersPanel?.MoneyIconRt, null, GiftType.Money, count + 1);

    /// <summary>From a map object: <paramref name="amount"/> is passed to the flight as it is.</summary>
    public Task SpawnMoneyFx(Transform fromT, int amount = 10) => Fly(fromT, _countersPanel?.MoneyIconRt, null, GiftType.Money, amount);

    public Task SpawnCrystalsFx(RectTransform fromRt, int count = 9) => Fly(fromRt, _countersPanel?.CrystalsIconRt, null, GiftType.Crystals, count + 1);

    public Task SpawnSkipItFx(RectTransform fromRt, int count = 9) => Fly(fromRt, _countersPanel?.SkipItIconRt, null, GiftType.SkipIt, count + 1);

    public Task SpawnExpFx(RectTransform fromRt, int count = 9) => Fly(fromRt, _levelPanel?.LevelIconRt, null, GiftType.Experience, count + 1);

    /// <summary>The booster widget belongs to the side panels, which the game does not have yet.</summary>
    public Task SpawnIncomeBoosterFx(Transform from, int count = 1) => Fly(from, _sidePanels?.BoosterX2FxTargetRt, SIDE_PANELS, GiftType.Booster, count + 1);

    public Task SpawnSpeedUpBoosterFx(Transform from, int count = 1) => Fly(from, _sidePanels?.BoosterX2FxTargetRt, SIDE_PANELS, GiftType.SpeedUp, count + 1);

    public Task SpawnKeysFx(Transform from, int count = 1) => Fly(from, _countersPanel?.KeyIconRt, null, GiftType.Keys, count + 1);

    /// <summary>To the daily points of the missions centre; completes at once while there is no centre.</summary>
    public Task SpawnMissionPointsFx(RectTransform fromRt, int count = 3)
    {
        if (_missionsCenter?.DailyMissionsPointsRt is not { } target)
        {
            ReportMissing(MISSIONS_CENTRE);
            return Task.CompletedTask;
        }

        return Fly(fromRt, target, null, GiftType.MissionPoints, count + 1);
    }

    /// <summary>Completes at once without a target.</summary>
    public Task SpawnSlotTicketsFx(RectTransform fromRt, RectTransform? targetRt, int count = 3) =>
        targetRt == null ? Task.CompletedTask : Fly(fromRt, targetRt, null, GiftType.SlotTickets, count + 1);

    /// <summary>
    /// To the inventory's ticket icon while the inventory is open, else to the bottom panels' inventory button
    /// while they are open; else nothing flies and the call completes at once.
    /// </summary>
    public Task SpawnSlotTicketsFx(RectTransform fromRt, int count = 3)
    {
        if (UIM.ResolveUIEntity<UIWInventory>() is { IsOpen.Value: true, SlotTicketsIconRt: { } tickets })
        {
            return SpawnSlotTicketsFx(fromRt, tickets, count);
        }

        if (UIM.ResolveUIEntity<UIPBottomPanels>() is { IsOpen.Value: true, InventoryButtonRt: { } button })
        {
            return SpawnSlotTicketsFx(fromRt, button, count);
        }

        return SpawnSlotTicketsFx(fromRt, null, count);
    }

    /// <summary>Two race points to the race widget of the side panels, over the race's own flight time.</summary>
    public Task SpawnRaceEventPointFx(Transform fromT)
    {
        var race = _mConfig?.RaceEvent;
        return Fly(fromT, _sidePanels?.RaceEventWidgetRt, SIDE_PANELS, race == null ? null : _mConfig!.Sprites.Get(race.PointFxSprite), 2, race?.PointGainFxFlyDuration ?? _animationDuration);
    }

    protected override Task ManagerInitialization()
    {
        ResolveScreens().RunParallel();
        return Task.CompletedTask;
    }

    private async Task ResolveScreens()
    {
        _mConfig = await Managers.ResolveAsync<MConfig>();
        FlyingItems ??= await UIM.ResolveUIEntityAsync<UIPFlyingItems>();
        _countersPanel = await UIM.ResolveUIEntityAsync<UIPCountersPanel>();
        _levelPanel = await UIM.ResolveUIEntityAsync<UIPLevelPanel>();
        _missionsCenter = await UIM.ResolveUIEntityAsync<UIPMissionsCenter>();
        _sidePanels = await UIM.ResolveUIEntityAsync<UIPSidePanels>();
    }

    private Sprite? Icon(GiftType type) =>
        _mConfig != null && _mConfig.Rewards.RewardsSprites.TryGetValue(type, out var name) ? _mConfig.Sprites.Get(name) : null;

    private Task Fly(Transform from, RectTransform? target, string? missing, GiftType icon, int amount) =>
        Fly(from, target, missing, Icon(icon), amount, _animationDuration);

    /// <summary>Starts the flight when there is a layer and a target, and completes after the flight time either way.</summary>
    private Task Fly(Transform from, RectTransform? target, string? missing, Sprite? sprite, int amount, float duration)
    {
        var layer = FlyingItems;
        if (layer == null || target == null)
        {
            ReportMissing(missing ?? (layer == null ? "flying-icons layer" : "counters or level panel"));
        }
        else if (from is RectTransform fromRt)
        {
            layer.AnimateItemsFly(fromRt, target, sprite, amount, duration, SCATTER_RADIUS);
        }
        else
        {
            layer.AnimateItemsFly(from, target, sprite, amount, duration, SCATTER_RADIUS);
        }

        return CorCol.Delay(duration).ToObservable().WaitAsync();
    }

    private void ReportMissing(string screen)
    {
        if (_reportedMissing.Add(screen))
        {
            LogWarning($"The game has no {screen} yet: the reward icons that go there do not fly.");
        }
    }
}
