/*
 * Shows one gacha item and lets the player upgrade it. OpenForItem stores the item and starts the
 * show; OnShowBegin then fills the popup and binds the buttons and the data-update event. Filling
 * has two parts: SetupPopupForItem writes what depends only on the item's configuration, then
 * UpdateUpgradeData writes level, cards and boost values, which each later data update repeats
 * alone. The popup changes no level or card count itself: TryUpgradeItem asks the gacha manager
 * and plays feedback only if the stored level rose. The chosen item is shared by all these steps,
 * so it must be set before the show begins.
 */
using System.Globalization;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>
/// One collectible item in detail: rarity header and plate, name, icon, description, level, the cards held
/// toward the next level and a row per boost at this level and the next. The upgrade button spends the
/// cards; opening the popup clears the item's "new" mark. It follows every save of the items record.
/// </summary>
public sealed class UIPGachaItemPopup : UIPopUpPanel
{
    // Authored.
    internal Button? _closeButton;
    internal Button? _upgradeButton;
    internal Button? _upgradeUnavailableButton;
    internal SceneObject? _upgradeButtonAvailableGo;
    internal SceneObject? _upgradeButtonUnavailableGo;
    internal Image? _headerTextureImage;
    internal Image? _gradePlatePi;
    internal Label? _gradePlateText;
    internal HorizontalLayout? _gradePlateLg;
    internal Label? _itemNameText;
    internal Label? _itemLevelText;
    internal Label? _itemDescriptionText;
    internal Image? _itemIconImage;
    internal Label? _toUpgradeCardsCostText;
    internal UIEGachaItemUpgradeStatInfo? _speedUpgradeStatInfo;
    internal UIEGachaItemUpgradeStatInfo? _incomeUpgradeStatInfo;
    internal UIEGachaItemUpgradeStatInfo? _experienceUpgradeStatInfo;
    internal UIScalePulseOneTimeAnimation? _itemIconPulseAnimation;
    internal UIScalePulseOneTimeAnimation? _itemLevelPulseAnimation;
    internal UIScalePulseOneTimeAnimation? _cardsCountPulseAnimation;
    internal UIShakeAnimation? _cardsCountShakeAnimation;
    internal Color _notEnoughCardsCountColor = Color.FromBytes(0xE5, 0x3E, 0x3E);

    private MData? _mData;
    private MConfig? _mConfig;
    private MGachaItems? _mGacha;
    private GachaItemType _openedForItem = GachaItemType.Invalid;
    /// <summary>
    /// Red, green, blue and alpha as two hex digits each, the form the color tag in the cards text
    /// takes. OnCreation replaces this starting value with the authored colour.
    /// </summary>
    private string _notEnoughCardsCountColorHex = "FF0000FF";

    /// <summary>Where the tutorial's finger taps: the upgrade button.</summary>
    public RectTransform? TutorFingerPosRt => _upgradeButton?.SceneObject.RectTransform;

    public GachaItemType OpenedForItem => _openedForItem;

    public Button? UpgradeButton => _upgradeButton;

    public Button? UpgradeUnavailableButton => _upgradeUnavailableButton;

    public Button? CloseButton => _closeButton;

    /// <summary>Opens the popup on the item; ignored while it is open.</summary>
    public void OpenForItem(GachaItemType itemType)
    {
        // The item can change only while the popup is closed, so an open popup never mixes one
        // item's name and icon with another's level and cards.
        if (IsOpen.Value)
        {
            return;
        }

        // Must precede Show, because OnShowBegin reads this field to clear the mark and fill the
        // popup.
        _openedForItem = itemType;
        Show(true).RunParallel();
    }

