/*
 * Runs the window with the slot machine and the item cards. OnCreation builds one fixed pool of
 * cards per block; later updates only switch those cards on or off and refill them. OnShowBegin
 * fills the cards, picks a tab and binds the subscriptions, so it relies on what OnCreation
 * resolved. UpdateAllCards compares the items record with what was last shown and leaves marks in
 * _changedItemsToPulse. Updates, closing popups and a switch to the inventory tab restart one
 * delayed timer, which plays the marks and clears them. OnUpdate only drives the colour fade of
 * the tabs panel.
 */
using System.Globalization;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// The window of the collectible items and the slot machine. The slots tab hosts the machine; the
/// inventory tab shows a card per item in two blocks, owned and not owned. A tap on an owned card opens
/// its popup, on a not-owned one shakes it. Whenever the items record is saved the cards are rebuilt, and
/// a moment later (on the inventory tab, with no popup over it) the cards that gained pulse once.
/// Interstitials are held off while it is shown.
/// </summary>
public sealed class UIWInventory : UIWindow
{
    // Authored.
    internal Button? _closeButton;
    internal ScrollView? _scroll;
    internal VerticalLayout? _scrollViewLg;
    internal SceneTemplate? _itemCardPrefab;
    internal RectTransform? _unlockedCardsParent;
    internal Label? _unlockedBlockHeaderText;
    internal SceneObject? _unlockedBlockEmptyGo;
    internal RectTransform? _lockedCardsParent;
    internal SceneObject? _lockedBlockEmptyGo;
    internal Button? _slotsTabButton;
    internal Button? _inventoryTabButton;
    internal UIEInventoryTabButton? _slotsTabView;
    internal UIEInventoryTabButton? _inventoryTabView;
    internal UISmoothActiveStateSwitchWithFade? _slotsTabParent;
    internal UISmoothActiveStateSwitchWithFade? _inventoryTabParent;
    internal UISmoothActiveStateSwitchWithFade? _inventoryTabButtonNotification;
    internal Graphic? _tabsPanelBack;
    internal Graphic? _tabsPanelHighlight;
    internal UIESlotMachine? _slotMachine;
    internal float _cardsAppearStagger = 0.03f;
    internal float _cardsAppearMaxDelay = 0.4f;
    internal float _changedCardsPulseDelay = 0.4f;

    private readonly List<UIEInventoryItemEntry> _unlockedCards = new();
    private readonly List<UIEInventoryItemEntry> _lockedCards = new();
    /// <summary>
    /// Level and card counts as of the last UpdateAllCards, the base for spotting gains. It is kept
    /// when the window hides, so gains made while it is closed still show up at the next opening.
    /// </summary>
    private readonly Dictionary<GachaItemType, GachaItemData> _lastShownItemsData = new();
    /// <summary>
    /// Items waiting for their pulse. Marks pile up over several updates and hides, and are cleared
    /// only after a pulse has been played.
    /// </summary>
    private readonly HashSet<GachaItemType> _changedItemsToPulse = new();
    private readonly ReactiveProperty<InventoryWindowTab> _selectedTab = new(InventoryWindowTab.Slots);
    /// <summary>
    /// Holds the one pending pulse timer: assigning a new timer disposes the one before it.
    /// </summary>
    private readonly SerialDisposable _changedCardsPulseDisposable = new();
    private MData? _mData;
    private MGachaItems? _mGacha;

    // Found, not waited for: without the ads manager there are no interstitials to hold off.
    private MAds? _mAds;
    private UIPGachaItemPopup? _uipGachaItemPopup;
    private UIPGachaCrateOpening? _uipGachaCrateOpening;
    private UIPShop? _uipShop;
    private int _adsDisableId;
    /// <summary>
    /// The frame in which a covering popup last reported itself closed; -1 matches no real frame,
    /// so at first it blocks nothing.
    /// </summary>
    private int _coverClosedFrame = -1;
    private int _uniqueItemsCount;

    private bool _tabsColorsAnimating;
    private float _tabsColorsTime;
    private float _tabsColorsDuration;
    private Color _tabsBackFrom;
    private Color _tabsBackTo;
    private Color _tabsHighlightFrom;
    private Color _tabsHighlightTo;

    /// <summary>Where the reward effects fly slot tickets while the window is open.</summary>
    public RectTransform? SlotTicketsIconRt => _slotMachine?.TicketsIconRt;

    public RectTransform? CaseOpenTutorFingerPosRt => _slotMachine?.SpinButtonRt;

    public RectTransform? SlotsTabButtonRt => _slotsTabView?.TutorClickPosRt;

