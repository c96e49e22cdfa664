namespace Halvern.AppManagers;

/// <summary>The attribution service's keys and switches, set when the game is authored.</summary>
public sealed class AttributionConfig
{
    public string devKey = string.Empty;
    public string appID = string.Empty;

    /// <summary>Ids for platforms this build does not run on; kept with the others.</summary>
    public string UWPAppID = string.Empty;
    public string macOSAppID = string.Empty;

    /// <summary>Switches the service's own debug logging on.</summary>
    public bool isDebug;

    /// <summary>Listens for the install's conversion data.</summary>
    public bool getConversionData;
}
