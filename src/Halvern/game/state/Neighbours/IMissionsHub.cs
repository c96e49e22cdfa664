using R3;

namespace Halvern.AppManagers;

/// <summary>The progress commands of the missions that the economy fires.</summary>
public interface IMissionsHub
{
    /// <summary>Fired once per key gained.</summary>
    ReactiveCommand KeyGained { get; }
}
