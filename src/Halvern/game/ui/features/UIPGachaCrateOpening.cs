/*
 * Runs chest openings one at a time on a single panel, from a first-in, first-out queue.
 * ShowForCrate queues an opening, ShowNext makes it current and shows the panel, OnShowBegin fills
 * the views, and OnShowEnd credits the cards and starts a clock that OnUpdate advances through the
 * phases of StepOpenAnimation. A claim pays the money and hides the panel; the end of a hide
 * schedules the next waiting opening. Two flags on each opening record what has been handed out,
 * so the claim, hide and quit paths can all settle it without crediting or paying twice.
 */
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>
/// The panel on which a chest is opened: the chest opens, its cards fly out one after another into a fanned
/// stack, spread into a grid, then the texts, the "new" plates and the claim button fade in. The cards are
/// credited when the panel has finished showing, the chest's money when the player claims. Chests opened
/// while one is shown wait their turn; each is credited and paid once, the money at the latest when its
/// panel hides (or the game quits) without a claim. The back key does not close it.
/// </summary>
public sealed class UIPGachaCrateOpening : UIOnTopPanel
{
    public const string IDLE_STATE = "Idle";
    public const string OPEN_STATE = "Open";

    // Authored timings and curves.
    internal float _cardsSpawnDelay = 0.2f;
    internal float _phaseOnePerCardDuration = 1f;
    /// <summary>
    /// Shorter than the flight of one card, so with these defaults several cards are in the air at
    /// once.
    /// </summary>
    internal float _phaseOneBetweenCardsSpawnDelay = 0.1f;
    internal AnimationCurve _phaseOneCardsMovementCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    internal AnimationCurve _phaseOneCardsScaleCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    internal float _beforePhaseTwoStartDelay = 1f;
    internal float _phaseTwoDuration = 0.5f;
    internal AnimationCurve _phaseTwoCardsMovementCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    internal float _phaseThreeDuration = 0.35f;

    // Authored parts.
    internal Button? _claimButton;
    internal CanvasGroup? _claimButtonCg;
    internal RectTransform? _cardsAppearPoint;
    internal RectTransform? _cardsStackPoint;
    /// <summary>
    /// In anchored units of the stack point, not in world units; QueueCardsAppear converts it.
    /// </summary>
    internal Vector2 _cardsStackOffset;
    internal CanvasGroup? _rewardTextsCg;
    internal Label? _cardsReceivedCountText;
    internal Label? _moneyReceivedAmountText;
    internal SceneObject? _defaultBgGo;
    internal SceneObject? _premiumBgGo;
    internal Image? _closedChestImage;
    internal Image? _openedChestImage;
    internal Image? _chestBackImage;
    internal Animator? _chestAnimator;
    internal string _idleAnimationStateName = IDLE_STATE;
    internal string _openAnimationStateName = OPEN_STATE;
    internal RectTransform? _receivedCardsParentRt;
    internal SceneTemplate? _cardPrefab;
    internal HorizontalLayout? _cardsPlaceholdersHorizontalLg1;
    internal HorizontalLayout? _cardsPlaceholdersHorizontalLg2;
    internal HorizontalLayout? _cardsPlaceholdersHorizontalLg3;
    internal VerticalLayout? _cardsPlaceholdersVerticalLg;
    internal List<RectTransform> _cardsPlaceholders = new();

    private readonly Queue<Opening> _waiting = new();
    /// <summary>
    /// This list, the transforms and the grid positions are filled together in OnCreation, so one
    /// index means the same card in all three.
    /// </summary>
    private readonly List<UIEGachaItemCrateCard> _cardsElements = new();
    private readonly List<RectTransform> _cardsRTs = new();
    private readonly List<Vector2> _cardsGridPositions = new();
    /// <summary>
    /// World positions, one per shown card, rebuilt by QueueCardsAppear for each opening.
    /// </summary>
    private readonly List<Vector3> _stackPositions = new();
    private readonly List<Vector3> _phaseTwoStarts = new();
    private MData? _mData;
    private MConfig? _mConfig;
    private MGachaItems? _mGacha;
    private int _idleAnimationHashKey;
    private int _openAnimationHashKey;
    private RectTransform? _cardsStackOffsetRt;
    /// <summary>
    /// Not cleared by a hide, which is why the public properties still answer for the last chest.
    /// </summary>
    private Opening? _current;
    private bool _nextShowScheduled;
    private bool _playing;
    /// <summary>
    /// Seconds of unscaled time since PlayOpenAnimation; every phase is derived from it.
    /// </summary>
    private float _elapsed;
    private OpenPhase _phase;

