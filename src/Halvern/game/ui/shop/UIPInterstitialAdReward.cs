using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// Thanks the player for an interstitial with money. The amount is fixed when the popup shows, so a level
/// gained before the claim changes nothing; the claim flies money icons to the counter and only then adds it.
/// </summary>
public sealed class UIPInterstitialAdReward : UIOnTopPanel
{
    /// <summary>Money icons beyond the first that fly to the counter.</summary>
    public const int FX_ICONS = 9;

    // Authored.
    internal Label? _rewardAmountText;
    internal Button? _claimButton;
    internal RectTransform? _fxSpawnFromRt;

    private MConfig? _mConfig;
    private MMeta? _mMeta;
    private MGiftFxSpawn? _mGiftFx;
    private double _rewardAmount;

    /// <summary>The amount shown and paid at this showing.</summary>
    public double RewardAmount => _rewardAmount;

    protected override async Task OnCreation()
    {
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mGiftFx = await Managers.ResolveAsync<MGiftFxSpawn>();
    }

    protected override void OnShowBegin()
    {
        _rewardAmount = _mMeta?.CalculateMoneyForCrystals(_mConfig?.Core.InterstitialAdMoneyReward ?? 0) ?? 0;
        if (_rewardAmountText != null)
        {
            _rewardAmountText.Text = UtilityCalculations.FormatDoubleLong(_rewardAmount);
        }

        _claimButton?.Clicked.OnFirstClickAsObservable()
            .Subscribe(this, static (_, popup) => popup.Claim().RunParallel())
            .AddTo(ButtonsBindingsDisposables);
    }

    protected override Task ShowAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override Task HideAnimation(CancellationToken ct) => Task.CompletedTask;

    private async Task Claim()
    {
        Sound.PlaySound(SoundTypes.GiftReceived);
        if (_mGiftFx != null)
        {
            await _mGiftFx.SpawnMoneyFx(_fxSpawnFromRt ?? SceneObject.RectTransform!, FX_ICONS);
        }

        _mMeta?.AddIncomeRaw(_rewardAmount);
        Hide(true).RunParallel();
    }
}
