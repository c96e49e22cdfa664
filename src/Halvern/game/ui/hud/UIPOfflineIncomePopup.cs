/*
 * Carries one offline income offer from opening to payout. SetupAndOpen stores the time and the
 * amounts, then shows the popup; OnShowBegin writes them to the labels and binds both claim
 * buttons. Either claim first drops those bindings, waits for the money flight, then calls
 * HandOutIncome and hides the popup. Labels, buttons and managers are null-checked, so a label or
 * effect that is absent is skipped.
 */
using System.Globalization;
using Engine.Localization;
using Engine.Scenes;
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
/// Offers the money the continent earned while the player was away: the plain amount with one button,
/// three times it for a rewarded ad. Either way the money flies to the counter, is paid, and the popup closes.
/// A popup closed without a claim pays nothing.
/// </summary>
public sealed class UIPOfflineIncomePopup : UIWindowDependentPanel, IWithClosingInGamePopups, IWithWindowOpenCloseSound
{
    public const string PLACEMENT = "Offline income multiply";

    /// <summary>Ten icons fly: the count handed over is one less.</summary>
    private const int FLYING_ICONS = 9;

    // Authored.
    internal Button? _getX1Button;
    internal UIERewardButton? _getX3Button;
    internal Label? _awayTimeText;
    internal Label? _x1AmountText;
    internal Label? _x3AmountText;
    internal RectTransform? _fxSpawnFromRt;
    internal Label? _maxText;
    internal LocalizedTerm _locHour = new("Offline/Hour");
    internal LocalizedTerm _locMin = new("Offline/Min");
    internal LocalizedTerm _locMinLong = new("Offline/MinLong");
    internal LocalizedTerm _locMax = new("Offline/Max");

    private MAds? _mAds;
    private MOfflineIncome? _mOfflineIncome;
    private MGiftFxSpawn? _mGiftFx;
    private TimeSpan _awayTime;
    private double _x1Amount;
    /// <summary>
    /// Feeds only the label. A tripled claim hands over _x1Amount with a flag instead, so an offer
    /// of 200 shows 600 here but passes 200 and true.
    /// </summary>
    private double _x3Amount;

    /// <summary>The time away on offer, capped.</summary>
    public TimeSpan AwayTime => _awayTime;

    /// <summary>The plain amount on offer.</summary>
    public double X1Amount => _x1Amount;

    /// <summary>
    /// The fields must be set before Show, because OnShowBegin reads them for the labels and the
    /// claims read them again when paying.
    /// </summary>
    public void SetupAndOpen(TimeSpan awayTime, double x1Amount)
    {
        _awayTime = awayTime;
        _x1Amount = x1Amount;
        _x3Amount = x1Amount * 3;
        Show(true).RunParallel();
    }

    protected override async Task OnCreation()
    {
        _mAds = await Managers.ResolveAsync<MAds>();
        _mOfflineIncome = await Managers.ResolveAsync<MOfflineIncome>();
        _mGiftFx = await Managers.ResolveAsync<MGiftFxSpawn>();
        _getX3Button?.InitAsSimpleButton(PLACEMENT);
    }

    protected override void OnShowBegin()
    {
        if (_awayTimeText != null)
        {
            _awayTimeText.Text = AwayText(_awayTime);
            // The new text can change the label's size, so the container around it is laid out at
            // once.
            if (_awayTimeText.SceneObject.Transform.Parent is RectTransform container)
            {
                UiLayout.RebuildNow(container);
            }
        }

        if (_x1AmountText != null)
        {
            _x1AmountText.Text = UtilityCalculations.FormatDoubleLong(_x1Amount);
        }

        if (_x3AmountText != null)
        {
            _x3AmountText.Text = UtilityCalculations.FormatDoubleLong(_x3Amount);
        }

        if (_maxText != null)
        {
            _maxText.Text = string.Format(CultureInfo.InvariantCulture, "[{0} 2{1}]", _locMax.Text, _locHour.Text);
        }

        // The ad check stands before Take(1), so a tap ignored while an ad is in progress does not
        // use up the single claim. With no ads manager the comparison with true fails and the tap
        // goes through.
        _getX1Button?.Clicked
            .Where(this, static (_, popup) => popup._mAds?.AdInProgress.Value != true)
            .Take(1)
            .Subscribe(this, static (_, popup) => popup.ClaimPlain().RunParallel())
            .AddTo(ButtonsBindingsDisposables);
        if (_getX3Button != null)
        {
            _getX3Button.OnParentShowBegin(ButtonsBindingsDisposables);
            // Both claims are held in ButtonsBindingsDisposables, so starting either one unbinds
            // the other.
            _getX3Button.ClaimReward
                .Subscribe(this, static (_, popup) => popup.ClaimTripled().RunParallel())
                .AddTo(ButtonsBindingsDisposables);
        }
    }

    /// <summary>"45 minutes" below an hour, else "1h 30m"; seconds are not shown.</summary>
    private string AwayText(TimeSpan away) => away.Hours <= 0
        ? string.Format(CultureInfo.InvariantCulture, "{0} {1}", away.Minutes, _locMinLong.Text)
        : string.Format(CultureInfo.InvariantCulture, "{0}{1} {2}{3}", away.Hours, _locHour.Text, away.Minutes, _locMin.Text);

    private async Task ClaimPlain()
    {
        // Unbinding comes before the wait: the popup stays open during the flight, and a second
        // tap or a late reward would otherwise pay again.
        ButtonsBindingsDisposables.Clear();
        Sound.PlaySound(SoundTypes.GiftReceived);
        await FlyMoney();
        _mOfflineIncome?.HandOutIncome(_awayTime, _x1Amount, false);
        Hide(true).RunParallel();
    }

    private async Task ClaimTripled()
    {
        ButtonsBindingsDisposables.Clear();
        await FlyMoney();
        // The last argument is what tells this claim from the plain one.
        _mOfflineIncome?.HandOutIncome(_awayTime, _x1Amount, true);
        Sound.PlaySound(SoundTypes.GiftReceived);
        Hide(true).RunParallel();
    }

    /// <summary>
    /// Without the effect manager or the spawn point the task is already complete, so the claim
    /// goes straight on to the payout.
    /// </summary>
    private Task FlyMoney() => _mGiftFx != null && _fxSpawnFromRt != null ? _mGiftFx.SpawnMoneyFx(_fxSpawnFromRt, FLYING_ICONS) : Task.CompletedTask;
}
