using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>
/// The strip of currency counters at the top of the gameplay screen: the continent's money and keys, the
/// player's crystals and skip-its, three of them with a plus button into the shop. Its icons are where
/// reward icons fly to. It keeps no values of its own: every text is written from the observed one.
/// </summary>
public sealed class UIPCountersPanel : UIOnTopPanel, IWindowDependentPanel
{
    internal Label? _currentMoneyText;
    internal Label? _currentCrystalsText;
    internal Label? _currentSkipItText;
    internal Label? _currentKeysText;
    internal SceneObject? _addMoneyGo;
    internal Button? _addMoneyButton;
    internal SceneObject? _addCrystalsGo;
    internal Button? _addCrystalsButton;
    internal SceneObject? _addSkipItGo;
    internal Button? _addSkipItButton;
    internal RectTransform? _moneyIconRt;
    internal RectTransform? _crystalsIconRt;
    internal RectTransform? _skipItIconRt;
    internal RectTransform? _keyIconRt;

    /// <summary>The money text is written here and handed to its label: money changes nearly every frame.</summary>
    private readonly char[] _moneyText = new char[32];
    private MData? _mData;
    private MMeta? _mMeta;
    private MConfig? _mConfig;
    private UIPShop? _uipShop;

    public RectTransform? MoneyIconRt => _moneyIconRt;

    public RectTransform? CrystalsIconRt => _crystalsIconRt;

    public RectTransform? SkipItIconRt => _skipItIconRt;

    public RectTransform? KeyIconRt => _keyIconRt;

    protected override async Task OnCreation()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _uipShop = await UIM.ResolveUIEntityAsync<UIPShop>();
    }

    protected override void OnShowBegin()
    {
        BindShop(_addMoneyButton, CashShopTabs.Money);
        BindShop(_addCrystalsButton, CashShopTabs.Crystals);

        // Skip-its are offered on the crystals tab.
        BindShop(_addSkipItButton, CashShopTabs.Crystals);
        _mMeta?.CCMoneyRx
            .Subscribe(this, static (money, panel) => panel.SetMoneyText(money))
            .AddTo(ShowtimeDisposables);
        if (_mData != null)
        {
            _mData.Crystals.DistinctUntilChanged()
                .Subscribe(this, static (crystals, panel) => SetText(panel._currentCrystalsText, UtilityCalculations.FormatDoubleShort(crystals)))
                .AddTo(ShowtimeDisposables);
            _mData.SkipIts.DistinctUntilChanged()
                .Subscribe(this, static (skipIts, panel) => SetText(panel._currentSkipItText, UtilityCalculations.FormatDoubleShort(skipIts)))
                .AddTo(ShowtimeDisposables);
        }

        _mMeta?.CCKeysRx
            .Subscribe(this, static (keys, panel) => SetText(panel._currentKeysText, keys.ToString(CultureInfo.InvariantCulture)))
            .AddTo(ShowtimeDisposables);
        BindPlusButtons();
    }

    protected override Task ShowAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override Task HideAnimation(CancellationToken ct) => Task.CompletedTask;

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    private void SetMoneyText(double money)
    {
        if (_currentMoneyText == null)
        {
            return;
        }

        if (UtilityCalculations.TryFormatDoubleLong(money, _moneyText, out var written))
        {
            _currentMoneyText.SetText(_moneyText.AsSpan(0, written));
        }
        else
        {
            _currentMoneyText.Text = UtilityCalculations.FormatDoubleLong(money);
        }
    }

    private void BindShop(Button? button, CashShopTabs tab) =>
        button?.Clicked
            .Where(this, static (_, panel) => panel._uipShop is { IsOpen.Value: false })
            .Subscribe((this, tab), static (_, s) => s.Item1._uipShop!.Show(s.tab))
            .AddTo(ShowtimeDisposables);

    /// <summary>The plus buttons come with the shop's unlock level, or never when the configuration hides them.</summary>
    private void BindPlusButtons()
    {
        var core = _mConfig?.Core;
        if (core == null || core.HideCountersPlusButton || _mData == null)
        {
            SetPlusButtonsShown(false);
            return;
        }

        _mData.TotalLevelsGained
            .Subscribe((this, core.ShopUnlockLevel), static (level, s) => s.Item1.SetPlusButtonsShown(level >= s.ShopUnlockLevel))
            .AddTo(ShowtimeDisposables);
    }

    private void SetPlusButtonsShown(bool shown)
    {
        _addMoneyGo?.SetActive(shown);
        _addCrystalsGo?.SetActive(shown);
        _addSkipItGo?.SetActive(shown);
    }
}
