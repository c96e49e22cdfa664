/*
 * Lets the player change sound, vibration and language, and leads on to the rate-us popup and the
 * consent windows. OnCreation does the lasting wiring, held in _lifetime until OnDestroyed: the
 * icons follow the player data and the buttons get their click sound. OnShowBegin refreshes the
 * layout and language and binds the button actions for that show. A switch press only flips the
 * stored value, and the subscription to that value redraws the icon. StepLanguage moves through
 * the list copied at creation, applies the language and then announces the change.
 */
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Interfaces;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Pavlet;
using R3;

namespace Halvern.UI;

/// <summary>
/// The settings: sound and vibration switches, the language stepped through the enabled ones, the rate-us
/// popup while the player has not rated, and the privacy windows. The switches write straight to the
/// player data and the language straight to the localisation; the popup keeps nothing of its own.
/// </summary>
public sealed class UIPSettingsPopUp : UIPopUpPanel, IWithClosingInGamePopups, IWithWindowOpenCloseSound
{
    // Authored.
    internal RectTransform? _panelRT;
    internal float _heightReductionPerButton;
    internal Button? _closeButton1;
    internal Button? _soundButton;
    internal Image? _soundIcon;
    internal Sprite? _soundEnabledIconSprite;
    internal Sprite? _soundDisabledIconSprite;
    internal Button? _vibrationButton;
    internal Image? _vibrationIcon;
    internal Sprite? _vibrationEnabledIconSprite;
    internal Sprite? _vibrationDisabledIconSprite;
    internal Button? _rateUsButton;
    internal Button? _gdprButton;
    internal Button? _cmpButton;
    internal Label? _currentLanguage;
    internal Button? _prevLanguage;
    internal Button? _nextLanguage;

    /// <summary>
    /// Holds what is subscribed once in OnCreation; anything bound in OnShowBegin must go to
    /// ShowtimeDisposables instead, or each show would add another handler.
    /// </summary>
    private readonly CompositeDisposable _lifetime = new();
    private readonly List<string> _allLocalizationLanguages = new();
    private float _defaultPanelHeight;
    private MData? _mData;
    private MSound? _mSound;
    /// <summary>
    /// Kept so that OpenRateUs can set the opener flag before the popup shows.
    /// </summary>
    private UIPRateUsPopup? _uipRateUs;
    /// <summary>
    /// Position in _allLocalizationLanguages, or -1 when the current language is not listed;
    /// StepLanguage accepts both.
    /// </summary>
    private int _languageIndex;

    public Button? SoundButton => _soundButton;

    public Button? VibrationButton => _vibrationButton;

    public Button? RateUsButton => _rateUsButton;

    public Button? NextLanguageButton => _nextLanguage;

    public Button? PrevLanguageButton => _prevLanguage;

    protected override async Task OnCreation()
    {
        // Measured once, before any reduction, so AdjustButtonsAndSize starts from the full height
        // each time and the panel does not shrink further with every show.
        _defaultPanelHeight = _panelRT?.Rect.Height ?? 0f;
        _mData = await Managers.ResolveAsync<MData>();
        _mSound = await Managers.ResolveAsync<MSound>();
        _uipRateUs = await UIM.ResolveUIEntityAsync<UIPRateUsPopup>();
        if (_mData != null)
        {
            // Subscribing delivers the current value straight away, so the icons are right from
            // the start without a separate first write.
            _mData.SoundEnabled
                .Subscribe(this, static (on, p) => SetIcon(p._soundIcon, on ? p._soundEnabledIconSprite : p._soundDisabledIconSprite))
                .AddTo(_lifetime);
            _mData.VibrationEnabled
                .Subscribe(this, static (on, p) => SetIcon(p._vibrationIcon, on ? p._vibrationEnabledIconSprite : p._vibrationDisabledIconSprite))
                .AddTo(_lifetime);
        }

        // A copy taken once; languages enabled after creation do not join the stepping.
        _allLocalizationLanguages.AddRange(GameHost.Require.Localization.Languages);

        // Every button but the close one plays the settings' own click for the popup's whole life.
        foreach (var button in ChildButtons)
        {
            if (ReferenceEquals(button, _closeButton1))
            {
                continue;
            }

            button.SceneObject.AddComponent<UIButtonWithCustomSoundOnClick>();
            button.Clicked
                .Subscribe(this, static (_, p) => p._mSound?.PlaySound(SoundTypes.SettingsButtonClick))
                .AddTo(_lifetime);
        }
    }

