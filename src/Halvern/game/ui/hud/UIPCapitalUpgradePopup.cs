/*
 * Fills the popup opened over a capital, adding the capital's own parts to what its base class
 * UpgradePopup does. OnShowBegin wires the two close buttons and OnOpened writes the header.
 * WriteCityData then fills the planes and bonus parts from Config, Meta and the grade it is given,
 * and PulseAfterUpgrade animates those parts once an upgrade has gone through. The scene
 * references may be null, and a missing one leaves its part out without stopping the rest.
 */
using System.Globalization;
using Engine.Localization;
using Engine.Rendering;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// The twin of the city popup for a capital: its name, its planes and the grade that brings them, and the
/// income and speed bonus its grade gives its whole area. Reaching the top grade also tells the capitals' mission.
/// </summary>
public sealed class UIPCapitalUpgradePopup : UpgradePopup
{
    // Authored.
    internal LocalizedTerm _defaultHeaderValue = new("Hud/Capital");
    internal Button? _closeButton1;
    internal Button? _closeButton2;
    internal Label? _nameLabel;
    internal UISmoothActiveStateSwitchWithFade? _planesUnlockedSwitch;
    internal UISmoothActiveStateSwitchWithFade? _planesLockedSwitch;
    internal Image? _planeImage;
    internal Image? _planeImage2;
    internal Label? _planeCountLabel;
    internal Label? _planeUnlockLevelLabel;
    internal Label? _incomeBonusText;
    internal Label? _speedBonusText;
    internal UIScalePulseOneTimeAnimation? _planesPulseAnimation;
    internal UIScalePulseOneTimeAnimation? _incomePulseAnimation;
    internal UIScalePulseOneTimeAnimation? _speedPulseAnimation;

    protected override string AdPlacement => "Capital upgrade";

    /// <summary>
    /// The base runs first, then the close buttons are bound again for this showing, because their
    /// subscriptions live in ShowtimeDisposables.
    /// </summary>
    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        BindClose(_closeButton1);
        BindClose(_closeButton2);
    }

    protected override void OnOpened(CCity city)
    {
        // A city without a name component, or whose component has no name set, gets the localized
        // default header instead of an empty one.
        var name = city.GetComponent<CCityName>();
        SetText(_nameLabel, name is { HasName: true } ? name.NameText : _defaultHeaderValue.Text);
    }

    /// <summary>At opening the planes part is set at once; after an upgrade it fades.</summary>
    protected override void WriteCityData(CCity city, int grade, bool instantSwitch)
    {
        // Without configuration or meta data nothing is written, so the labels and switches keep
        // their earlier state.
        if (Config == null || Meta == null)
        {
            return;
        }

        var plane = VehicleSprite(VehicleType.Plane);
        SetSprite(_planeImage, plane);
        SetSprite(_planeImage2, plane);
        var planes = Meta.GetCapitalPlanesCount(grade);
        SetCount(_planeCountLabel, planes);
        SetText(_planeUnlockLevelLabel, UiTexts.Format(UiTexts.PLANES_FROM_LEVEL, Config.Core.PlanesAvailableFromCapitalLevel));
        // The two switches are complementary: 2 planes show the unlocked part and hide the locked
        // one, 0 planes do the reverse.
        Switch(_planesUnlockedSwitch, planes > 0, instantSwitch);
        Switch(_planesLockedSwitch, planes == 0, instantSwitch);
        // The bonuses belong to the area and not to the city, so a capital without a parent area
        // leaves both texts untouched. A bonus of 15 reads "+15%", with invariant number
        // formatting whatever the player's language.
        if (city.ParentArea is { } area)
        {
            SetText(_incomeBonusText, string.Format(CultureInfo.InvariantCulture, "+{0}%", Meta.GetStateIncomeBonusPercent(area)));
            SetText(_speedBonusText, string.Format(CultureInfo.InvariantCulture, "+{0}%", Meta.GetStateSpeedBonusPercent(area)));
        }
    }

    protected override void PulseAfterUpgrade()
    {
        base.PulseAfterUpgrade();
        _planesPulseAnimation?.Pulse();
        _incomePulseAnimation?.Pulse();
        _speedPulseAnimation?.Pulse();
    }

    /// <summary>
    /// The missions manager is looked up at the moment of the upgrade, and the signal is skipped
    /// when there is none.
    /// </summary>
    protected override void OnReachedTopGrade() => Managers.Resolve<MMissions>()?.CapitalUpgradedToMax.Execute(Unit.Default);

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image != null)
        {
            image.Sprite = sprite;
        }
    }

    private static void Switch(UISmoothActiveStateSwitchWithFade? part, bool active, bool instant)
    {
        if (part == null)
        {
            return;
        }

        if (instant)
        {
            part.InstantSetActive(active);
        }
        else
        {
            part.SmoothSetActive(active);
        }
    }

    /// <summary>
    /// The popup is passed as state so that the static lambda captures nothing.
    /// </summary>
    private void BindClose(Button? button) =>
        button?.Clicked
            .Subscribe(this, static (_, popup) => popup.Hide(true).RunParallel())
            .AddTo(ShowtimeDisposables);
}
