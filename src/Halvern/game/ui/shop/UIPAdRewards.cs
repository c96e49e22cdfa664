using Engine;
using Engine.Animation;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>
/// The reward choice after an ad break: a highlight spins over the shown rewards and stops on one; the player
/// takes that one or all of them. Each showing reshuffles the possible rewards. A single reward keeps the
/// highlight without spinning; with none the panel says so and closes with nothing. Interstitials wait while it is open.
/// </summary>
public sealed class UIPAdRewards : UIOnTopPanel
{
    // Authored.
    internal SceneObject? _spinButtonGo;
    internal SceneObject? _getButtonGo;
    internal SceneObject? _getAllButtonGo;
    internal Button? _spinButton;
    internal Button? _getButton;
    internal float _spinChangeDuration = 0.15f;
    internal int _changesPerSpin = 12;
    internal AnimationCurve _spinSpeedCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    internal List<UIEAdRewardEntry> _rewards = new();

    private readonly List<GiftBase> _possibleRewardsCopy = new();
    private MAds? _mAds;
    private MConfig? _mConfig;
    private MGiftFxSpawn? _mGiftFx;
    private int _adsDisableId;
    private int _rewardsCount;
    private int _randomRewardIndex;

    // The get-all control is bound by the screen for its life, so a claim is taken only between a spin's end and the first claim.
    private bool _rewardChosen;

    /// <summary>The slots in use.</summary>
    public int RewardsCount => _rewardsCount;

    /// <summary>The slot the spin stopped on.</summary>
    public int RandomRewardIndex => _randomRewardIndex;

    public void StartSpin() => Spin().RunParallel();

    public void ClaimSpinReward()
    {
        if (TakeClaim())
        {
            _rewards[_randomRewardIndex].Claim();
            HideAfterFlight().RunParallel();
        }
    }

    public void ClaimAllRewards()
    {
        if (!TakeClaim())
        {
            return;
        }

        _rewards[_randomRewardIndex].SetHighlighted(false);
        for (var i = 0; i < _rewardsCount; i++)
        {
            _rewards[i].Claim();
        }

        HideAfterFlight().RunParallel();
    }

    protected override async Task OnCreation()
    {
        _mAds = await Managers.ResolveAsync<MAds>();
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mGiftFx = await Managers.ResolveAsync<MGiftFxSpawn>();
        _adsDisableId = _mAds?.GetInterstitialTemporaryDisableId() ?? 0;
        foreach (var gift in _mConfig?.AdRewards.PossibleRewards ?? [])
        {
            if (gift != null)
            {
                _possibleRewardsCopy.Add(gift);
            }
        }

        _rewardsCount = Math.Min(_rewards.Count, _possibleRewardsCopy.Count);
        for (var i = 0; i < _rewards.Count; i++)
        {
            _rewards[i].SceneObject.SetActive(i < _rewardsCount);
        }
    }

    protected override void OnShowBegin()
    {
        _mAds?.TemporaryDisableAdsWithId(_adsDisableId);
        _possibleRewardsCopy.Shuffle();
        for (var i = 0; i < _rewardsCount; i++)
        {
            _rewards[i].Setup(_possibleRewardsCopy[i]);
        }

        _randomRewardIndex = 0;
        _rewardChosen = false;
        _spinButtonGo?.SetActive(true);
        _getButtonGo?.SetActive(false);
        _getAllButtonGo?.SetActive(false);
    }

    protected override void OnShowEnd()
    {
        _spinButton?.Clicked.OnFirstClickAsObservable()
            .Subscribe(this, static (_, panel) => panel.StartSpin())
            .AddTo(ButtonsBindingsDisposables);
        _getButton?.Clicked.OnFirstClickAsObservable()
            .Subscribe(this, static (_, panel) => panel.ClaimSpinReward())
            .AddTo(ButtonsBindingsDisposables);
    }

    protected override void OnHideEnd() => _mAds?.ResumeAdsForId(_adsDisableId);

    private async Task Spin()
    {
        _spinButtonGo?.SetActive(false);
        if (_rewardsCount == 0)
        {
            LogError("The ad rewards have no reward to spin over; the panel closes with nothing");
            Hide(true).RunParallel();
            return;
        }

        _randomRewardIndex = GameRandom.Range(0, _rewardsCount);
        _rewards[_randomRewardIndex].SetHighlighted(true);

        // One reward is the choice at once: there is no other slot to move to.
        for (var i = 0; _rewardsCount > 1 && i < _changesPerSpin; i++)
        {
            await GameTask.Delay(_spinSpeedCurve.Evaluate(i / (float)_changesPerSpin) * _spinChangeDuration, TimeKind.Scaled);
            var next = _randomRewardIndex;
            while (next == _randomRewardIndex)
            {
                next = GameRandom.Range(0, _rewardsCount);
            }

            _rewards[_randomRewardIndex].SetHighlighted(false);
            _rewards[next].SetHighlighted(true);
            _randomRewardIndex = next;
        }

        await GameTask.Delay(_spinChangeDuration, TimeKind.Scaled);
        _rewardChosen = true;
        _getButtonGo?.SetActive(true);
        _getAllButtonGo?.SetActive(true);
    }

    private bool TakeClaim()
    {
        if (!_rewardChosen || !IsOpen.Value)
        {
            return false;
        }

        _rewardChosen = false;
        ButtonsBindingsDisposables.Clear();
        return true;
    }

    private async Task HideAfterFlight()
    {
        await GameTask.Delay(_mGiftFx?.AnimationDuration ?? 0f, TimeKind.Scaled);
        Hide(true).RunParallel();
    }
}
