using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Utilities.AnimationCurves;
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
    internal List<UIESlotWinRewardPart> _rewardParts = new();
    internal float _appearDuration = 0.25f;
    internal float _disappearDuration = 0.2f;
    internal float _appearStartScale = 0.6f;
    internal CanvasGroup? _replacedContentCanvasGroup;

    private Sequence _sequence;
    private float _time;
    private float _autoHideDelay;
    private float _fadeFrom;

    private enum Sequence
    {
        None,
        Appear,
        Stay,
        Fade,
    }

    public RectTransform? CoinsIconRt => _coinsIconImage?.RectTransform;

    public string Title => _titleText?.Text ?? string.Empty;

    public bool IsShown => SceneObject.ActiveSelf;

    public void Show(string title, Sprite? coinsIcon, string coinsAmount, IReadOnlyList<SlotCombination> combinations, float autoHideDelay)
    {
        ArgumentNullException.ThrowIfNull(combinations);
        if (_titleText != null)
        {
            _titleText.Text = title;
        }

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
        SetAlpha(0f);
        SetContentScale(_appearStartScale);
        _autoHideDelay = autoHideDelay;
        Begin(Sequence.Appear);
    }

    public void Hide()
    {
        if (!SceneObject.ActiveSelf)
        {
            return;
        }

        _fadeFrom = _canvasGroup?.Alpha ?? 1f;
        Begin(Sequence.Fade);
    }

    public void HideInstant()
    {
        _sequence = Sequence.None;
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
            _replacedContentCanvasGroup.BlocksRaycasts = alpha < 0.5f;
        }
    }

    public RectTransform? GetRewardIconRt(int combinationIndex) =>
        combinationIndex >= 0 && combinationIndex < _rewardParts.Count ? _rewardParts[combinationIndex].IconRt : null;

    protected override void OnUpdate()
    {
        if (_sequence == Sequence.None)
        {
            return;
        }

        _time += GameTime.UnscaledDeltaTime;
        switch (_sequence)
        {
            case Sequence.Appear:
                var t = _appearDuration > 0 ? Math.Clamp(_time / _appearDuration, 0f, 1f) : 1f;
                var curve = Curves.Overshoot?.Evaluate(t) ?? t;
                SetAlpha(Math.Clamp(2f * curve, 0f, 1f));
                SetContentScale(_appearStartScale + ((1f - _appearStartScale) * curve));
                if (t >= 1f)
                {
                    Begin(Sequence.Stay);
                }

                break;
            case Sequence.Stay:
                if (_time >= _autoHideDelay)
                {
                    _fadeFrom = 1f;
                    Begin(Sequence.Fade);
                }

                break;
            case Sequence.Fade:
                var f = _disappearDuration > 0 ? Math.Clamp(_time / _disappearDuration, 0f, 1f) : 1f;
                SetAlpha(_fadeFrom * (1f - f));
                if (f >= 1f)
                {
                    _sequence = Sequence.None;
                    SceneObject.SetActive(false);
                }

                break;
        }
    }

    private static SpriteLibrary? Sprites => Orlick.Core.ManagersCore.Managers.Resolve<MConfig>()?.Sprites;

    private void Begin(Sequence sequence)
    {
        _sequence = sequence;
        _time = 0f;
    }

    private void SetContentScale(float scale)
    {
        if (_contentRt != null)
        {
            _contentRt.LocalScale = new System.Numerics.Vector3(scale, scale, scale);
        }
    }
}
