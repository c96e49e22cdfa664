/*
 * Holds independent switches that start false, and two commands that overwrite them in place. One
 * command turns on a working subset and the other clears every switch, so calling the second and
 * then the first gives exactly that subset.
 */
namespace Halvern.Configs;

/// <summary>Developer switches; all off in a release.</summary>
public sealed class DevConfig : ConfigAsset
{
    public bool EnableDevPanel;
    public bool IgnoreCloudSaveOnLoad;
    public bool DisableAds;
    public bool SkipAllOffers;
    public bool SkipTutorial;
    public bool GiveHeadStart;
    public bool OpenEuropeFromStart;
    public bool OpenAllCountry;
    public bool UpgradeCarsToMax;
    public bool DisableRemoteConfig;
    public bool DisableNoConnectionBlock;
    public bool SkipFullDailyRewardTimeForAd;
    public bool AlwaysGiveMaxOfflineIncome;
    public bool ForceDebugLogDisable;
    public bool ForceDebugLogEnable;

    /// <summary>Authoring command: the usual set-up for working on the game.</summary>
    public void SetDefaultDeveloperSetup()
    {
        // Only these seven are written: if OpenAllCountry was true before the call, it is still
        // true afterwards.
        EnableDevPanel = true;
        IgnoreCloudSaveOnLoad = true;
        DisableAds = true;
        SkipAllOffers = true;
        SkipTutorial = true;
        GiveHeadStart = true;
        OpenEuropeFromStart = true;
    }

    /// <summary>Authoring command: every switch off.</summary>
    public void SetReleaseSetup()
    {
        // Each field is cleared by name, so a new switch needs its own line here or it keeps its
        // value through this command.
        EnableDevPanel = false;
        IgnoreCloudSaveOnLoad = false;
        DisableAds = false;
        SkipAllOffers = false;
        SkipTutorial = false;
        GiveHeadStart = false;
        OpenEuropeFromStart = false;
        OpenAllCountry = false;
        UpgradeCarsToMax = false;
        DisableRemoteConfig = false;
        DisableNoConnectionBlock = false;
        SkipFullDailyRewardTimeForAd = false;
        AlwaysGiveMaxOfflineIncome = false;
        ForceDebugLogDisable = false;
        ForceDebugLogEnable = false;
    }
}
