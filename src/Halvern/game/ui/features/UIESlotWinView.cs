/*
 * Fills and animates a banner that temporarily takes the place of other content. Show writes the
 * texts and icons, activates the object and starts a PopInFade sequence; OnUpdate then steps that
 * sequence each frame, applies the alpha and scale it gives, and deactivates the object once the
 * sequence reports its end. Hide fades from the present alpha, while HideInstant stops the
 * sequence and skips the fade. Alpha changes go through SetAlpha, which keeps the covered content
 * at the complementary alpha.
 */
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>
/// The win banner: a title, the coins won and one part per winning combination. It pops in along the
/// overshoot curve, stays, and fades out by itself, in real time, cross-fading with the content it covers.
/// A new show or hide replaces the running sequence.
/// </summary>
public sealed class UIESlotWinView : MBWithLog
{
    // Authored.
    internal CanvasGroup? _canvasGroup;
    internal RectTransform? _contentRt;
    internal Label? _titleText;
    internal Image? _coinsIconImage;
    internal Label? _coinsAmountText;
    /// <summary>
    /// Matched to the combinations by index; combinations past the last part are not displayed.
    /// </summary>
    internal List<UIESlotWinRewardPart> _rewardParts = new();
    internal float _appearDuration = 0.25f;
    internal float _disappearDuration = 0.2f;
    internal float _appearStartScale = 0.6f;
    internal CanvasGroup? _replacedContentCanvasGroup;

    private readonly PopInFade _sequence = new();

    public RectTransform? CoinsIconRt => _coinsIconImage?.RectTransform;

    public string Title => _titleText?.Text ?? string.Empty;

    /// <summary>
    /// Stays true during the fade-out, because the object is deactivated only when the sequence
    /// ends or on HideInstant.
    /// </summary>
    public bool IsShown => SceneObject.ActiveSelf;

    public void Show(string title, Sprite? coinsIcon, string coinsAmount, IReadOnlyList<SlotCombination> combinations, float autoHideDelay)
    {
        ArgumentNullException.ThrowIfNull(combinations);
        if (_titleText != null)
        {
            _titleText.Text = title;
        }

        // A null or empty amount hides both the coin icon and the amount, leaving a banner of
        // rewards only.
        var hasCoins = !string.IsNullOrEmpty(coinsAmount);
        if (_coinsIconImage != null)
        {
            _coinsIconImage.Sprite = coinsIcon;
            _coinsIconImage.SceneObject.SetActive(hasCoins);
        }

        if (_coinsAmountText != null)
        {
            _coinsAmountText.Text = coinsAmount;
            _coinsAmountText.SceneObject.SetActive(hasCoins);
        }

        for (var k = 0; k < _rewardParts.Count; k++)
        {
            if (k < combinations.Count)
            {
                var combination = combinations[k];
                var reward = combination.Reward;
                _rewardParts[k].Show(Sprites?.Get(reward?.Icon), combination.RewardIconContentRect, reward?.Description ?? string.Empty);
            }
            else
            {
                _rewardParts[k].Hide();
            }
        }

        SceneObject.SetActive(true);
        // Sets the starting look at once, so the old alpha and scale are not seen before the first
        // step. A banner that is already visible starts again from zero too.
        SetAlpha(0f);
        SetContentScale(_appearStartScale);
        (_sequence.AppearDuration, _sequence.DisappearDuration) = (_appearDuration, _disappearDuration);
        _sequence.Appear(0f, _appearStartScale, autoHideDelay);
    }

    public void Hide()
    {
        if (!SceneObject.ActiveSelf)
        {
            return;
        }

        _sequence.DisappearDuration = _disappearDuration;
        // Starting from the present alpha lets a hide during the pop-in continue without a jump.
        _sequence.Fade(_canvasGroup?.Alpha ?? 1f);
    }

    public void HideInstant()
    {
        _sequence.Stop();
        // Also gives the covered content full alpha and its touches back.
        SetAlpha(0f);
        SceneObject.SetActive(false);
    }

    /// <summary>The banner and the content it covers cross-fade; the content takes touches while the banner is mostly faded.</summary>
    public void SetAlpha(float alpha)
    {
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = alpha;
        }

        if (_replacedContentCanvasGroup != null)
        {
            _replacedContentCanvasGroup.Alpha = 1f - alpha;
            // At alpha 0.3 the content has alpha 0.7 and takes touches; from 0.5 upwards it no
            // longer does.
            _replacedContentCanvasGroup.BlocksRaycasts = alpha < 0.5f;
        }
    }

    public RectTransform? GetRewardIconRt(int combinationIndex) =>
        combinationIndex >= 0 && combinationIndex < _rewardParts.Count ? _rewardParts[combinationIndex].IconRt : null;

    protected override void OnUpdate()
    {
        if (!_sequence.IsRunning)
        {
            return;
        }

        var alpha = _canvasGroup?.Alpha ?? 1f;
        var scale = _contentRt?.LocalScale.X ?? 1f;
        var showing = _sequence.Step(GameTime.UnscaledDeltaTime, ref alpha, ref scale);
        SetAlpha(alpha);
        SetContentScale(scale);
        if (!showing)
        {
            SceneObject.SetActive(false);
        }
    }

    private static SpriteLibrary? Sprites => Orlick.Core.ManagersCore.Managers.Resolve<MConfig>()?.Sprites;

    private void SetContentScale(float scale)
    {
        if (_contentRt != null)
        {
            _contentRt.LocalScale = new System.Numerics.Vector3(scale, scale, scale);
        }
    }
}