    protected override void OnShowBegin()
    {
        // Repeated on each show because the player may have rated since the last one.
        AdjustButtonsAndSize();
        BindLocalization();
        _soundButton?.Clicked
            .Subscribe(this, static (_, p) => Flip(p._mData?.SoundEnabled))
            .AddTo(ShowtimeDisposables);
        _vibrationButton?.Clicked
            .Subscribe(this, static (_, p) => Flip(p._mData?.VibrationEnabled))
            .AddTo(ShowtimeDisposables);
        _rateUsButton?.Clicked
            .Subscribe(this, static (_, p) => p.OpenRateUs())
            .AddTo(ShowtimeDisposables);
        _gdprButton?.Clicked
            .Subscribe(static _ => UserConsentManager.Instance.ShowGdprWindow(true, null).RunParallel())
            .AddTo(ShowtimeDisposables);
        // Asked again at each show, so the button follows the consent manager's current answer.
        _cmpButton?.SceneObject.SetActive(UserConsentManager.Instance.NeedShowCmpButton());
        _cmpButton?.Clicked
            .Subscribe(static _ => UserConsentManager.Instance.ShowCmpFromSettings().RunParallel())
            .AddTo(ShowtimeDisposables);
        _closeButton1?.Clicked
            .Subscribe(this, static (_, p) => p.Hide(true).RunParallel())
            .AddTo(ShowtimeDisposables);
    }

    protected override void OnDestroyed()
    {
        _lifetime.Dispose();
        base.OnDestroyed();
    }

    private static void SetIcon(Image? icon, Sprite? sprite)
    {
        if (icon != null)
        {
            icon.Sprite = sprite;
        }
    }

    /// <summary>
    /// Takes the property itself so both switches can share it; null, when the player data is
    /// missing, makes the press do nothing.
    /// </summary>
    private static void Flip(ReactiveProperty<bool>? setting)
    {
        if (setting != null)
        {
            setting.Value = !setting.Value;
        }
    }

    /// <summary>The rate-us button goes once the player has rated, and the panel is one step shorter without it.</summary>
    private void AdjustButtonsAndSize()
    {
        // Missing player data counts as 0, NeverShown. That status and Closed both keep the
        // button, since only the two rated ones remove it.
        var status = (RateUsStatus)(_mData?.RateUsStatus.Value ?? 0);
        var rated = status is RateUsStatus.Rated5 or RateUsStatus.RatedLessThan5;
        _rateUsButton?.SceneObject.SetActive(!rated);
        if (_panelRT != null)
        {
            // With a default height of 900 and a reduction of 120, the panel is 780 high once
            // rated and 900 otherwise; the width is kept.
            _panelRT.SizeDelta = _panelRT.SizeDelta with { Y = _defaultPanelHeight - (rated ? _heightReductionPerButton : 0f) };
        }
    }

    private void BindLocalization()
    {
        var localization = GameHost.Require.Localization;
        WriteLanguage(localization.CurrentLanguage.CurrentValue);
        // Looked up again on each show, since the language can change elsewhere while the popup is
        // closed.
        _languageIndex = _allLocalizationLanguages.IndexOf(localization.CurrentLanguage.CurrentValue);
        _prevLanguage?.Clicked
            .Subscribe(this, static (_, p) => p.StepLanguage(-1))
            .AddTo(ShowtimeDisposables);
        _nextLanguage?.Clicked
            .Subscribe(this, static (_, p) => p.StepLanguage(1))
            .AddTo(ShowtimeDisposables);
    }

    /// <summary>Wraps at both ends; from a language not in the list, forwards starts at the first and backwards at the last.</summary>
    private void StepLanguage(int step)
    {
        var count = _allLocalizationLanguages.Count;
        if (count == 0)
        {
            return;
        }

        // With three languages, forwards from 2 gives 3 % 3 = 0 and from -1 gives 0; backwards
        // from 0 or -1 takes the first branch and gives 2. That branch is needed because % keeps
        // the sign in C#: (0 - 1) % 3 is -1, which is no valid index.
        _languageIndex = step < 0 && _languageIndex <= 0 ? count - 1 : (_languageIndex + step) % count;
        var language = _allLocalizationLanguages[_languageIndex];
        GameHost.Require.Localization.SetLanguage(language);
        WriteLanguage(language);
        // Raised after SetLanguage, so listeners that read the localisation in response find the
        // new language already requested.
        Events.LocalizationLanguageChanged.Execute(Unit.Default);
    }

    /// <summary>
    /// Shows the language exactly as the localisation names it, without translating it.
    /// </summary>
    private void WriteLanguage(string language)
    {
        if (_currentLanguage != null)
        {
            _currentLanguage.Text = language;
        }
    }

    private void OpenRateUs()
    {
        if (_uipRateUs != null)
        {
            // Set before the popup is shown, so that closing it is not recorded as a dismissal of
            // a paced one.
            _uipRateUs.OpenedFromManager = false;
        }

        // Neither task is awaited, so the rate-us popup can start to open while this one is still
        // hiding.
        Hide(true).RunParallel();
        UIM.ShowPanel<UIPRateUsPopup>(true).RunParallel();
    }
}