    private enum OpenPhase
    {
        WaitingForCards,
        CardsToStack,
        CardsToGrid,
        Reveal,
    }

    /// <summary>Chests waiting for the one on the panel to be closed.</summary>
    public bool HasWaitingOpenings => _waiting.Count > 0 || _nextShowScheduled;

    /// <summary>The chest shown now, or last.</summary>
    public GachaItemsCasePreset? CasePreset => _current?.Preset;

    /// <summary>The cards of the chest shown now, or last, in drop order.</summary>
    public IReadOnlyList<GachaItemType> ReceivedCardsTypes => _current?.Cards ?? [];

    public Button? ClaimButton => _claimButton;

    /// <summary>The card views, one per placeholder: the most cards a chest can show.</summary>
    public IReadOnlyList<UIEGachaItemCrateCard> Cards => _cardsElements;

    /// <summary>Queues the chest and shows it now, or after the chests before it have been closed.</summary>
    public void ShowForCrate(GachaItemsCasePreset casePreset, IReadOnlyList<GachaItemType> droppedItems)
    {
        ArgumentNullException.ThrowIfNull(casePreset);
        ArgumentNullException.ThrowIfNull(droppedItems);
        // The drops are copied into a new list, so later changes to the caller's list do not alter
        // what is shown or credited.
        _waiting.Enqueue(new Opening(casePreset, [.. droppedItems]));
        // During the frame between a hide and the next show the panel is closed but already
        // promised to the head of the queue, so a new chest only joins the end.
        if (!IsAtLeastPartiallyOpen.Value && !_nextShowScheduled)
        {
            ShowNext();
        }
    }

    protected override async Task OnCreation()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mGacha = await Managers.ResolveAsync<MGachaItems>();
        if (_cardsStackPoint?.Parent is { } stackParent)
        {
            // A helper beside the stack point with the same anchors, pivot and size, so that an
            // equal anchored position means the same place for both. QueueCardsAppear moves it to
            // turn stack offsets into world positions without touching the authored point.
            _cardsStackOffsetRt = SceneObject.CreateUI(_cardsStackPoint.SceneObject.Name + "Offset", stackParent).RectTransform!;
            (_cardsStackOffsetRt.AnchorMin, _cardsStackOffsetRt.AnchorMax, _cardsStackOffsetRt.Pivot) = (_cardsStackPoint.AnchorMin, _cardsStackPoint.AnchorMax, _cardsStackPoint.Pivot);
            _cardsStackOffsetRt.SizeDelta = _cardsStackPoint.SizeDelta;
        }

