using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Interfaces;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>
/// The small event that interrupts continent play: a picture, a drawn cause and task, and three answers. The
/// first needs a rewarded ad and gives two gifts; the others are taken at once for one gift each. The answers
/// react only after the input delay; from then until the popup begins to hide, the gameplay clock stands still.
/// </summary>
public sealed class UIPChoiceEventPopup : UIPopUpPanel, IWithClosingInGamePopups
{
    public const string REWARDED_PLACEMENT = "Ad event rewarded choice";

    /// <summary>The screens an event replaces when it opens.</summary>
    public static readonly IReadOnlyList<Type> ClosedScreens = [typeof(UIPDailyRewards), typeof(UIPMissionsCenter), typeof(UIPSettingsPopUp)];

    // Authored.
    internal Image? _eventImage;
    internal Label? _eventText;
    internal float _inputDelay = 1f;
    internal List<UIEEventChoice> _choices = new();

    private MConfig? _mConfig;
    private ChoiceEventsConfig? _eventsConfig;
    private MGameplayTime? _mGameplayTime;
    private MAds? _mAds;
    private int _adsDisableId;
    private bool _adInProgress;

    /// <summary>Hides each replaced screen that is open.</summary>
    public static void CloseOpenedPopups()
    {
        foreach (var type in ClosedScreens)
        {
            if (UIM.ResolveUIEntity(type) is { IsOpen.Value: true } screen)
            {
                screen.Hide(true).RunParallel();
            }
        }
    }

    protected override async Task OnCreation()
    {
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _eventsConfig = _mConfig?.ChoiceEvents;
        _mAds = await Managers.ResolveAsync<MAds>();
        _adsDisableId = _mAds?.GetInterstitialTemporaryDisableId() ?? 0;
        _mGameplayTime = await Managers.ResolveAsync<MGameplayTime>();
    }

    protected override void OnShowBegin()
    {
        _mAds?.TemporaryDisableAdsWithId(_adsDisableId);
        SetupEvent();
        CloseOpenedPopups();
    }

    protected override Task ShowAnimation(CancellationToken ct) => GameTask.Delay(_inputDelay, TimeKind.Scaled, ct);

    protected override void OnShowEnd()
    {
        _mGameplayTime?.PauseTime();
        _adInProgress = false;
        if (_choices.Count >= 3)
        {
            _choices[0].SelectButton?.Clicked
                .Where(this, static (_, popup) => !popup._adInProgress && popup._mAds?.RewardedAvailable == true)
                .Subscribe(this, static (_, popup) => popup.TakeRewardedAnswer().RunParallel())
                .AddTo(ButtonsBindingsDisposables);
            BindPlainAnswer(_choices[1]);
            BindPlainAnswer(_choices[2]);
        }

        _mAds?.ResumeAdsForId(_adsDisableId);
    }

    protected override void OnHideBegin() => _mGameplayTime?.ResumeTime();

    protected override Task HideAnimation(CancellationToken ct) => Task.CompletedTask;

    /// <summary>A popup hidden before its input delay was over never reached its show end; the hold-off goes here then.</summary>
    protected override void OnHideEnd() => _mAds?.ResumeAdsForId(_adsDisableId);

    private void SetupEvent()
    {
        if (_eventsConfig == null || _choices.Count < 3)
        {
            LogError("The choice event has no configuration or fewer than three answers; it shows no event");
            return;
        }

        ChoiceEventData data;
        try
        {
            data = _eventsConfig.GetEventData();
        }
        catch (InvalidOperationException e)
        {
            LogError("No choice event can be drawn: " + e.Message);
            return;
        }

        if (_eventImage != null)
        {
            _eventImage.Sprite = _mConfig!.Sprites.Get(data.EventSprite);
        }

        if (_eventText != null)
        {
            _eventText.Text = data.EventText;
        }

        _choices[0].UpdateSetup(data.Answers[0], adVariant: true, _eventsConfig.ForRewardedGift1, _eventsConfig.ForRewardedGift2);
        _choices[1].UpdateSetup(data.Answers[1], adVariant: false, _eventsConfig.ForInterstitialGift1, null);
        _choices[2].UpdateSetup(data.Answers[2], adVariant: false, _eventsConfig.ForInterstitialGift2, null);
    }

    private void BindPlainAnswer(UIEEventChoice choice) =>
        choice.SelectButton?.Clicked
            .Subscribe((this, choice), static (_, s) => s.Item1.TakeAnswer(s.choice).RunParallel())
            .AddTo(ButtonsBindingsDisposables);

    /// <summary>A refused or failed ad leaves every answer open.</summary>
    private async Task TakeRewardedAnswer()
    {
        _adInProgress = true;
        var granted = await _mAds!.ShowRewarded(REWARDED_PLACEMENT);
        _adInProgress = false;
        if (granted)
        {
            await TakeAnswer(_choices[0]);
        }
    }

    /// <summary>The bindings go first, so a second answer is never taken.</summary>
    private async Task TakeAnswer(UIEEventChoice choice)
    {
        ButtonsBindingsDisposables.Clear();
        await choice.ApplyGifts();
        Hide(true).RunParallel();
    }
}