    public RectTransform? InventoryTabButtonRt => _inventoryTabView?.TutorClickPosRt;

    /// <summary>The card of the first owned item in display order (inactive when nothing is owned).</summary>
    public RectTransform? FirstOpenedItemCardRt => _unlockedCards.Count > 0 ? _unlockedCards[0].SceneObject.RectTransform : null;

    public ReadOnlyReactiveProperty<InventoryWindowTab> SelectedTab => _selectedTab;

    public ReadOnlyReactiveProperty<bool>? IsSlotSpinInProgress => _slotMachine?.IsSpinInProgressRx;

    public UIESlotMachine? SlotMachine => _slotMachine;

    /// <summary>
    /// This is the whole pool, not just the owned items: cards past the owned count are inactive
    /// and may still carry the item type of an earlier fill, so check ActiveSelf first.
    /// </summary>
    public IReadOnlyList<UIEInventoryItemEntry> UnlockedCards => _unlockedCards;

    public IReadOnlyList<UIEInventoryItemEntry> LockedCards => _lockedCards;

    /// <summary>
    /// Managers and popups are resolved before the cards are made because the pool size comes from
    /// the config. A missing config gives a count of 0 and therefore no cards.
    /// </summary>
    protected override async Task OnCreation()
    {
        _mData = await Managers.ResolveAsync<MData>();
        var config = await Managers.ResolveAsync<MConfig>();
        _mGacha = await Managers.ResolveAsync<MGachaItems>();
        _mAds = Managers.Resolve<MAds>();
        _adsDisableId = _mAds?.GetInterstitialTemporaryDisableId() ?? 0;
        _uipGachaItemPopup = await UIM.ResolveUIEntityAsync<UIPGachaItemPopup>();
        _uipGachaCrateOpening = await UIM.ResolveUIEntityAsync<UIPGachaCrateOpening>();
        _uipShop = await UIM.ResolveUIEntityAsync<UIPShop>();
        _uniqueItemsCount = config?.Gacha.ItemsParameters.Count ?? 0;
        for (var i = 0; i < _uniqueItemsCount; i++)
        {
            // Both blocks get a card for each item, so any split fits without creating cards
            // later: with 12 items there are 24 cards, and 5 owned plus 7 not owned use 12 of
            // them.
            AddCard(_unlockedCardsParent, _unlockedCards);
            AddCard(_lockedCardsParent, _lockedCards);
        }

        if (_slotMachine != null)
        {
            await _slotMachine.OnHostCreation(this);
        }
    }

