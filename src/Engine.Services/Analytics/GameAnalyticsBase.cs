/*
 * Guards the recording hooks that a derived class fills in. Initialise opens the gate once, after
 * which AdEvent calls and the payments of attached mediation services reach OnAdEvent and
 * OnRevenue. Attaching may come before or after initialisation.
 */
using Engine.Services.Ads;

namespace Engine.Services.Analytics;

/// <summary>
/// The game-analytics stand-ins' shared rules: nothing is recorded before initialisation (a warning
/// is logged), and each mediation service is attached once.
/// </summary>
public abstract class GameAnalyticsBase : IGameAnalytics
{
    private const string Tag = "[GameAnalytics] ";
    private readonly List<IAdMediation> _attached = new();

    public bool IsInitialised { get; private set; }

    public void Initialise()
    {
        if (IsInitialised)
        {
            return;
        }

        // Set before the hook runs, so the hook already sees an initialised service and a nested
        // Initialise returns at once.
        IsInitialised = true;
        OnInitialised();
    }

    public void AttachAdRevenue(IAdMediation mediation)
    {
        ArgumentNullException.ThrowIfNull(mediation);
        // A second subscription would record each payment twice.
        if (_attached.Contains(mediation))
        {
            return;
        }

        _attached.Add(mediation);
        mediation.RevenuePaid += (kind, info) =>
        {
            // Checked at each payment, not when attaching; payments before the start are skipped
            // without a warning.
            if (IsInitialised)
            {
                OnRevenue(mediation.SdkName, kind, info);
            }
        };
    }

    public void AdEvent(GameAdAction action, GameAdType type, string adSdkName, string placement)
    {
        if (!IsInitialised)
        {
            Log.Warning(Tag + "an ad event before initialisation is dropped");
            return;
        }

        OnAdEvent(action, type, adSdkName, placement);
    }

    protected abstract void OnInitialised();

    protected abstract void OnAdEvent(GameAdAction action, GameAdType type, string adSdkName, string placement);

    protected abstract void OnRevenue(string mediationName, AdKind kind, AdInfo info);
}
