/*
 * Presents the slot machine inside its host window, while MSlots decides the results and pays
 * them. OnHostCreation resolves the managers that OnHostShowBegin then needs to prepare the reels
 * and subscribe to tickets, ads and buttons. The spin button, the lever and the held repeat all go
 * through TrySpinForTicket, which takes a result from MSlots and hands it to PlaySpin. PlaySpin
 * animates under a cancellation token, and its finally block restores the shared spin state
 * however the spin ends. Free tickets take a separate path, with _ticketsInFlightCount holding the
 * shown count back until their icons land.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Localization;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// The three-reel slot machine on the inventory's slots tab. The rules decide each spin the moment it
/// starts; this view pulls the lever, spins the reels to the rolled symbols with a staggered stop, chases
/// the lamps, shows the win banner and flies the rewards, then has the rules pay. Hiding its window
/// cancels a running spin: the reels jump to their symbols and the result is paid once. Holding the spin
/// button spins again and again. It is driven by its window, not shown on its own.
/// </summary>
public sealed class UIESlotMachine : MBWithLog
{
    public const string FREE_TICKET_PLACEMENT = "Slots free ticket";

    // Authored.
    internal List<UIESlotReel> _reels = new();
    internal SlotReelSpinSettings _reelSpinSettings = new(16f, 0.15f, 0.45f, 1.2f, 3f);
    /// <summary>
    /// Multiplied by the reel's index, so at 0.35 the three reels cruise for an extra 0, 0.35 and
    /// 0.7 seconds and stop from first to last.
    /// </summary>
    internal float _nextReelExtraCruiseDuration = 0.35f;
    internal Button? _leverButton;
    internal RectTransform? _leverStickRt;
    internal float _leverPullDuration = 0.35f;
    /// <summary>
    /// A negative scale mirrors the stick, so it passes through zero height on its way down and
    /// ends flipped and shorter.
    /// </summary>
    internal float _leverPulledScaleY = -0.55f;
    internal SceneObject? _spinButtonGo;
    internal Button? _spinButton;
    internal UIButtonHoldTracker? _spinButtonHoldTracker;
    internal RectTransform? _spinButtonRt;
    internal SceneObject? _spinForTicketPartGo;
    internal SceneObject? _spinForFreePartGo;
    internal Label? _spinCostText;
    internal SceneObject? _getTicketsButtonGo;
    internal Button? _getTicketsButton;
    internal SceneObject? _freeSpinButtonGo;
    internal CanvasGroup? _freeSpinButtonCg;
    internal UIERewardButton? _freeSpinButton;
    internal LocalizedTerm _freeSpinButtonText = new("Slots/Free");
    internal float _heldSpinRepeatDelay = 0.4f;
    internal Label? _ticketsCountText;
    internal RectTransform? _ticketsIconRt;
    internal Button? _addTicketsButton;
    internal UIScalePulseOneTimeAnimation? _ticketsCounterPulse;
    internal UIESlotWinView? _winView;
    internal float _winViewShowDuration = 1.6f;
    internal LocalizedTerm _noMatchWinTitle = new("Slots/Nice");
    internal LocalizedTerm _twoMatchWinTitle = new("Slots/Win");
    internal LocalizedTerm _threeMatchWinTitle = new("Slots/BigWin");
    internal Button? _rewardsInfoButton;
    internal UIESlotRewardsPopup? _rewardsPopup;
    internal UIESlotLamps? _lamps;

    /// <summary>
    /// Follows _isSpinInProgress for subscribers, but is raised only in PlaySpin, so an attempt the
    /// rules refuse is not announced.
    /// </summary>
    private readonly ReactiveProperty<bool> _isSpinInProgressRx = new();
    /// <summary>
    /// Holds one pending repeat at most: assigning a new timer disposes the old one, and assigning
    /// null just cancels it.
    /// </summary>
    private readonly SerialDisposable _heldSpinRepeatDisposable = new();
    private readonly List<Task> _reelStops = new(MSlots.REELS_COUNT);
    private UIEntity? _parentEntity;
    private MConfig? _mConfig;
    private MData? _mData;
    private MMeta? _mMeta;
    private MSlots? _mSlots;
    private UIPGachaCrateOpening? _uipGachaCrateOpening;
    private UIPShop? _uipShop;
    private MGiftFxSpawn? _mGiftFx;
    private UIManager? _uiManager;
    private bool _isSpinInProgress;
    private bool _reelsInitialised;
    /// <summary>
    /// Whether the spin button was visible when the spin started. RefreshControls uses it during
    /// the spin, when the ticket count may already be too low to show the button.
    /// </summary>
    private bool _showSpinButtonDuringSpin;
    private CancellationTokenSource? _spinCancellationTokenSource;
    /// <summary>
    /// The baseline for the counter's pulse, kept apart from the number last written so that a new
    /// show can reset it without rewriting the label.
    /// </summary>
    private int _lastShownTicketsCount;
    private int _writtenTicketsCount = -1;
    /// <summary>
    /// Tickets already credited whose icons have not landed. ClaimFreeAdTickets raises it, and
    /// PlayFreeAdTicketsFx lowers it by the same amount.
    /// </summary>
    private int _ticketsInFlightCount;

    /// <summary>
    /// Seconds since the lever pull began; a negative value means the lever is at rest and OnUpdate
    /// leaves it alone.
    /// </summary>
    private float _leverTime = -1f;
    private CancellationToken _leverToken;

    public RectTransform? SpinButtonRt => _spinButtonRt;

    public RectTransform? TicketsIconRt => _ticketsIconRt;

    public bool IsSpinInProgress => _isSpinInProgress;

    public ReadOnlyReactiveProperty<bool> IsSpinInProgressRx => _isSpinInProgressRx;

    public SlotsConfig? SlotsConfig => _mConfig?.Slots;

    /// <summary>The tickets held, less those credited whose icons are still flying.</summary>
    public int ShownTicketsCount => Math.Max(0, (_mData?.SlotTickets.Value ?? 0) - _ticketsInFlightCount);

    /// <summary>
    /// A pending tutorial spin needs no tickets. Otherwise tickets in flight do not count: 5 held
    /// with 3 flying shows 2, too few for a cost of 3.
    /// </summary>
    public bool CanSpinForShownTickets => _mSlots != null && (_mSlots.IsTutorialSpinPending || ShownTicketsCount >= _mSlots.SlotsConfig.TicketsPerSpin);

    public UIESlotWinView? WinView => _winView;

    public UIESlotLamps? Lamps => _lamps;

    public IReadOnlyList<UIESlotReel> Reels => _reels;

    public UIESlotRewardsPopup? RewardsPopup => _rewardsPopup;

    public async Task OnHostCreation(UIEntity host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _parentEntity = host;
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mData = await Managers.ResolveAsync<MData>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mSlots = await Managers.ResolveAsync<MSlots>();
        _mGiftFx = await Managers.ResolveAsync<MGiftFxSpawn>();
        _uipGachaCrateOpening = await UIM.ResolveUIEntityAsync<UIPGachaCrateOpening>();
        _uipShop = await UIM.ResolveUIEntityAsync<UIPShop>();
        _uiManager = await Managers.ResolveAsync<UIManager>();
        // Without the rules, _mSlots stays null, and OnHostShowBegin, RefreshControls and
        // TrySpinForTicket all return early on it.
        if (_mConfig == null || _mSlots == null)
        {
            LogError("The configuration and the slot machine's rules are needed; the machine stays idle");
            return;
        }

        var slots = _mSlots;
        _rewardsPopup?.Setup(slots.SlotsConfig, MSlots.REELS_COUNT);
        _rewardsPopup?.HideInstant();
        if (_freeSpinButton != null)
        {
            // The claim limit needs the saved reset date and remaining claims, so without MData
            // the button falls back to one that is given no limit.
            if (_mData != null)
            {
                var rules = slots.SlotsConfig;
                _freeSpinButton.InitAsWithMaxClaimsButton(FREE_TICKET_PLACEMENT, rules.FreeAdSpinsPerDay, rules.FreeAdSpinsResetInterval, _mData.SlotsFreeSpinsResetDate, _mData.SlotsFreeSpinsClaimsLeft);
            }
            else
            {
                _freeSpinButton.InitAsSimpleButton(FREE_TICKET_PLACEMENT);
            }
            WriteFreeSpinText();
        }

        if (_spinCostText != null)
        {
            _spinCostText.Text = slots.SlotsConfig.TicketsPerSpin.ToString(CultureInfo.InvariantCulture);
        }

        _winView?.HideInstant();
    }

    public void OnHostShowBegin()
    {
        var host = _parentEntity;
        if (host == null || _mData == null || _mSlots == null)
        {
            return;
        }

        InitReels();
        // Taken before subscribing, because the ticket property delivers its current value at
        // once. The counter is then written without a pulse for tickets gained while the window
        // was hidden.
        _lastShownTicketsCount = ShownTicketsCount;
        _mData.SlotTickets.Subscribe(this, static (_, view) =>
        {
            view.RefreshTicketsCounter();
            view.RefreshControls();
        }).AddTo(host.ShowtimeDisposables);
        _mData.GachaTutorialCaseOpened.Subscribe(this, static (_, view) => view.RefreshControls()).AddTo(host.ShowtimeDisposables);
        MAds.Resolve()?.AdInProgress.Subscribe(this, static (_, view) => view.RefreshControls()).AddTo(host.ShowtimeDisposables);
        _mMeta?.CCLevelRx.Subscribe(this, static (_, view) => view._rewardsPopup?.RefreshRewards()).AddTo(host.ShowtimeDisposables);

        // Bound to the press rather than the click, and kept with the host's button bindings,
        // apart from the data subscriptions above.
        _spinButtonHoldTracker?.Pressed.Subscribe(this, static (_, view) => view.OnSpinButtonPressed()).AddTo(host.ButtonsBindingsDisposables);
        _leverButton?.Clicked.Subscribe(this, static (_, view) => view.TrySpinForTicket()).AddTo(host.ButtonsBindingsDisposables);
        _getTicketsButton?.Clicked.Subscribe(this, static (_, view) => view._uipShop?.ShowAtSlotTickets()).AddTo(host.ButtonsBindingsDisposables);
        _addTicketsButton?.Clicked.Subscribe(this, static (_, view) => view._uipShop?.ShowAtSlotTickets()).AddTo(host.ButtonsBindingsDisposables);
        _rewardsInfoButton?.Clicked.Subscribe(this, static (_, view) => view._rewardsPopup?.Toggle()).AddTo(host.ButtonsBindingsDisposables);
        if (_freeSpinButton != null)
        {
            WriteFreeSpinText();
            _freeSpinButton.OnParentShowBegin(host.ButtonsBindingsDisposables);
            _freeSpinButton.ClaimReward.Subscribe(this, static (_, view) => view.ClaimFreeAdTickets()).AddTo(host.ButtonsBindingsDisposables);
        }
        // Clears any pull or lamp state left from the previous show before the controls are drawn.
        ResetLever();
        _lamps?.ResetState();
        RefreshControls();
    }

    /// <summary>The free tickets' button in the language of the moment: written at every show.</summary>
    private void WriteFreeSpinText()
    {
        if (_freeSpinButton != null && _mSlots != null)
        {
            _freeSpinButton.text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", _mSlots.SlotsConfig.FreeAdTicketsAmount, _freeSpinButtonText.Text);
        }
    }

    /// <summary>A result is never lost by closing the window: the spin snaps to its end and is paid.</summary>
    public void OnHostHideBegin()
    {
        // The repeat is dropped first, so that no timer can start a new spin in a window that is
        // closing.
        _heldSpinRepeatDisposable.Disposable = null;
        _spinCancellationTokenSource?.Cancel();
        // Claims here without waiting for PlaySpin to notice the cancellation. PlaySpin's finally
        // block claims again, so this relies on MSlots paying a pending result only once.
        _mSlots?.ClaimPendingResult(true);
        _winView?.HideInstant();
        _rewardsPopup?.HideInstant();
        _lamps?.ResetState();
    }

    /// <summary>
    /// After the free-ticket ad: the tickets are credited at once, but the counter (and a spin that needs
    /// them) waits until their icons have landed.
    /// </summary>
    private void ClaimFreeAdTickets()
    {
        if (_mSlots == null)
        {
            return;
        }

        _winView?.Hide();
        var amount = _mSlots.SlotsConfig.FreeAdTicketsAmount;
        // Raised before the tickets are credited, because crediting them refreshes the counter.
        // With 2 held and 3 granted, the counter stays at 2 during the flight and goes to 5, with
        // a pulse, on landing.
        _ticketsInFlightCount += amount;
        _mSlots.ClaimFreeAdTickets();
        PlayFreeAdTicketsFx(amount).RunParallel();
        Sound.PlaySound(SoundTypes.GiftReceived);
    }

    /// <summary>Starts a spin unless one runs, an ad is on screen or the shown tickets are short.</summary>
    public void TrySpinForTicket()
    {
        if (_isSpinInProgress || AdInProgress || !CanSpinForShownTickets || _mSlots == null)
        {
            return;
        }

        // Remembered before the rules are asked, since spending the last ticket would otherwise
        // swap this button for the one that gets tickets in the middle of the spin.
        _showSpinButtonDuringSpin = _spinButtonGo?.ActiveSelf ?? false;
        // Raised before the call because a ticket change inside it runs RefreshControls, which has
        // to see a spin in progress already. It also blocks a second start.
        _isSpinInProgress = true;
        var result = _mSlots.TrySpinForTicket();
        // The rules refused the spin: the flag is lowered again and the controls redrawn, and
        // neither the reels nor the lever move.
        if (result == null)
        {
            _isSpinInProgress = false;
            RefreshControls();
            return;
        }

        PlaySpin(result).RunParallel();
    }

    protected override void OnUpdate()
    {
        if (_leverTime >= 0f)
        {
            StepLever();
        }
    }

    protected override void OnDestroyed()
    {
        _heldSpinRepeatDisposable.Dispose();
        _spinCancellationTokenSource?.Cancel();
        _isSpinInProgressRx.Dispose();
    }

    /// <summary>Without the ads manager no ad is ever on screen.</summary>
    private static bool AdInProgress => MAds.Resolve()?.AdInProgress.Value ?? false;

    /// <summary>
    /// Gives 9 for three or more matching symbols, 5 for two and 3 for anything less.
    /// </summary>
    private static int GetRewardFxCount(int symbolsCount) => symbolsCount >= 3 ? 9 : symbolsCount == 2 ? 5 : 3;

    /// <summary>
    /// The reels' strips are drawn at the first showing rather than at creation, so that making the screens at
    /// start-up takes nothing from the game's shared random sequence.
    /// </summary>
    private void InitReels()
    {
        if (_reelsInitialised || _mSlots == null || _mConfig == null)
        {
            return;
        }

        // Set for good, so later shows keep the strips and symbols from the first one.
        _reelsInitialised = true;
        var slots = _mSlots;
        var sprites = _mConfig.Sprites;
        foreach (var reel in _reels)
        {
            reel.Init(
                symbol => slots.SlotsConfig.GetSymbolData(symbol) is { } data ? sprites.Get(data.Icon) : null,
                symbol => slots.SlotsConfig.GetSymbolData(symbol)?.IconContentRect ?? SlotSymbolData.FullIconContentRect,
                slots.PickRandomReelSymbol);
        }
    }

    private void RefreshControls()
    {
        if (_mSlots == null)
        {
            return;
        }

        var tutorialSpin = _mSlots.IsTutorialSpinPending;
        var canSpin = CanSpinForShownTickets;
        var noAd = !AdInProgress;
        // During a spin the remembered choice wins. Someone who spends the last ticket keeps
        // seeing the spin button until the spin ends, and then the one that gets tickets.
        var showSpin = _isSpinInProgress ? _showSpinButtonDuringSpin : canSpin;
        _spinButtonGo?.SetActive(showSpin);
        _getTicketsButtonGo?.SetActive(!showSpin);
        _spinForFreePartGo?.SetActive(tutorialSpin);
        _spinForTicketPartGo?.SetActive(!tutorialSpin);
        if (_spinButton != null)
        {
            // Unlike the lever, the button stays interactable during a spin; a press then still
            // reaches TrySpinForTicket, which ignores it.
            _spinButton.Interactable = noAd;
        }

        if (_getTicketsButton != null)
        {
            _getTicketsButton.Interactable = !_isSpinInProgress;
        }

        if (_leverButton != null)
        {
            _leverButton.Interactable = noAd && !_isSpinInProgress && canSpin;
        }

        _freeSpinButtonGo?.SetActive(!tutorialSpin);
        if (_freeSpinButtonCg != null)
        {
            _freeSpinButtonCg.Interactable = !_isSpinInProgress;
            _freeSpinButtonCg.BlocksRaycasts = !_isSpinInProgress;
        }
    }

    /// <summary>The counter is written only when its number changes, and pulses when it rises.</summary>
    private void RefreshTicketsCounter()
    {
        var n = ShownTicketsCount;
        if (_ticketsCountText != null && n != _writtenTicketsCount)
        {
            _ticketsCountText.Text = n.ToString(CultureInfo.InvariantCulture);
            _writtenTicketsCount = n;
        }

        // Compared with the last shown count, not the written text. Going from 5 to 4 only
        // rewrites the label, while 4 to 7 also pulses.
        if (n > _lastShownTicketsCount && _ticketsCounterPulse is { IsActiveAndEnabled: true })
        {
            _ticketsCounterPulse.Pulse();
        }

        _lastShownTicketsCount = n;
    }

    /// <summary>The spin starts as the finger goes down; the hold tracker keeps the button's own click from firing.</summary>
    private void OnSpinButtonPressed()
    {
        // The press comes from the hold tracker, so the button's own interactable state has to be
        // checked here, for example while an ad is on screen.
        if (_spinButton is not { IsInteractable: true })
        {
            return;
        }

        // Reports the press as a button click by hand, since the button's own click does not fire
        // for it.
        _uiManager?.UiButtonClicked.Execute(_spinButton);
        TrySpinForTicket();
    }

    private async Task PlaySpin(SlotSpinResult result)
    {
        _heldSpinRepeatDisposable.Disposable = null;
        _isSpinInProgress = true;
        _isSpinInProgressRx.Value = true;
        // Each spin gets its own source, so cancelling one cannot affect the next; the field is
        // null between spins.
        _spinCancellationTokenSource = new CancellationTokenSource();
        var token = _spinCancellationTokenSource.Token;
        var cancelled = false;
        try
        {
            _winView?.Hide();
            _lamps?.SetSpinning(true);
            RefreshControls();
            PlayLeverPull(token);
            _reelStops.Clear();
            // Stops at the shorter of the two lists, so a surplus reel stays still and a surplus
            // symbol is ignored.
            for (var i = 0; i < _reels.Count && i < result.Symbols.Length; i++)
            {
                var settings = _reelSpinSettings with { CruiseDuration = _reelSpinSettings.CruiseDuration + (_nextReelExtraCruiseDuration * i) };
                // Collected without awaiting, so that all reels turn together; WhenAll below then
                // waits for the slowest.
                _reelStops.Add(_reels[i].SpinTo(result.Symbols[i], settings, token));
            }

            await Task.WhenAll(_reelStops);
            _lamps?.SetSpinning(false);
            await PlayWinPresentation(result, token);
        }
        catch (OperationCanceledException)
        {
            // Only cancellation is swallowed. Any other exception passes on after the finally
            // block has cleaned up, and no repeat is scheduled.
            cancelled = true;
        }
        finally
        {
            if (cancelled)
            {
                for (var i = 0; i < _reels.Count && i < result.Symbols.Length; i++)
                {
                    // Interrupted reels may rest on any symbol, so they are set to the rolled
                    // ones, which are those being paid.
                    _reels[i].SetCenterSymbol(result.Symbols[i]);
                }

                ResetLever();
            }

            _lamps?.SetSpinning(false);
            // After a full presentation the result has already been claimed; this call covers a
            // spin that was cancelled or failed before that point.
            _mSlots?.ClaimPendingResult(true);
            _spinCancellationTokenSource?.Dispose();
            _spinCancellationTokenSource = null;
            // Lowered before RefreshControls, so that the buttons follow the current tickets again
            // rather than the remembered choice.
            _isSpinInProgress = false;
            _isSpinInProgressRx.Value = false;
            RefreshControls();
        }

        // Comes after the finally block because a repeat goes through TrySpinForTicket, which
        // refuses while the flag is up.
        if (!cancelled)
        {
            ScheduleHeldSpinRepeat(result);
        }
    }

    private async Task PlayWinPresentation(SlotSpinResult result, CancellationToken token)
    {
        if (result.HasCombination)
        {
            for (var i = 0; i < _reels.Count && i < result.Symbols.Length; i++)
            {
                if (result.IsSymbolInCombination(result.Symbols[i]))
                {
                    _reels[i].PulseCenterSymbol();
                }
            }

            _lamps?.PlayWin();
        }

        var best = result.BestCombinationSymbolsCount;
        // A best count of 0 means no match, 3 or more takes the top title, and whatever lies
        // between takes the two-match one.
        var title = (best >= 3 ? _threeMatchWinTitle : best == 0 ? _noMatchWinTitle : _twoMatchWinTitle).Text;
        var coins = result.CoinsAmount > 0 ? UtilityCalculations.FormatDoubleLong(result.CoinsAmount) : string.Empty;
        var moneyIcon = _mConfig?.Rewards.RewardsSprites.TryGetValue(GiftType.Money, out var icon) == true ? _mConfig.Sprites.Get(icon) : null;
        _winView?.Show(title, moneyIcon, coins, result.Combinations, _winViewShowDuration);
        Sound.PlaySound(SoundTypes.GiftReceived);
        var effects = _mGiftFx;
        if (result.CoinsAmount > 0 && _winView?.CoinsIconRt is { } coinsIcon)
        {
            effects?.SpawnMoneyFx(coinsIcon, 3).RunParallel();
        }

        // The tutorial spin flies only its coins; its combinations still appear in the banner but
        // send out no icons.
        if (result.Source != SlotSpinSource.Tutorial)
        {
            for (var k = 0; k < result.Combinations.Count; k++)
            {
                // The index k pairs a combination with its banner icon, so the banner has to be
                // shown with the same list first.
                SpawnCombinationRewardFx(effects, result.Combinations[k], _winView?.GetRewardIconRt(k));
            }
        }

        // The rewards are credited once their icons have arrived.
        await GameTask.Delay(effects?.AnimationDuration ?? 0f, TimeKind.Real, token);
        // Reached only if the wait was not cancelled; otherwise the exception skips it and
        // PlaySpin's finally block claims instead.
        _mSlots?.ClaimPendingResult(true);
    }

    /// <summary>Money, crystals, keys and skip-its fly from their banner icon; chests, tickets and boosters show their own effect.</summary>
    private static void SpawnCombinationRewardFx(MGiftFxSpawn? effects, SlotCombination combination, RectTransform? rewardIconRt)
    {
        if (rewardIconRt == null || effects == null || combination.Reward is not { } reward)
        {
            return;
        }

        // Types not listed here start nothing from this method.
        switch (reward.Type)
        {
            case GiftType.Money:
                effects.SpawnMoneyFx(rewardIconRt, GetRewardFxCount(combination.SymbolsCount)).RunParallel();
                break;
            case GiftType.Crystals or GiftType.Keys or GiftType.SkipIt:
                effects.SpawnGiftFx(reward.Type, rewardIconRt).RunParallel();
                break;
        }
    }

    /// <summary>No repeat after the tutorial spin or a chest: the chest's opening takes over.</summary>
    private void ScheduleHeldSpinRepeat(SlotSpinResult result)
    {
        if (result.Source == SlotSpinSource.Tutorial || result.HasRewardOfType(GiftType.GachaChest))
        {
            return;
        }

        // Runs on unscaled time, so a changed game time scale does not alter the pause between
        // held spins.
        _heldSpinRepeatDisposable.Disposable = Observable.Timer(TimeSpan.FromSeconds(_heldSpinRepeatDelay), LoopTiming.Time(TimeKind.Unscaled))
            .Subscribe(this, static (_, view) => view.TryRepeatHeldSpin());
    }

    private void TryRepeatHeldSpin()
    {
        // Checked when the timer fires, not when it was set, because the finger may have lifted or
        // a crate opened meanwhile. An unresolved crate window counts as closed.
        if (_spinButtonHoldTracker is { IsHeld: true } && _spinButton is { IsInteractable: true } && _uipGachaCrateOpening?.IsOpen.Value != true)
        {
            TrySpinForTicket();
        }
    }

    private async Task PlayFreeAdTicketsFx(int amount)
    {
        try
        {
            if (_mGiftFx is { } effects && _freeSpinButtonGo?.RectTransform is { } from)
            {
                await effects.SpawnSlotTicketsFx(from, _ticketsIconRt, amount);
            }
        }
        finally
        {
            // In the finally block so that a missing or failing effect still releases the tickets;
            // otherwise the shown count would stay too low. It is lowered before the two refreshes
            // that read it.
            _ticketsInFlightCount -= amount;
            RefreshTicketsCounter();
            RefreshControls();
        }
    }

    /// <summary>The stick goes down and back with an ease-out each way, in real time; a cancelled spin puts it straight.</summary>
    private void PlayLeverPull(CancellationToken token)
    {
        if (_leverStickRt == null)
        {
            return;
        }

        _leverToken = token;
        // Only arms the pull; OnUpdate then moves the stick frame by frame through StepLever.
        _leverTime = 0f;
    }

    private void StepLever()
    {
        // Cancelling the spin ends the pull on the next step, even halfway down.
        if (_leverStickRt == null || _leverToken.IsCancellationRequested)
        {
            ResetLever();
            return;
        }

        _leverTime += GameTime.UnscaledDeltaTime;
        var half = _leverPullDuration * 0.5f;
        var down = _leverTime < half;
        // Progress within the current half. With a duration of zero it is 1 and the way down is
        // skipped, so the first step already ends the pull.
        var p = half > 0 ? Math.Clamp((down ? _leverTime : _leverTime - half) / half, 0f, 1f) : 1f;
        // Fast at first, then slowing. With a pull of 0.35 seconds, at 0.0875 p is 0.5 and eased
        // 0.75, so the scale is 1 - 1.55 * 0.75 = -0.1625.
        var eased = 1f - ((1f - p) * (1f - p));
        var (from, to) = down ? (1f, _leverPulledScaleY) : (_leverPulledScaleY, 1f);
        SetLeverScaleY(from + ((to - from) * eased));
        // Only the way back can end the pull; reaching the bottom just turns the direction round.
        if (!down && p >= 1f)
        {
            ResetLever();
        }
    }

    private void ResetLever()
    {
        _leverTime = -1f;
        SetLeverScaleY(1f);
    }

    private void SetLeverScaleY(float y)
    {
        if (_leverStickRt != null)
        {
            var scale = _leverStickRt.LocalScale;
            // Only Y is replaced, so the stick keeps whatever X and Z scale it was authored with.
            _leverStickRt.LocalScale = new Vector3(scale.X, y, scale.Z);
        }
    }
}