    /// <summary>
    /// The cards are filled before the tab is selected, because selecting the inventory tab
    /// animates only cards that are already active.
    /// </summary>
    protected override void OnShowBegin()
    {
        _mAds?.TemporaryDisableAdsWithId(_adsDisableId);
        UpdateAllCards();
        // Between the first tutorial case being opened and the tutorial being completed, the
        // window opens on the inventory tab; in all other cases, missing data included, it opens
        // on the slots.
        var tutorialItemWaits = _mData is { GachaTutorialCaseOpened.Value: true, GachaTutorialCompleted.Value: false };
        SelectTab(tutorialItemWaits ? InventoryWindowTab.Inventory : InventoryWindowTab.Slots, instant: true);

        _mData?.GachaItemsDataUpdated.Subscribe(this, static (_, w) => w.UpdateAllCards()).AddTo(ShowtimeDisposables);
        if (_mGacha != null)
        {
            _inventoryTabButtonNotification?.InstantSetActive(_mGacha.HasUpgradableItem.Value);
            // The current value was just applied without animation, so the one replayed on
            // subscribing is skipped and only later changes fade.
            _mGacha.HasUpgradableItem.Skip(1).Subscribe(this, static (on, w) => w._inventoryTabButtonNotification?.SmoothSetActive(on)).AddTo(ShowtimeDisposables);
        }

        _closeButton?.Clicked.Subscribe(static _ => ReturnToGameplay()).AddTo(ButtonsBindingsDisposables);
        UiManager?.NativeBackActionExecuted
            .Where(this, static (_, w) => !w.IsCoveredByPopup)
            .Subscribe(static _ => ReturnToGameplay())
            .AddTo(ButtonsBindingsDisposables);
        _slotsTabButton?.Clicked.Subscribe(this, static (_, w) => w.SelectTab(InventoryWindowTab.Slots, instant: false)).AddTo(ButtonsBindingsDisposables);
        _inventoryTabButton?.Clicked.Subscribe(this, static (_, w) => w.SelectTab(InventoryWindowTab.Inventory, instant: false)).AddTo(ButtonsBindingsDisposables);
        // The pools no longer change after creation, so binding each card once per show is enough.
        // The item type is read at the moment of the tap, so a card refilled in the meantime opens
        // the popup for its new item.
        foreach (var card in _unlockedCards)
        {
            card.CardButton?.Clicked.Subscribe((this, card), static (_, s) => s.Item1._uipGachaItemPopup?.OpenForItem(s.card.ItemType)).AddTo(ButtonsBindingsDisposables);
        }

        foreach (var card in _lockedCards)
        {
            card.CardButton?.Clicked.Subscribe(card, static (_, c) => c.PlayLockedShake()).AddTo(ButtonsBindingsDisposables);
        }

        // Both popups are needed here: if either is missing, neither the pulse nor the closing
        // frame follows them. The shop is optional and is replaced by an empty stream.
        if (_uipGachaItemPopup != null && _uipGachaCrateOpening != null)
        {
            // A timer that runs out while one of these popups is open plays nothing and keeps its
            // marks, so each closing starts a new timer.
            _uipGachaItemPopup.IsOpen.Merge(_uipGachaCrateOpening.IsOpen)
                .Where(static open => !open)
                .Subscribe(this, static (_, w) => w.ScheduleChangedCardsPulse())
                .AddTo(ShowtimeDisposables);
            // The frame is stored so that IsCoveredByPopup still holds for the rest of the frame
            // in which IsOpen has already turned false. A closed popup also reports false on
            // subscribing, so the frame of showing counts as covered too.
            _uipGachaItemPopup.IsOpen.Merge(_uipGachaCrateOpening.IsOpen).Merge(_uipShop?.IsOpen ?? Observable.Empty<bool>())
                .Where(static open => !open)
                .Subscribe(this, static (_, w) => w._coverClosedFrame = GameTime.FrameCount)
                .AddTo(ShowtimeDisposables);
        }

        _slotMachine?.OnHostShowBegin();
        // Gives marks left over from an earlier show their chance. A timer already started above
        // is replaced, not doubled.
        ScheduleChangedCardsPulse();
    }

    protected override Task ShowAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override void OnHideBegin()
    {
        _slotMachine?.OnHostHideBegin();
        // Drops the pending timer so no pulse plays on a hiding window; the marks themselves stay
        // for the next show.
        _changedCardsPulseDisposable.Disposable = null;
    }

    protected override Task HideAnimation(CancellationToken ct) => Task.CompletedTask;

    /// <summary>
    /// Pairs with the call in OnShowBegin through the same id. Resuming at the end of the hide, not
    /// at its start, keeps interstitials off until the window is gone.
    /// </summary>
    protected override void OnHideEnd() => _mAds?.ResumeAdsForId(_adsDisableId);

    protected override void OnUpdate()
    {
        if (!_tabsColorsAnimating)
        {
            return;
        }

        _tabsColorsTime += GameTime.UnscaledDeltaTime;
        // Progress runs from 0 to 1: 0.05 s into a 0.2 s fade gives 0.25. A duration of 0 or less
        // jumps straight to 1, which also avoids the division.
        var t = _tabsColorsDuration > 0 ? Math.Clamp(_tabsColorsTime / _tabsColorsDuration, 0f, 1f) : 1f;
        SetTabsColors(Color.Lerp(_tabsBackFrom, _tabsBackTo, t), Color.Lerp(_tabsHighlightFrom, _tabsHighlightTo, t));
        // The flag drops only after the colours for t = 1 are written, so the fade ends exactly on
        // the target colours.
        _tabsColorsAnimating = t < 1f;
    }

    protected override void OnDestroyed()
    {
        _changedCardsPulseDisposable.Dispose();
        _selectedTab.Dispose();
        base.OnDestroyed();
    }

    /// <summary>
    /// The back key waits while the item popup, the shop or a chest is over the window, and in the frame one of
    /// them closed: the key that closed it is not the window's.
    /// </summary>
    private bool IsCoveredByPopup =>
        _uipGachaItemPopup?.IsOpen.Value == true || _uipShop?.IsOpen.Value == true || _uipGachaCrateOpening?.IsOpen.Value == true
        || _coverClosedFrame == GameTime.FrameCount;

    private static void ReturnToGameplay() => UIM.ShowWindowWithTransition<UIWGameplay>(Halvern.Scenes.GameScreens.CROSS_FADE).RunParallel();