    protected override async Task OnCreation()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mGacha = await Managers.ResolveAsync<MGachaItems>();
        var c = _notEnoughCardsCountColor;
        // Converted once here, so a later change to the colour field does not reach the text. The
        // channels 0xE5, 0x3E, 0x3E give a string beginning E53E3E.
        _notEnoughCardsCountColorHex = string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}{3:X2}", Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
    }

    protected override void OnShowBegin()
    {
        // Runs before the subscription below, so an update raised during this call does not reach
        // this show's handler; the setup on the next line reads the data afterwards anyway.
        _mGacha?.MarkItemAsNotNew(_openedForItem);
        SetupPopupForItem();
        _closeButton?.Clicked.Subscribe(this, static (_, popup) => popup.Hide(true).RunParallel()).AddTo(ButtonsBindingsDisposables);
        _upgradeButton?.Clicked.Subscribe(this, static (_, popup) => popup.TryUpgradeItem()).AddTo(ButtonsBindingsDisposables);
        _upgradeUnavailableButton?.Clicked.Subscribe(this, static (_, popup) => popup._cardsCountShakeAnimation?.Shake()).AddTo(ButtonsBindingsDisposables);
        // Refreshes level, cards, buttons and boost values only; name, icon and rarity stay as set
        // at the start of the show.
        _mData?.GachaItemsDataUpdated.Subscribe(this, static (_, popup) => popup.UpdateUpgradeData()).AddTo(ButtonsBindingsDisposables);
    }

    protected override Task ShowAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override Task HideAnimation(CancellationToken ct) => Task.CompletedTask;

    /// <summary>
    /// Returns the pulses and the shake to rest, so one cut short by closing does not carry over
    /// into the next show.
    /// </summary>
    protected override void OnHideEnd()
    {
        _itemIconPulseAnimation?.ResetToDefault();
        _itemLevelPulseAnimation?.ResetToDefault();
        _cardsCountPulseAnimation?.ResetToDefault();
        _cardsCountShakeAnimation?.ResetToDefault();
    }

    /// <summary>
    /// Clamps before scaling so the result stays within 0 to 255 and fits two hex digits: 0.5 gives
    /// 127.5, rounded to 128, and 1.2 gives 255.
    /// </summary>
    private static int Byte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    private void SetupPopupForItem()
    {
        var gacha = _mConfig?.Gacha;
        if (gacha == null || !gacha.ItemsParameters.TryGetValue(_openedForItem, out var parameters) || parameters == null)
        {
            LogError($"No parameters of {_openedForItem}; the popup shows nothing of it");
            return;
        }

        var sprites = _mConfig!.Sprites;
        if (_itemIconImage != null)
        {
            _itemIconImage.Sprite = sprites.Get(parameters.Icon);
        }

        SetText(_itemNameText, UiTexts.Text(parameters.Name));
        SetText(_itemDescriptionText, UiTexts.Text(parameters.Description));
        // An unknown rarity leaves the header and plate as they were, while the rest of the setup
        // still runs.
        if (gacha.ItemsRaritiesParameters.TryGetValue(parameters.Rarity, out var rarity) && rarity != null)
        {
            if (_headerTextureImage != null)
            {
                _headerTextureImage.Sprite = sprites.Get(rarity.PopupHeaderSprite);
            }

            if (_gradePlatePi != null)
            {
                _gradePlatePi.Color = rarity.PlateColor;
            }

            SetText(_gradePlateText, UiTexts.Text(rarity.Name));
        }

        // Row visibility is decided only here; PlayUpgradeFeedback later relies on it to choose
        // which rows pulse.
        _speedUpgradeStatInfo?.SceneObject.SetActive(parameters.HasSpeedBoost);
        _incomeUpgradeStatInfo?.SceneObject.SetActive(parameters.HasIncomeBoost);
        _experienceUpgradeStatInfo?.SceneObject.SetActive(parameters.HasExperienceBoost);
        UpdateUpgradeData();

        // The plate fits its rarity's name once its row has been laid out again after a frame.
        UILayoutRebuild.AroundGroup(SceneObject.RectTransform!, _gradePlateLg).RunParallel();
    }

    private void UpdateUpgradeData()
    {
        // The item's enum value is the index of its record, so a value outside the array is
        // ignored here.
        if (_mData == null || _mGacha == null || _mConfig == null || (int)_openedForItem < 0 || (int)_openedForItem >= _mData.GachaSD.ItemsData.Length)
        {
            return;
        }

        var record = _mData.GachaSD.ItemsData[(int)_openedForItem];
        var (level, cards) = (record.Level, record.AvailableCardsCount);
        // The manager alone decides which button shows; the comparison of cards with the cost
        // below only colours the text.
        var available = _mGacha.IsUpgradeAvailable(_openedForItem);
        _upgradeButtonAvailableGo?.SetActive(available);
        _upgradeButtonUnavailableGo?.SetActive(!available);
        SetText(_itemLevelText, UiTexts.Format(UiTexts.LEVEL_NUMBER, level));
        var needed = _mGacha.GetCardsCountForUpgrade(_openedForItem);
        // With 3 cards of 5 the 3 is coloured and "/5" is not; 5 of 5 or 7 of 5 is written plain.
        SetText(_toUpgradeCardsCostText, cards < needed
            ? string.Format(CultureInfo.InvariantCulture, "<color=#{0}>{1}</color>/{2}", _notEnoughCardsCountColorHex, cards, needed)
            : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", cards, needed));
        if (!_mConfig.Gacha.ItemsParameters.TryGetValue(_openedForItem, out var p) || p == null)
        {
            return;
        }

        SetupStat(_speedUpgradeStatInfo, p.HasSpeedBoost, p.ShowedSpeedBoostPerLevel, level);
        SetupStat(_incomeUpgradeStatInfo, p.HasIncomeBoost, p.ShowedIncomeBoostPerLevel, level);
        SetupStat(_experienceUpgradeStatInfo, p.HasExperienceBoost, p.ShowedExperienceBoostPerLevel, level);
    }

    /// <summary>
    /// Boosts grow linearly with level: 0.5 per level at level 3 shows 1.5 now and 2 next. A row
    /// without the boost is left untouched, as setup has hidden it.
    /// </summary>
    private static void SetupStat(UIEGachaItemUpgradeStatInfo? row, bool has, float shownPerLevel, int level)
    {
        if (has)
        {
            row?.Setup(level, shownPerLevel * level, shownPerLevel * (level + 1));
        }
    }

    private void TryUpgradeItem()
    {
        if (_mData == null || _mGacha == null || (int)_openedForItem < 0 || (int)_openedForItem >= _mData.GachaSD.ItemsData.Length)
        {
            return;
        }

        // Copied as a number before the call, and the record is looked up again afterwards, so the
        // comparison holds whether the manager edits the record or replaces it. The new level must
        // be stored by the time UpgradeItem returns, or no feedback plays.
        var before = _mData.GachaSD.ItemsData[(int)_openedForItem].Level;
        _mGacha.UpgradeItem(_openedForItem);
        if (_mData.GachaSD.ItemsData[(int)_openedForItem].Level > before)
        {
            PlayUpgradeFeedback();
        }
    }

    private void PlayUpgradeFeedback()
    {
        _itemIconPulseAnimation?.Pulse();
        _itemLevelPulseAnimation?.Pulse();
        _cardsCountPulseAnimation?.Pulse();
        foreach (var row in (ReadOnlySpan<UIEGachaItemUpgradeStatInfo?>)[_speedUpgradeStatInfo, _incomeUpgradeStatInfo, _experienceUpgradeStatInfo])
        {
            if (row != null && row.SceneObject.ActiveSelf)
            {
                row.PlayUpgradePulse();
            }
        }

        Sound.PlaySound(SoundTypes.UpgradedStats);
    }
}
