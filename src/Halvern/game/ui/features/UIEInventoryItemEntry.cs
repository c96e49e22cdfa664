/*
 * Draws one inventory card from an item's record and configuration, and runs the card's own
 * scale-in animation. Setup does the drawing: sprites, then the owned or locked parts, and for
 * owned items the level, card counter, bar and upgrade mark. PlayAppearAnimation only arms a
 * timer, which OnUpdate advances until the card is back at full scale. OnDisabled cancels that
 * timer and resets the card, changed-pulse and shake animations, so a card that is shown again
 * starts from rest.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Utilities.AnimationCurves;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>
/// One item card of the inventory: the rarity's card and the item's icon; owned, its level, the cards held
/// toward the next level on a bar (full colour and a pulsing mark once the upgrade is affordable) and the
/// "new" mark; not owned, a lock. It pops in when its tab shows, pulses when it gained, shakes when refused.
/// </summary>
public sealed class UIEInventoryItemEntry : MBWithLog
{
    public Button? CardButton;
    public Image? CardImage;
    public Image? ItemImage;
    public Label? LevelText;
    public Label? CardsCounterText;
    public Image? CardsCounterFillImage;
    public Color ProgressBarFullColor = new(0.3f, 0.78f, 0.3f, 1f);
    public SceneObject? UnlockedPartGo;
    public SceneObject? LockedPartGo;
    public SceneObject? NewMarkGo;
    public SceneObject? UpgradeAvailableMarkGo;
    public UIScalePulseOneTimeAnimation? ChangedPulseAnimation;
    public UIShakeAnimation? LockedShakeAnimation;
    public UIScalePulseLoopAnimation? UpgradeAvailableMarkPulseAnimation;
    public float AppearStartScale = 0.7f;
    public float AppearDuration = 0.3f;

    private GachaItemType _itemType = GachaItemType.Invalid;
    private Color _progressBarDefaultColor;
    /// <summary>
    /// Guards the one-time capture of the bar's authored colour, which can be triggered by Setup or
    /// by OnStarted, whichever runs first.
    /// </summary>
    private bool _defaultColorTaken;
    /// <summary>
    /// Seconds to wait before growing; a negative value means no appear animation is running.
    /// </summary>
    private float _appearDelay = -1f;
    /// <summary>
    /// Counts from the call to PlayAppearAnimation, so it includes the delay.
    /// </summary>
    private float _appearTime;

    public GachaItemType ItemType => _itemType;

    public void Setup(GachaItemType itemType, GachaItemData record)
    {
        _itemType = itemType;
        var config = Managers.Resolve<MConfig>();
        var gacha = config?.Gacha;
        // Without configuration for this item the sprites stay as they were, while the rest of the
        // card is still updated from the record.
        if (gacha != null && gacha.ItemsParameters.TryGetValue(itemType, out var parameters) && parameters != null)
        {
            var rarity = gacha.ItemsRaritiesParameters.TryGetValue(parameters.Rarity, out var r) ? r : null;
            SetSprite(CardImage, config!.Sprites.Get(rarity?.ItemCardSprite));
            SetSprite(ItemImage, config.Sprites.Get(parameters.Icon));
        }

        var owned = record.Level > 0;
        UnlockedPartGo?.SetActive(owned);
        LockedPartGo?.SetActive(!owned);
        NewMarkGo?.SetActive(record.IsNew);
        // Switched off before the early return below, so a card reused for an item that is not
        // owned does not keep the mark of the previous one.
        SetUpgradeAvailableMarkActive(false);
        if (!owned)
        {
            return;
        }

        if (LevelText != null)
        {
            LevelText.Text = UiTexts.Format(UiTexts.LEVEL_NUMBER, record.Level);
        }

        var needed = Managers.Resolve<MGachaItems>()?.GetCardsCountForUpgrade(itemType) ?? 1;
        if (CardsCounterText != null)
        {
            CardsCounterText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", record.AvailableCardsCount, needed);
        }

        // With 7 cards held and 5 needed the text reads "7/5", but held is capped at 5 and the bar
        // stops at 1. With 0 needed, held is 0, the bar is full and the mark shows. The needed
        // count must not be negative, since Math.Clamp throws when its upper bound is below the
        // lower one.
        var held = Math.Clamp(record.AvailableCardsCount, 0, needed);
        if (CardsCounterFillImage != null)
        {
            // Has to come before the colour is written below; otherwise a Setup that runs ahead of
            // OnStarted could store the full colour as the default.
            TakeDefaultColor();
            CardsCounterFillImage.FillAmount = needed > 0 ? held / (float)needed : 1f;
            CardsCounterFillImage.Color = held >= needed ? ProgressBarFullColor : _progressBarDefaultColor;
        }

        SetUpgradeAvailableMarkActive(held >= needed);
    }

    public void SetUpgradeAvailableMarkActive(bool on)
    {
        UpgradeAvailableMarkGo?.SetActive(on);
        if (on)
        {
            UpgradeAvailableMarkPulseAnimation?.EnablePulse();
        }
        else
        {
            UpgradeAvailableMarkPulseAnimation?.ResetToDefault();
        }
    }

    /// <summary>Shrinks the card at once, then after <paramref name="delay"/> s of real time grows it with an overshoot.</summary>
    public void PlayAppearAnimation(float delay)
    {
        SetScale(AppearStartScale);
        // A negative delay is raised to 0 because OnUpdate reads a negative value as idle.
        _appearDelay = Math.Max(0f, delay);
        _appearTime = 0f;
    }

    public void PlayChangedPulse() => ChangedPulseAnimation?.Pulse();

    public void PlayLockedShake() => LockedShakeAnimation?.Shake();

    protected override void OnStarted() => TakeDefaultColor();

    protected override void OnUpdate()
    {
        if (_appearDelay < 0f)
        {
            return;
        }

        _appearTime += GameTime.UnscaledDeltaTime;
        var t = _appearTime - _appearDelay;
        if (t < 0f)
        {
            return;
        }

        // A duration of zero or less jumps straight to the end and avoids dividing by zero.
        var p = AppearDuration > 0 ? Math.Clamp(t / AppearDuration, 0f, 1f) : 1f;
        var curve = Curves.Overshoot?.Evaluate(p) ?? p;
        // The curve may exceed 1: from a start scale of 0.7, a curve value of 1.1 gives 0.7 + 0.3
        // * 1.1 = 1.03. The final step sets exactly 1, whatever the curve returns there.
        SetScale(p >= 1f ? 1f : AppearStartScale + ((1f - AppearStartScale) * curve));
        if (p >= 1f)
        {
            _appearDelay = -1f;
        }
    }

    protected override void OnDisabled()
    {
        _appearDelay = -1f;
        // Disabling can interrupt the shrink or the growth, so full scale is restored by hand;
        // OnUpdate will not finish the job once the delay is negative.
        SetScale(1f);
        ChangedPulseAnimation?.ResetToDefault();
        LockedShakeAnimation?.ResetToDefault();
    }

    private static void SetSprite(Image? image, Sprite sprite)
    {
        if (image != null)
        {
            image.Sprite = sprite;
        }
    }

    private void TakeDefaultColor()
    {
        if (!_defaultColorTaken && CardsCounterFillImage != null)
        {
            _defaultColorTaken = true;
            _progressBarDefaultColor = CardsCounterFillImage.Color;
        }
    }

    private void SetScale(float scale)
    {
        if (SceneObject.RectTransform is { } rect)
        {
            rect.LocalScale = new Vector3(scale, scale, scale);
        }
    }
}