    /// <summary>
    /// A missing prefab or entry component adds nothing, so a pool can be shorter than the item
    /// count; Fill allows for that.
    /// </summary>
    private void AddCard(RectTransform? parent, List<UIEInventoryItemEntry> cards)
    {
        var card = _itemCardPrefab?.Instantiate<UIEInventoryItemEntry>(parent);
        if (card != null)
        {
            cards.Add(card);
        }
    }

    /// <summary>
    /// Rebuilds both blocks from the current record. It runs at each show and on each update of the
    /// items data while the subscription lives, and leaves the cards as they are when a manager is
    /// missing.
    /// </summary>
    private void UpdateAllCards()
    {
        if (_mData == null || _mGacha == null)
        {
            return;
        }

        // Must run before the pulse is scheduled at the end, since scheduling does nothing while
        // there are no marks.
        CollectChangedItems();
        // Everything is switched off first because Fill only switches on the front of each pool.
        // When the not-owned items drop from 7 to 6, the seventh card would otherwise stay
        // visible.
        foreach (var card in _unlockedCards)
        {
            card.SceneObject.SetActive(false);
        }

        foreach (var card in _lockedCards)
        {
            card.SceneObject.SetActive(false);
        }

        var owned = _mGacha.GetOpenedItemsList();
        _unlockedBlockEmptyGo?.SetActive(owned.Count == 0);
        if (_unlockedBlockHeaderText != null)
        {
            _unlockedBlockHeaderText.Text = UiTexts.Format(UiTexts.UNLOCKED_ITEMS, owned.Count, _uniqueItemsCount);
        }

        Fill(_unlockedCards, owned);
        var notOwned = _mGacha.GetNotOpenedItemsList();
        _lockedBlockEmptyGo?.SetActive(notOwned.Count == 0);
        Fill(_lockedCards, notOwned);
        ForceLayoutsRebuild().RunParallel();
        ScheduleChangedCardsPulse();
    }

    /// <summary>
    /// Puts types[i] on cards[i], so display order follows the given list. Callers must have
    /// checked _mData, and surplus types are dropped when the pool is shorter.
    /// </summary>
    private void Fill(List<UIEInventoryItemEntry> cards, List<GachaItemType> types)
    {
        var items = _mData!.GachaSD.ItemsData;
        for (var i = 0; i < types.Count && i < cards.Count; i++)
        {
            cards[i].SceneObject.SetActive(true);
            // The record is indexed by the numeric value of the item type, the same mapping
            // CollectChangedItems uses, so the enum values and the array positions must stay in
            // step.
            cards[i].Setup(types[i], items[(int)types[i]]);
        }
    }

    /// <summary>
    /// Marks every item that gained a level or cards since the cards were last built, even while the window
    /// was closed; the first collection marks nothing, and spending cards on an upgrade marks by the level.
    /// </summary>
    private void CollectChangedItems()
    {
        var items = _mData!.GachaSD.ItemsData;
        for (var k = 0; k < items.Length; k++)
        {
            var type = (GachaItemType)k;
            // A rise in either number is enough. From level 2 with 5 cards, level 2 with 8 cards
            // marks the item and level 2 with 3 cards does not, while level 3 with 1 card marks it
            // by the level.
            if (_lastShownItemsData.TryGetValue(type, out var last) && (last.Level < items[k].Level || last.AvailableCardsCount < items[k].AvailableCardsCount))
            {
                _changedItemsToPulse.Add(type);
            }

            _lastShownItemsData[type] = items[k];
        }
    }

    private void ScheduleChangedCardsPulse()
    {
        if (_changedItemsToPulse.Count == 0)
        {
            return;
        }

        // Each call restarts the full delay, so a burst of updates ends in one pulse after the
        // last of them. Unscaled time lets it run while the game time is slowed or stopped.
        _changedCardsPulseDisposable.Disposable = Observable.Timer(TimeSpan.FromSeconds(_changedCardsPulseDelay), LoopTiming.Time(TimeKind.Unscaled))
            .Subscribe(this, static (_, w) => w.TryPlayChangedCardsPulse());
    }

    /// <summary>Only on the inventory tab with no popup over it; otherwise the marks wait for a later schedule.</summary>
    private void TryPlayChangedCardsPulse()
    {
        if (_selectedTab.Value != InventoryWindowTab.Inventory || _uipGachaItemPopup?.IsOpen.Value == true || _uipGachaCrateOpening?.IsOpen.Value == true)
        {
            return;
        }

        foreach (var card in _unlockedCards)
        {
            PulseIfChanged(card);
        }

        foreach (var card in _lockedCards)
        {
            PulseIfChanged(card);
        }

        // Cleared only after both blocks were visited, so an early return above keeps the marks.
        _changedItemsToPulse.Clear();
    }

