using Halvern.Configs;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// The money a continent earned while the player was away: the time since it was last active, capped,
/// priced and offered by its popup; collected once or tripled, with a share of a level's experience that
/// never takes the level past a set share by itself. In continent selection it only refreshes the cards' marks.
/// </summary>
public sealed class MOfflineIncome : Manager<MOfflineIncome>
{
    /// <summary>Scaled seconds after a continent's launch before its offline income is looked at.</summary>
    private const float CHECK_DELAY = 1f;

    private MData? _mData;
    private MMeta? _mMeta;
    private MConfig? _mConfig;
    private MGameMode? _mGameMode;
    private CoreConfig? _coreConf;

    /// <summary>Whether the continent has earned while away: only once the upgrade tutorial is done and from the second level.</summary>
    public bool HasPendingOfflineIncome(BaseContinentData continentData)
    {
        ArgumentNullException.ThrowIfNull(continentData);
        if (_mData == null || _coreConf == null || !_mData.UpgradeTutorialCompleted.Value || continentData.Level <= 0)
        {
            return false;
        }

        return _mConfig!.Dev.AlwaysGiveMaxOfflineIncome || (GameClock.Now - continentData.LastActiveTime).TotalSeconds > _coreConf.OfflineIncomeMinInterval;
    }

    /// <summary>Offers the current continent's offline income when it is due; in continent selection refreshes the cards instead.</summary>
    public void CheckForActivation()
    {
        if (_mData == null || _mMeta == null || _coreConf == null || _mGameMode == null)
        {
            return;
        }

        var mode = _mGameMode.CurrentGameMode.Value;
        if (mode == GameMode.ContinentSelection)
        {
            UIM.ResolveUIEntity<UIWContinentSelection>()?.UpdateContinentsOfflineIncomeStatus();
            return;
        }

        var record = _mData.CCData;
        if (mode != GameMode.ContinentGameplay || !HasPendingOfflineIncome(record))
        {
            return;
        }

        var max = TimeSpan.FromSeconds(Math.Max(0, _coreConf.OfflineIncomeMaxInterval));
        var away = _mConfig!.Dev.AlwaysGiveMaxOfflineIncome ? max : GameClock.Now - record.LastActiveTime;
        if (away > max)
        {
            away = max;
        }

        var x1 = _mMeta.CalculateOfflineIncome(away.TotalSeconds);
        if (!_mConfig.Dev.SkipAllOffers)
        {
            UIM.ResolveUIEntity<UIPOfflineIncomePopup>()?.SetupAndOpen(away, x1);
        }
    }

    /// <summary>Pays the single or tripled amount with its experience and marks the continent active now.</summary>
    public void HandOutIncome(TimeSpan awayTime, double incomeAmountX1, bool isMultiplied)
    {
        if (_mData == null || _mMeta == null || _coreConf == null)
        {
            LogError("Offline income handed out before the manager was ready; nothing is paid.");
            return;
        }

        var record = _mData.CCData;
        var points = _mMeta.CCPointsToCompleteLevel;
        var p = (float)(record.CurrentLevelProgress / points);
        var cap = _coreConf.MaxExperienceAfterIncomeApply;
        if (_coreConf.OfflineIncomeMaxInterval <= 0)
        {
            // The share of a full interval cannot be told without one; the money is still paid.
            LogError($"OfflineIncomeMaxInterval is {_coreConf.OfflineIncomeMaxInterval}; no offline experience is given.");
        }
        else if (cap > p)
        {
            var r = isMultiplied ? _coreConf.ExperienceForMaxIncomeMultiplied : _coreConf.ExperienceForMaxIncome;
            var q = Math.Clamp((r * (float)(awayTime.TotalSeconds / _coreConf.OfflineIncomeMaxInterval)) + p, 0f, cap);
            _mMeta.AddExpRaw((points * q) - record.CurrentLevelProgress);
        }

        _mMeta.AddIncomeRaw(isMultiplied ? incomeAmountX1 * 3 : incomeAmountX1);
        record.LastActiveTime = GameClock.Now;
    }

    protected override async Task ManagerInitialization()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mGameMode = await Managers.ResolveAsync<MGameMode>();
        _coreConf = _mConfig?.Core;

        // The launch popups have no queue of their own yet: the check runs a second after each continent launch, as that queue would.
        Events.ContinentGameplayStarted.Delay(TimeSpan.FromSeconds(CHECK_DELAY))
            .Subscribe(this, static (_, m) => m.CheckForActivation()).AddTo(LifetimeDisposables);
    }
}
