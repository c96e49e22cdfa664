/*
 * Keeps the level badge in step with the observed values of MMeta and MData while the panel is
 * shown. OnCreation resolves the managers, and OnShowBegin subscribes to them anew for each
 * showing, with ShowtimeDisposables holding the subscriptions. The experience bar has two modes:
 * normally it follows the progress through BindProgressBarFill, and LevelUp cuts that link, runs
 * the blink and then calls BindProgressBarFill again. The continents button is set once on showing
 * and, if still locked, waits for the total level that opens it.
 */
using System.Globalization;
using Engine.Localization;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.AppOperations;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.OperationsCore;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// The HUD badge with the continent level, the experience bar towards the next one and the button into
/// the continent selection, locked until the player's total levels reach it. A level-up fills the bar,
/// plays its sound and blinks the bar before it follows the new level's progress.
/// </summary>
public sealed class UIPLevelPanel : UIPanel, IWindowDependentPanel
{
    private const float BLINK_FADE_DURATION = 0.5f;
    /// <summary>
    /// An odd count ends the blink on the back colour: fades 0, 2, 4 and 6 run from the fill colour
    /// to the back colour. BindProgressBarFill then restores the fill colour.
    /// </summary>
    private const int BLINK_FADES = 7;

    internal Label? _currentLevelText;
    internal Image? _experienceFill;
    internal Color _experienceFillColor = Color.White;
    internal Color _experienceFillBackColor = Color.White;
    internal Button? _continentSelectButton;
    internal SceneObject? _continentsButtonAvailableGO;
    internal SceneObject? _continentsButtonNotAvailableGO;
    internal Label? _continentsButtonAvailableFromLevelText;
    internal LocalizedTerm _locLevel = new("Common/Level");
    internal RectTransform? _levelIconRt;

    /// <summary>
    /// Holds the progress subscription separately, so that a level-up can cut it without touching
    /// the panel's other bindings. Clear keeps the container usable for the next binding; Dispose,
    /// called on destruction, ends its use.
    /// </summary>
    private readonly CompositeDisposable _progressBarDisposable = new();
    private MData? _mData;
    private MMeta? _mMeta;
    private MConfig? _mConfig;
    private MSound? _mSound;

    public RectTransform? LevelIconRt => _levelIconRt;

    /// <summary>
    /// Compared with the total levels gained plus one, not with the continent's level. Falls back
    /// to 90 when there is no configuration.
    /// </summary>
    private int UnlockLevel => _mConfig?.Core.GlobalLevelToShowContinentsButton ?? 90;

