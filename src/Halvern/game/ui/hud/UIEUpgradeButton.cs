/*
 * Draws an upgrade button from a level, a cost and a state handed in by its caller; it decides
 * nothing about what can be afforded. The three Set...View methods take the same path: write the
 * changed texts, store State, then let SetStateView swap the money and ad parts and SetStateColors
 * paint the look found in _stateColors. The enough and ad looks end with PingButton, a scale
 * animation that can be restarted while it runs. The last level and cost are remembered, both to
 * skip needless text writes and to give the ad look its price.
 */
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.Utilities.AnimationCurves;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// An upgrade button in one of three looks: affordable, too dear, or for an ad. It shows the next level's
/// bonus and the price, writing each only when it changes, and pings when it becomes worth pressing.
/// </summary>
public sealed class UIEUpgradeButton : MBWithLog
{
    private const float PING_SCALE = 1.1f;
    private const float PING_GROW_DURATION = 0.15f;
    private const float PING_SETTLE_DURATION = 0.35f;

    /// <summary>
    /// Set by the Set...View methods. A value written from outside shows only after ApplyStateView.
    /// </summary>
    public UpgradeButtonState State;

    /// <summary>Authored.</summary>
    public Button? MainButton;

    // Authored.
    internal Image? _outlinePI;
    internal Image? _fillPI;
    internal Image? _topLinePI;
    internal Image? _typeIconImage;
    internal Image? _moneyIconImage;
    internal Label? _progressText;
    internal Label? _costText;
    internal SceneObject? _forMoneyGO;
    internal SceneObject? _forAdGO;
    internal StateColorsDictionary _stateColors = new();

    private readonly CompositeDisposable _pingDisposable = new();
    /// <summary>
    /// The cost written last, kept even when there is no cost label. SetAdsView passes it back in,
    /// so the comparison finds no change and the text stays.
    /// </summary>
    private double _currentCost;
    private int _currentLevel;

    /// <summary>
    /// Pings on every call, even when the button already had this look.
    /// </summary>
    public void SetEnoughView(int level, double cost)
    {
        SetLevelAndCostStrings(level, cost);
        State = UpgradeButtonState.Enough;
        SetStateView(UpgradeButtonState.Enough);
        PingButton();
    }

    /// <summary>
    /// Takes the same path as the affordable look but without the ping, since there is nothing to
    /// press for yet.
    /// </summary>
    public void SetNotEnoughView(int level, double cost)
    {
        SetLevelAndCostStrings(level, cost);
        State = UpgradeButtonState.NotEnough;
        SetStateView(UpgradeButtonState.NotEnough);
    }

    /// <summary>The ad look keeps the price shown last.</summary>
    public void SetAdsView(int level)
    {
        SetLevelAndCostStrings(level, _currentCost);
        State = UpgradeButtonState.Ads;
        SetStateView(UpgradeButtonState.Ads);
        PingButton();
    }

    /// <summary>
    /// Paints the look of the current State again, with no ping and no change to the texts.
    /// </summary>
    public void ApplyStateView() => SetStateView(State);

    /// <summary>Grows quickly to 1.1 of the size and settles back to 1.</summary>
    public void PingButton()
    {
        // A ping still running is stopped first; otherwise two animations would write the scale
        // against each other.
        _pingDisposable.Clear();
        // Starts from the present scale, so an interrupted ping does not jump. Stopped at 1.05,
        // the next one is at 1.075 when v is 0.5 and at 1.1 when v is 1. The settling part runs
        // from 1.1 to 1 whatever the start was. One axis is enough to read, as SetScale writes all
        // three alike.
        var start = Transform.LocalScale.X;
        Observable.Concat(
                Phase(PING_GROW_DURATION, Curves.FastIn, v => SetScale(start + (v * (PING_SCALE - start)))),
                Phase(PING_SETTLE_DURATION, Curves.EaseInOut, v => SetScale(PING_SCALE - ((PING_SCALE - 1f) * v))))
            .Subscribe()
            .AddTo(_pingDisposable);
    }

    /// <summary>
    /// Stops a running ping, so it no longer writes to the transform of a destroyed button.
    /// </summary>
    protected override void OnDestroyed() => _pingDisposable.Dispose();

    /// <summary>A missing curve preset runs the phase on a straight line.</summary>
    private static Observable<Unit> Phase(float duration, AnimationCurve? curve, Action<float> setScale)
    {
        // A curve that runs outside 0 to 1 is cut off, so the scale stays between the phase's two
        // end values.
        void Clamped(float v) => setScale(Math.Clamp(v, 0f, 1f));
        // Defer builds the routine on subscription, so the settling phase is created only when the
        // growing one has finished.
        return Observable.Defer(() => (curve == null ? CorCol.LerpValue01(duration, Clamped) : CorCol.LerpValue01(duration, curve, Clamped)).ToObservable());
    }

    private static void SetColor(Graphic? graphic, Color color)
    {
        if (graphic != null)
        {
            graphic.Color = color;
        }
    }

    /// <summary>
    /// Replaces only the alpha, which lets icons of different colours fade by the same amount.
    /// </summary>
    private static void SetAlpha(Graphic? graphic, float alpha)
    {
        if (graphic != null)
        {
            graphic.Color = graphic.Color with { A = alpha };
        }
    }

    /// <summary>Each text is written only when its number changed, so a first call with 0 keeps the authored text.</summary>
    private void SetLevelAndCostStrings(int level, double cost)
    {
        if (level != _currentLevel)
        {
            _currentLevel = level;
            if (_progressText != null)
            {
                // Each level adds five points to a base of 100: level 1 shows "105%" and level 10
                // shows "150%".
                _progressText.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", 100 + (5 * level));
            }
        }

        if (cost != _currentCost)
        {
            _currentCost = cost;
            if (_costText != null)
            {
                _costText.Text = UtilityCalculations.FormatDoubleShort(cost);
            }
        }
    }

    /// <summary>
    /// An unknown state throws before any part is switched, so the look on screen is left as it
    /// was.
    /// </summary>
    private void SetStateView(UpgradeButtonState state)
    {
        var forMoney = state switch
        {
            UpgradeButtonState.Enough or UpgradeButtonState.NotEnough => true,
            UpgradeButtonState.Ads => false,
            _ => throw new ArgumentOutOfRangeException(nameof(state), state, null),
        };
        _forMoneyGO?.SetActive(forMoney);
        _forAdGO?.SetActive(!forMoney);
        SetStateColors(state);
    }

    private void SetStateColors(UpgradeButtonState state)
    {
        // A state without an entry is logged, and the colours stay; the money and ad parts have
        // already been switched by then.
        if (!_stateColors.TryGetValue(state, out var colors))
        {
            LogError($"No look for the state {state}; the button keeps its colours");
            return;
        }

        SetColor(_outlinePI, colors.OutlineColor);
        SetColor(_fillPI, colors.FillColor);
        SetColor(_topLinePI, colors.TopLineColor);
        SetAlpha(_typeIconImage, colors.IconsAlpha);
        SetAlpha(_moneyIconImage, colors.IconsAlpha);
        SetColor(_progressText, colors.ProgressTextColor);
        if (_costText != null)
        {
            _costText.Color = colors.CostTextColor;
            // Also sets the font, so a style with no font of its own and no bold puts the label's
            // font back to null.
            colors.CostTextMaterial.ApplyTo(_costText);
        }
    }

    private void SetScale(float scale) => Transform.LocalScale = new Vector3(scale, scale, scale);
}