        _idleAnimationHashKey = Animator.StateId(_idleAnimationStateName);
        _openAnimationHashKey = Animator.StateId(_openAnimationStateName);
        foreach (var _ in _cardsPlaceholders)
        {
            var card = _cardPrefab?.Instantiate<UIEGachaItemCrateCard>(_receivedCardsParentRt);
            // A view that could not be made enters none of the parallel lists; ShownCount then
            // limits what is displayed.
            if (card == null)
            {
                continue;
            }

            card.SceneObject.SetActive(false);
            _cardsElements.Add(card);
            _cardsRTs.Add(card.SceneObject.RectTransform!);
            _cardsGridPositions.Add(Vector2.Zero);
        }
    }

    protected override void OnShowBegin()
    {
        if (_current is not { } opening)
        {
            LogError("Shown without a chest; it shows nothing");
            return;
        }

        foreach (var card in _cardsElements)
        {
            card.SceneObject.SetActive(false);
        }

        // Texts and claim button start unseen and the button stays disabled until the reveal ends
        // in StepOpenAnimation.
        SetAlpha(_rewardTextsCg, 0f);
        SetAlpha(_claimButtonCg, 0f);
        if (_claimButton != null)
        {
            _claimButton.Interactable = false;
        }

        var n = ShownCount(opening);
        // Runs alongside the show over several frames. Its result is first needed when the cards
        // spread to the grid, more than two seconds into the animation with the default timings.
        CalculateCardsGridPositions(n).RunParallel();
        if (_cardsReceivedCountText != null)
        {
            // Counts all the dropped cards, including those for which there is no view.
            _cardsReceivedCountText.Text = UiTexts.Format(UiTexts.ITEM_CARDS, opening.Cards.Count);
        }

        if (_moneyReceivedAmountText != null)
        {
            _moneyReceivedAmountText.Text = opening.Preset.Money?.Description ?? string.Empty;
        }

        _premiumBgGo?.SetActive(opening.Preset.UsePremiumBackground);
        _defaultBgGo?.SetActive(!opening.Preset.UsePremiumBackground);
        ShowChestPictures(opening.Preset);
        _chestAnimator?.Play(_idleAnimationHashKey);
        for (var i = 0; i < n; i++)
        {
            // Has to come before CreditCards, which runs in OnShowEnd: the "new" mark is read from
            // the item levels as they were before these cards were credited.
            SetupCard(_cardsElements[i], opening.Cards[i]);
        }

        _claimButton?.Clicked
            .Subscribe(this, static (_, panel) => panel.Claim())
            .AddTo(ButtonsBindingsDisposables);
    }

    /// <summary>
    /// Completes at once, as the visible motion is driven by OnUpdate after OnShowEnd.
    /// </summary>
    protected override Task ShowAnimation(CancellationToken ct) => Task.CompletedTask;

    /// <summary>The cards are credited before they are shown, so the inventory behind the panel is already up to date.</summary>
    protected override void OnShowEnd()
    {
        if (_current != null)
        {
            CreditCards(_current);
            PlayOpenAnimation();
        }
    }

    protected override void OnHideBegin()
    {
        // Stops the clock, then hands out whatever is still owed. After a claim both flags are set
        // and Settle does nothing; a panel hidden before its show ended gets its cards credited
        // here.
        _playing = false;
        if (_current != null)
        {
            Settle(_current);
        }
    }

    protected override Task HideAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override void OnHideEnd()
    {
        if (_waiting.Count > 0)
        {
            ShowNextAfterThisHide().RunParallel();
        }
    }

    protected override void OnUpdate()
    {
        if (_playing)
        {
            _elapsed += GameTime.UnscaledDeltaTime;
            StepOpenAnimation();
        }
    }

    /// <summary>Nothing shown or waiting is lost when the game ends.</summary>
    protected override void OnApplicationQuit()
    {
        var settled = false;
        // Settle would skip finished work by itself; the flags are checked here so that a last
        // chest already settled does not cause a save.
        if (_current != null && (!_current.CardsCredited || !_current.MoneyPaid))
        {
            Settle(_current);
            settled = true;
        }

        // Openings leave the queue as they are settled, so none is handled twice.
        while (_waiting.TryDequeue(out var opening))
        {
            Settle(opening);
            settled = true;
        }

        if (settled)
        {
            _mData?.SaveContinentData();
        }
    }

    private static void SetAlpha(CanvasGroup? group, float alpha)
    {
        if (group != null)
        {
            group.Alpha = alpha;
        }
    }

    private static float Clamp01(float value) => Math.Clamp(value, 0f, 1f);

    /// <summary>
    /// With 12 dropped cards and 10 views, 10 are shown while all 12 are credited.
    /// </summary>
    private int ShownCount(Opening opening) => Math.Min(opening.Cards.Count, _cardsElements.Count);

    private void ShowNext()
    {
        // Must be set before Show, because OnShowBegin and OnShowEnd read it. The queue must not
        // be empty here; both callers make sure of that.
        _current = _waiting.Dequeue();
        Show(true).RunParallel();
    }

    /// <summary>The next chest shows a frame after the hide has ended, once the panel is fully closed.</summary>
    private async Task ShowNextAfterThisHide()
    {
        // Raised before the wait so that ShowForCrate does not open the panel in between, and
        // lowered in the finally block even if the wait fails, since a flag left up would keep
        // later chests from being shown.
        _nextShowScheduled = true;
        try
        {
            await GameTask.NextFrame();
        }
        finally
        {
            _nextShowScheduled = false;
        }

        // Checked again because the panel may have been opened or destroyed during the frame. If
        // it was opened, the queue goes on at the end of that hide.
        if (!IsAtLeastPartiallyOpen.Value && _waiting.Count > 0 && !IsDestroyed)
        {
            ShowNext();
        }
    }

    private void Claim()
    {
        // Dropping the click binding first keeps further clicks from claiming again while the
        // panel hides.
        ButtonsBindingsDisposables.Clear();
        if (_current != null)
        {
            PayMoney(_current);
        }

        Hide(true).RunParallel();
    }

    private void Settle(Opening opening)
    {
        CreditCards(opening);
        PayMoney(opening);
    }

    private void CreditCards(Opening opening)
    {
        if (!opening.CardsCredited)
        {
            // The flag goes up before the cards are handed over, so a call that comes back here
            // meanwhile finds the work done.
            opening.CardsCredited = true;
            _mGacha?.ReceiveItemCards(opening.Cards);
        }
    }

    private static void PayMoney(Opening opening)
    {
        if (!opening.MoneyPaid)
        {
            // Marked first for the same reason as in CreditCards; a chest without money is simply
            // marked as paid.
            opening.MoneyPaid = true;
            opening.Preset.Money?.Grant(string.Empty);
        }
    }

    private void ShowChestPictures(GachaItemsCasePreset preset)
    {
        var sprites = _mConfig?.Sprites;
        if (sprites == null)
        {
            return;
        }

        if (_closedChestImage != null)
        {
            _closedChestImage.Sprite = sprites.Get(preset.ClosedChestSprite);
        }

        if (_openedChestImage != null)
        {
            _openedChestImage.Sprite = sprites.Get(preset.OpenedChestSprite);
        }

        if (_chestBackImage != null)
        {
            // Without a back picture the image is made fully transparent; its colour channels are
            // kept, and the next chest that has a back restores alpha 1.
            var hasBack = !string.IsNullOrEmpty(preset.ChestBackSprite);
            _chestBackImage.Sprite = hasBack ? sprites.Get(preset.ChestBackSprite) : null;
            _chestBackImage.Color = _chestBackImage.Color with { A = hasBack ? 1f : 0f };
        }
    }

    /// <summary>A card of a not-owned item is new; two cards of one new item both are.</summary>
    private void SetupCard(UIEGachaItemCrateCard card, GachaItemType type)
    {
        var gacha = _mConfig?.Gacha;
        if (gacha == null || _mData == null)
        {
            return;
        }

        var items = _mData.GachaSD.ItemsData;
        // The type's number is the index into the saved items, and the range checks must come
        // before the lookup. With 5 saved items, type 5 counts as new without being looked up,
        // type 2 at level 0 is new, and type 2 at level 3 is not.
        var isNew = (int)type < 0 || (int)type >= items.Length || items[(int)type].Level < 1;
        gacha.ItemsParameters.TryGetValue(type, out var parameters);
        // Stays null when the item or its rarity has no parameters; the card is then set up from a
        // null sprite name.
        GachaItemRarityData? rarity = null;
        if (parameters != null)
        {
            gacha.ItemsRaritiesParameters.TryGetValue(parameters.Rarity, out rarity);
        }

        card.Setup(_mConfig!.Sprites.Get(rarity?.ItemCardSprite), _mConfig.Sprites.Get(parameters?.Icon), isNew);
    }

    /// <summary>Only the placeholders of the shown cards take room; the nested rows need these frames to settle.</summary>
    private async Task CalculateCardsGridPositions(int n)
    {
        for (var i = 0; i < _cardsPlaceholders.Count; i++)
        {
            _cardsPlaceholders[i].SceneObject.SetActive(i < n);
        }

        var panelRt = SceneObject.RectTransform!;
        UiLayout.RebuildNow(panelRt);
        // The rows are switched off and on before the column that holds them, with a frame end
        // after each change, so the column is laid out again from rows that have already settled.
        SetRowsEnabled(false);
        await GameTask.EndOfFrame();
        SetRowsEnabled(true);
        await GameTask.EndOfFrame();
        SetEnabled(_cardsPlaceholdersVerticalLg, false);
        await GameTask.EndOfFrame();
        SetEnabled(_cardsPlaceholdersVerticalLg, true);
        await GameTask.EndOfFrame();
        UiLayout.RebuildNow(panelRt);
        // World positions are read only after the last rebuild; earlier ones could come from an
        // unfinished layout. Both bounds are needed, as there may be fewer views than
        // placeholders.
        for (var i = 0; i < _cardsPlaceholders.Count && i < _cardsGridPositions.Count; i++)
        {
            var p = _cardsPlaceholders[i].Position;
            _cardsGridPositions[i] = new Vector2(p.X, p.Y);
        }
    }

    private void SetRowsEnabled(bool enabled)
    {
        SetEnabled(_cardsPlaceholdersHorizontalLg1, enabled);
        SetEnabled(_cardsPlaceholdersHorizontalLg2, enabled);
        SetEnabled(_cardsPlaceholdersHorizontalLg3, enabled);
    }

    private static void SetEnabled(Behaviour? behaviour, bool enabled)
    {
        if (behaviour != null)
        {
            behaviour.Enabled = enabled;
        }
    }

    private void PlayOpenAnimation()
    {
        // Needs a current opening, which OnShowEnd checks. The clock and phase are reset before
        // _playing lets OnUpdate step them.
        _chestAnimator?.Play(_openAnimationHashKey);
        var n = ShownCount(_current!);
        for (var i = 0; i < n; i++)
        {
            _cardsElements[i].SetNewPlateAlpha(0f);
        }

        _elapsed = 0f;
        _phase = OpenPhase.WaitingForCards;
        _playing = true;
    }

    // The phases follow one clock of real time from the end of the show: the cards leave the chest
    // 0.1 s apart, rest stacked, spread to the grid together, then the texts and the claim fade in.
    private float PhaseTwoStart(int n) => _cardsSpawnDelay + _phaseOnePerCardDuration + (_phaseOneBetweenCardsSpawnDelay * Math.Max(0, n - 1)) + _beforePhaseTwoStartDelay;

    /// <summary>
    /// The checks run on from one phase into the next, so a single long frame can pass several
    /// phases and still leave each one's final state behind. With the defaults and three cards, the
    /// spread starts at 0.2 + 1 + 0.1 * 2 + 1 = 2.4 s, the reveal at 2.9 s, and the claim opens at
    /// about 3.25 s.
    /// </summary>
    private void StepOpenAnimation()
    {
        var n = ShownCount(_current!);
        var phaseTwo = PhaseTwoStart(n);
        var phaseThree = phaseTwo + _phaseTwoDuration;
        if (_phase == OpenPhase.WaitingForCards && _elapsed >= _cardsSpawnDelay)
        {
            // The phase change below makes the sound and the card setup happen once per opening.
            Sound.PlaySound(SoundTypes.GiftReceived);
            QueueCardsAppear(n);
            _phase = OpenPhase.CardsToStack;
        }

        if (_phase == OpenPhase.CardsToStack)
        {
            if (_elapsed < phaseTwo)
            {
                MoveCardsToStack(n);
                return;
            }

            // One more move with the time past the phase puts the cards at the end of their
            // curves, even if the previous frame caught them in flight. The positions stored next
            // are therefore where they rest.
            MoveCardsToStack(n);
            _phaseTwoStarts.Clear();
            for (var k = 0; k < n; k++)
            {
                _phaseTwoStarts.Add(_cardsRTs[k].Position);
            }

            _phase = OpenPhase.CardsToGrid;
        }

        if (_phase == OpenPhase.CardsToGrid)
        {
            // A duration of zero sends the cards straight to the grid and avoids the division.
            // With three cards, 2.65 s gives (2.65 - 2.4) / 0.5 = 0.5.
            var t = _phaseTwoDuration > 0 ? Clamp01((_elapsed - phaseTwo) / _phaseTwoDuration) : 1f;
            var eased = Clamp01(_phaseTwoCardsMovementCurve.Evaluate(t));
            for (var k = 0; k < n; k++)
            {
                var grid = _cardsGridPositions[k];
                var start = _phaseTwoStarts[k];
                // Interpolated from the stored start instead of the current position, so the path
                // depends on the clock and not on the frame rate. The targets lie at z = 0.
                _cardsRTs[k].Position = start + ((new Vector3(grid.X, grid.Y, 0f) - start) * eased);
            }

            // Tested after the move, so the frame that ends the phase has already placed the cards
            // exactly at t = 1.
            if (_elapsed < phaseThree)
            {
                return;
            }

            _phase = OpenPhase.Reveal;
        }

        // Steps taken while waiting for the cards also arrive here: with the default 0.35 s the
        // time is still negative, clamps to 0, and keeps the texts unseen.
        var reveal = _phaseThreeDuration > 0 ? Clamp01((_elapsed - phaseThree) / _phaseThreeDuration) : 1f;
        SetAlpha(_rewardTextsCg, reveal);
        SetAlpha(_claimButtonCg, reveal);
        for (var k = 0; k < n; k++)
        {
            _cardsElements[k].SetNewPlateAlpha(reveal);
        }

        // Full reveal ends the stepping and is the one place where the claim button is enabled.
        if (reveal >= 1f)
        {
            _playing = false;
            if (_claimButton != null)
            {
                _claimButton.Interactable = true;
            }
        }
    }

    /// <summary>Every card waits at the chest, unseen; card k lies one stack offset further than card k − 1.</summary>
    private void QueueCardsAppear(int n)
    {
        var start = _cardsAppearPoint?.Position ?? Vector3.Zero;
        _stackPositions.Clear();
        for (var k = 0; k < n; k++)
        {
            if (_cardsStackOffsetRt != null && _cardsStackPoint != null)
            {
                // The helper is placed in anchored units and read back in world units, which is
                // what the cards are moved in. With the stack point at (100, 50) and an offset of
                // (10, 0), card 2 goes to (120, 50). Without a stack point the cards stay at the
                // appear point.
                _cardsStackOffsetRt.AnchoredPosition = _cardsStackPoint.AnchoredPosition + (_cardsStackOffset * k);
                _stackPositions.Add(_cardsStackOffsetRt.Position);
            }
            else
            {
                _stackPositions.Add(start);
            }

            var card = _cardsRTs[k];
            card.Position = start;
            // Active but at zero scale, so a card is not seen until MoveCardsToStack reaches its
            // turn.
            card.LocalScale = Vector3.Zero;
            // Done in card order, which leaves the siblings in drop order with the last card last.
            card.SetAsLastSibling();
            card.SceneObject.SetActive(true);
        }
    }

    private void MoveCardsToStack(int n)
    {
        var start = _cardsAppearPoint?.Position ?? Vector3.Zero;
        for (var k = 0; k < n; k++)
        {
            // Time since this card's own start. With the defaults card 2 leaves at 0.4 s and lands
            // at 1.4 s, so at 0.9 s its t is 0.5.
            var local = _elapsed - _cardsSpawnDelay - (_phaseOneBetweenCardsSpawnDelay * k);
            var t = local <= 0 ? 0f : _phaseOnePerCardDuration > 0 ? Clamp01(local / _phaseOnePerCardDuration) : 1f;
            var end = _stackPositions[k];
            var card = _cardsRTs[k];
            card.Position = start + ((end - start) * Clamp01(_phaseOneCardsMovementCurve.Evaluate(t)));
            // Unlike the movement, the scale is not clamped, so its curve may swell a card beyond
            // full size. Before its turn a card is held at 0 whatever value the curve starts with.
            var scale = local <= 0 ? 0f : _phaseOneCardsScaleCurve.Evaluate(t);
            card.LocalScale = new Vector3(scale, scale, scale);
        }
    }

    /// <summary>One chest on the panel or waiting for it, and what of it has been handed out.</summary>
    private sealed class Opening(GachaItemsCasePreset preset, List<GachaItemType> cards)
    {
        public GachaItemsCasePreset Preset { get; } = preset;

        public List<GachaItemType> Cards { get; } = cards;

        /// <summary>
        /// Goes from false to true once, in CreditCards, and is not reset; MoneyPaid works the same
        /// way in PayMoney.
        /// </summary>
        public bool CardsCredited { get; set; }

        public bool MoneyPaid { get; set; }
    }
}