    protected override async Task OnCreation()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mSound = await Managers.ResolveAsync<MSound>();
    }

    protected override void OnShowBegin()
    {
        _continentSelectButton?.Clicked
            .Subscribe(static _ => Operations.Run<OpenContinentSelectionModeOperation>().RunParallel())
            .AddTo(ShowtimeDisposables);
        BindProgressBarFill();
        if (_mMeta != null)
        {
            _mMeta.CCLevelRx
                .Subscribe(this, static (level, panel) => panel.SetLevelText(level))
                .AddTo(ShowtimeDisposables);
            // The first value received is the level at the time of showing, so it is skipped;
            // otherwise opening the panel would play the level-up sound and blink.
            _mMeta.CCLevelRx.Skip(1)
                .Subscribe(this, static (_, panel) => panel.LevelUp())
                .AddTo(ShowtimeDisposables);
        }

        UpdateLevelTextLoc();
        // The button's text is composed here from a translated word and a number, so it has to be
        // written again when the language changes.
        Events.LocalizationLanguageChanged
            .Subscribe(this, static (_, panel) => panel.UpdateLevelTextLoc())
            .AddTo(ShowtimeDisposables);
        BindContinentsButton();
    }

    protected override Task ShowAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override Task HideAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        _progressBarDisposable.Dispose();
    }

    /// <summary>The translated word with only its first letter in upper case.</summary>
    private static string Capitalised(string word)
    {
        var lower = word.ToLower(CultureInfo.CurrentCulture);
        return lower.Length == 0 ? lower : char.ToUpper(lower[0], CultureInfo.CurrentCulture) + lower[1..];
    }

    private void SetLevelText(int level)
    {
        if (_currentLevelText != null)
        {
            // Levels are counted from 0 and shown from 1: level 0 reads "1".
            _currentLevelText.Text = string.Format(CultureInfo.InvariantCulture, "{0}", level + 1);
        }
    }

    private void BindProgressBarFill()
    {
        // Dropping the previous subscription first keeps a single one driving the bar, whether the
        // call comes from a new showing or from the end of a blink.
        _progressBarDisposable.Clear();
        if (_experienceFill != null)
        {
            _experienceFill.Color = _experienceFillColor;
        }

        if (_mMeta == null)
        {
            return;
        }

        // The points needed are read again at each progress value, since they may differ from
        // level to level. Progress 30 of 120 fills the bar to 0.25.
        var subscription = _mMeta.CCCurrentLevelProgressRx
            .Subscribe(this, static (progress, panel) => panel.SetFill((float)(progress / panel._mMeta!.CCPointsToCompleteLevel)));
        _progressBarDisposable.Add(subscription);
        // Held in two places on purpose: _progressBarDisposable ends it at a level-up,
        // ShowtimeDisposables ends it with the showing.
        ShowtimeDisposables.Add(subscription);
    }

    private void SetFill(float amount)
    {
        if (_experienceFill != null)
        {
            // A division by zero points gives NaN or infinity, which is shown as an empty bar.
            _experienceFill.FillAmount = float.IsFinite(amount) ? amount : 0f;
        }
    }

    /// <summary>The bar stops following the progress, shows full and blinks between its two colours for 3.5 s of game time.</summary>
    private void LevelUp()
    {
        // The link must be cut before the bar is filled, or the next progress value would
        // overwrite the full bar during the blink.
        _progressBarDisposable.Clear();
        SetFill(1f);
        _mSound?.PlaySound(SoundTypes.LevelUp);
        var fades = new Observable<Unit>[BLINK_FADES];
        for (var i = 0; i < BLINK_FADES; i++)
        {
            // Declared inside the loop so that each fade's lambda captures its own pair of
            // colours.
            var (from, to) = i % 2 == 0 ? (_experienceFillColor, _experienceFillBackColor) : (_experienceFillBackColor, _experienceFillColor);
            // Defer creates the coroutine when Concat reaches this fade, so the fades run one
            // after another.
            fades[i] = Observable.Defer(() => CorCol.LerpValue01(BLINK_FADE_DURATION, TimeScaleType.NORMAL, v => SetFillColor(Color.Lerp(from, to, v))).ToObservable());
        }

        // The values are ignored and only completion matters: it hands the bar back to the
        // progress. Hiding the panel midway disposes the chain without completing it, and the next
        // OnShowBegin binds the bar instead.
        Observable.Concat(fades)
            .Subscribe(this, static (_, _) => { }, static (_, panel) => panel.BindProgressBarFill())
            .AddTo(ShowtimeDisposables);
    }

    private void SetFillColor(Color color)
    {
        if (_experienceFill != null)
        {
            _experienceFill.Color = color;
        }
    }

    /// <summary>An empty translation leaves the level number alone.</summary>
    private void UpdateLevelTextLoc()
    {
        if (_continentsButtonAvailableFromLevelText != null)
        {
            var word = Capitalised(_locLevel.Text);
            _continentsButtonAvailableFromLevelText.Text = word.Length == 0
                ? UnlockLevel.ToString(CultureInfo.InvariantCulture)
                : string.Format(CultureInfo.InvariantCulture, "{0} {1}", word, UnlockLevel);
        }
    }

    private void BindContinentsButton()
    {
        var unlock = UnlockLevel;
        // The same off-by-one as in the level text applies: with an unlock level of 90, 89 levels
        // gained open the button and 88 do not. Missing player data or the developer setting also
        // opens it.
        if (_mData == null || _mData.TotalLevelsGained.Value + 1 >= unlock || _mConfig?.Dev.OpenEuropeFromStart == true)
        {
            SetContinentsButtonUnlocked(true);
            return;
        }

        SetContinentsButtonUnlocked(false);
        // One crossing is enough: Take(1) ends the subscription after unlocking, so the button is
        // not locked again during this showing.
        _mData.TotalLevelsGained
            .Where(unlock, static (level, u) => level + 1 >= u)
            .Take(1)
            .Subscribe(this, static (_, panel) => panel.SetContinentsButtonUnlocked(true))
            .AddTo(ShowtimeDisposables);
    }

    private void SetContinentsButtonUnlocked(bool unlocked)
    {
        _continentsButtonAvailableGO?.SetActive(unlocked);
        _continentsButtonNotAvailableGO?.SetActive(!unlocked);
    }
}