    private void PulseIfChanged(UIEInventoryItemEntry card)
    {
        // The active check matters because an inactive card keeps its old item type: an item that
        // has just become owned may still be named by its former card in the not-owned block.
        if (card.SceneObject.ActiveSelf && _changedItemsToPulse.Contains(card.ItemType))
        {
            card.PlayChangedPulse();
        }
    }

    /// <summary>Tapping the selected tab, or any tab while the reels spin, changes nothing.</summary>
    private void SelectTab(InventoryWindowTab tab, bool instant)
    {
        // An instant call skips both checks, so OnShowBegin can apply the full state of a tab even
        // when that tab is already the stored one.
        if (!instant && (tab == _selectedTab.Value || _slotMachine?.IsSpinInProgress == true))
        {
            return;
        }

        var slots = tab == InventoryWindowTab.Slots;
        if (instant)
        {
            _slotsTabParent?.InstantSetActive(slots);
            _inventoryTabParent?.InstantSetActive(!slots);
        }
        else
        {
            _slotsTabParent?.SmoothSetActive(slots);
            _inventoryTabParent?.SmoothSetActive(!slots);
        }

        var (selected, other) = slots ? (_slotsTabView, _inventoryTabView) : (_inventoryTabView, _slotsTabView);
        other?.Transform.SetSiblingIndex(0);
        selected?.Transform.SetAsLastSibling();
        selected?.SetSelected(true, instant);
        other?.SetSelected(false, instant);
        if (selected != null)
        {
            SwitchTabsPanelColors(selected, instant);
        }

        // Set after the views were told to switch, so subscribers of SelectedTab react when the
        // change is already under way.
        _selectedTab.Value = tab;
        if (!slots)
        {
            ForceLayoutsRebuild().RunParallel();
            // The animation is started without waiting for the layout rebuild, which runs
            // alongside it.
            PlayCardsAppearAnimation();
            ScheduleChangedCardsPulse();
        }
    }

    private void SwitchTabsPanelColors(UIEInventoryTabButton view, bool instant)
    {
        if (instant)
        {
            // A fade still running must be stopped, or the next OnUpdate would overwrite the
            // colours set here.
            _tabsColorsAnimating = false;
            SetTabsColors(view.PanelColor, view.PanelHighlightColor);
            return;
        }

        // The fade starts from the colours now on the panel, not from those of the previous tab,
        // so a switch in the middle of a fade goes on without a jump.
        _tabsBackFrom = _tabsPanelBack?.Color ?? view.PanelColor;
        _tabsHighlightFrom = _tabsPanelHighlight?.Color ?? view.PanelHighlightColor;
        (_tabsBackTo, _tabsHighlightTo) = (view.PanelColor, view.PanelHighlightColor);
        (_tabsColorsTime, _tabsColorsDuration, _tabsColorsAnimating) = (0f, view.SwitchDuration, true);
    }

    private void SetTabsColors(Color back, Color highlight)
    {
        if (_tabsPanelBack != null)
        {
            _tabsPanelBack.Color = back;
        }

        if (_tabsPanelHighlight != null)
        {
            _tabsPanelHighlight.Color = highlight;
        }
    }

    /// <summary>The list is laid out again with its column switched off for a frame, then scrolled to the top.</summary>
    private async Task ForceLayoutsRebuild()
    {
        await UILayoutRebuild.AroundGroup(SceneObject.RectTransform!, _scrollViewLg);
        if (_scroll != null)
        {
            // Done after the await, so the position is applied to the rebuilt content and not to
            // the old layout.
            _scroll.VerticalNormalized = 1f;
        }
    }

    /// <summary>Active cards pop in one after another, 0.03 s apart, none later than 0.4 s.</summary>
    private void PlayCardsAppearAnimation()
    {
        // One counter runs through both blocks, so not-owned cards follow on from the owned ones,
        // and inactive cards take no slot. With the default values the 14th card waits 0.39 s and
        // all from the 15th on wait 0.4 s.
        var n = 0;
        foreach (var card in _unlockedCards)
        {
            if (card.SceneObject.ActiveSelf)
            {
                card.PlayAppearAnimation(Math.Min(_cardsAppearStagger * n++, _cardsAppearMaxDelay));
            }
        }

        foreach (var card in _lockedCards)
        {
            if (card.SceneObject.ActiveSelf)
            {
                card.PlayAppearAnimation(Math.Min(_cardsAppearStagger * n++, _cardsAppearMaxDelay));
            }
        }
    }
}
