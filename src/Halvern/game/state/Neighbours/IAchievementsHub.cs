using R3;

namespace Halvern.AppManagers;

/// <summary>The achievement commands that the economy and the missions fire.</summary>
public interface IAchievementsHub
{
    /// <summary>Carries the unique id of a continent that became complete.</summary>
    ReactiveCommand<int> ContinentCompleted { get; }

    /// <summary>Fired on every claim of a mini mission.</summary>
    ReactiveCommand MiniMissionCompleted { get; }

    /// <summary>Fired when a region is unlocked for keys.</summary>
    ReactiveCommand RegionUnlocked { get; }
}
