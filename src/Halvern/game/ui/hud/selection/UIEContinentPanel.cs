/*
 * Shows a CContinent as one of three card looks and wires its go button. AssignToContinent picks
 * the look from the coming-soon flag and the share of connected cities, then fills the texts;
 * SetState applies what follows from the look alone. The go binding belongs to the disposable the
 * caller passes in, so clearing that disposable is what unbinds the button. A go press runs
 * Launch, which first clears the selection window's bindings and then starts the launch operation.
 */
using Engine.Localization;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.AppOperations;
using Halvern.Components;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.OperationsCore;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// One continent's card in the continent selection: its name, how much of it is connected, its level and
/// money, a mark of offline income waiting on it, and the go button that launches it while it is previewed.
/// </summary>
public sealed class UIEContinentPanel : MBWithLog
{
    // Authored.
    internal SceneObject? _levelPart;
    internal SceneObject? _moneyPart;
    internal SceneObject? _comingSoonPart;
    internal SceneObject? _goButtonGO;
    internal SceneObject? _progressTextGO;
    internal SceneObject? _completedIconGO;
    internal SceneObject? _hasOfflineIncomeIndicatorGO;
    internal Label? _nameText;
    internal Label? _moneyText;
    internal Label? _levelText;
    internal Label? _progressText;
    internal Image? _progressPIFill;
    internal Image? _progressPIBack;
    internal Button? _goButton;
    internal LocalizedTerm _lvlTextLocalization = new("LOC_COMMON_LVL");
    internal Color _nameTextAvailableColor = Color.White;
    internal Color _nameTextComingSoonColor = Color.Gray;
    internal Color _progressPIBackAvailableColor = Color.Black;
    internal Color _progressPIBackComingSoonColor = Color.Gray;
    internal Color _progressTextAvailableColor = Color.White;
    internal Color _progressTextComingSoonColor = Color.Gray;

    /// <summary>
    /// Filled by ResolveData in the background or by AssignToContinent on first need, whichever
    /// comes first.
    /// </summary>
    private MData? _mData;

    /// <summary>
    /// The look of the card; NotCompleted also covers a continent with no connected city.
    /// </summary>
    public enum PanelState
    {
        ComingSoon = 0,
        Completed = 1,
        NotCompleted = 2,
    }

    public Button? GoButton => _goButton;

    /// <summary>The card's look as last set.</summary>
    public PanelState State { get; private set; }

    /// <summary>Fills the card from <paramref name="cContinent"/>; its go binding joins <paramref name="buttonBindingDisposable"/>.</summary>
    public void AssignToContinent(CContinent cContinent, CompositeDisposable buttonBindingDisposable)
    {
        ArgumentNullException.ThrowIfNull(cContinent);
        ArgumentNullException.ThrowIfNull(buttonBindingDisposable);
        SetText(_nameText, cContinent.LocalizedName.Text);
        // Leaves early: SetState hides the level, money and go parts, so their texts are not
        // refreshed and no click is bound.
        if (cContinent.ComingSoon)
        {
            SetState(PanelState.ComingSoon);
            return;
        }

        // The card may be filled before the resolve begun in OnCreated has finished, hence the
        // second lookup here. With no summary the card reads as zero cities, zero money and the
        // first level.
        var summary = (_mData ??= Managers.Resolve<MData>())?.GetSimplifiedContinentData(cContinent);
        var cities = cContinent.ActualCitiesCount;

        // A continent without cities has nothing connected yet rather than an undefined share.
        var fraction = cities > 0 ? (float)(summary?.ConnectedCitiesCount ?? 0) / cities : 0f;
        if (fraction >= 1f)
        {
            SetState(PanelState.Completed);
        }
        else
        {
            // SetState leaves the fill and the percentage untouched for this look, so both are
            // written here. The cast cuts decimals off: 3 of 8 cities fill 0.375 and read 37%, and
            // 199 of 200 read 99% rather than 100%.
            SetState(PanelState.NotCompleted);
            SetFill(fraction);
            SetText(_progressText, $"{(int)(fraction * 100f)}%");
        }

        // The displayed level is the stored one plus one, so a stored 0 shows as 1.
        SetText(_levelText, $"{(summary?.Level ?? 0) + 1} {_lvlTextLocalization.Text}");
        SetText(_moneyText, UtilityCalculations.FormatDoubleLong(summary?.Money ?? 0));
        // Where has to stand before Take: a press while the continent is not previewed is dropped
        // without using up the single allowed launch. After one accepted press the button does
        // nothing until the card is assigned again.
        _goButton?.Clicked
            .Where(cContinent, static (_, c) => c.State.Value == ContinentState.Preview)
            .Take(1)
            .Subscribe(cContinent, static (_, c) => Launch(c))
            .AddTo(buttonBindingDisposable);
    }

    /// <summary>
    /// Switches each part on or off explicitly, so any look can follow any other without leftovers.
    /// The percentage gives way to the icon when completed, while a coming-soon card keeps it at
    /// 0%.
    /// </summary>
    public void SetState(PanelState state)
    {
        State = state;
        var comingSoon = state == PanelState.ComingSoon;
        var completed = state == PanelState.Completed;
        _comingSoonPart?.SetActive(comingSoon);
        _progressTextGO?.SetActive(!completed);
        _completedIconGO?.SetActive(completed);
        _levelPart?.SetActive(!comingSoon);
        _goButtonGO?.SetActive(!comingSoon);
        _moneyPart?.SetActive(!comingSoon);
        if (_nameText != null)
        {
            _nameText.Color = comingSoon ? _nameTextComingSoonColor : _nameTextAvailableColor;
        }

        if (_progressPIBack != null)
        {
            _progressPIBack.Color = comingSoon ? _progressPIBackComingSoonColor : _progressPIBackAvailableColor;
        }

        if (_progressText != null)
        {
            _progressText.Color = comingSoon ? _progressTextComingSoonColor : _progressTextAvailableColor;
        }

        if (comingSoon)
        {
            SetFill(0f);
            SetText(_progressText, "0%");
        }
        else if (completed)
        {
            SetFill(1f);
        }
    }

    public void SetOfflineIndicator(bool hasOfflineIncome) => _hasOfflineIncomeIndicatorGO?.SetActive(hasOfflineIncome);

    /// <summary>
    /// Started without waiting, so the card can be in use before the player data arrives.
    /// </summary>
    protected override void OnCreated() => ResolveData().RunParallel();

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>The selection stops answering before the launch: no arrow, other card or back key acts during it.</summary>
    private static void Launch(CContinent continent)
    {
        // When the window filled this card, its go subscription sits in the set being cleared, so
        // this also ends the binding that called Launch.
        UIM.ResolveUIEntity<UIWContinentSelection>()?.ClearButtonBindings();
        Operations.Run<LaunchContinentGameplayOperation>(new LaunchContinentGameplayOperationArgs(continent, true)).RunParallel();
    }

    private async Task ResolveData() => _mData = await Managers.ResolveAsync<MData>();

    private void SetFill(float fraction)
    {
        if (_progressPIFill != null)
        {
            _progressPIFill.FillAmount = fraction;
        }
    }
}
