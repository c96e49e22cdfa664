using Engine;
using R3;

namespace Halvern.AppManagers;

/// <summary>The ads manager's flag that ad mediation has started; raised once by the mediation controller.</summary>
public sealed class MAds
{
    static MAds() => GameHost.RegisterStaticReset(static () => MediationSdkInitialised.Value = false);

    /// <summary>False until the mediation service has started and its own consent question is settled; never lowered.</summary>
    public static ReactiveProperty<bool> MediationSdkInitialised { get; } = new();
}
